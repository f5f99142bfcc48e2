/*
 * Checks that the backend assembly carries no reference to the game, then calls the host inside
 * the test process with no game given: once for its own sample room, which must run and log, and
 * once for each of several requests that must end with code 2 before a log exists.
 */
namespace Dezar.Desktop.Tests;

/// <summary>The desktop backend on its own: it knows only the engine and plays its samples with no game given.</summary>
public class BackendWithoutGameTests
{
    [Fact]
    public void TheBackendReferencesTheEngineButNotTheGame()
    {
        // These are the references recorded in the compiled assembly, so a project reference whose
        // types go unused would not show up here.
        var references = typeof(DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains("Dezar.Engine", references);
        Assert.DoesNotContain("Dezar.Game", references);
    }

    [Fact]
    public void TheHostPlaysItsSampleRoomHeadlessWithoutAGame()
    {
        var dir = GameProcess.TempFolder("backend-alone");

        var code = DesktopHost.Run(["--headless", "--scene", "Sample.Room", "--data-dir", dir, "--fixed-dt", "0.02", "--frames", "20"]);

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("scene 'Sample.Room'", log);
        Assert.Contains("exiting after 20 frames", log);
    }

    [Theory]
    [InlineData("--scene|GamePlay")]
    [InlineData("--autoplay|0")]
    [InlineData("--scene|Sample.Views")]
    public void WithoutAGameTheGamesScenesAreNotThere(string args)
    {
        var dir = GameProcess.TempFolder("backend-alone");

        // The bar parts the arguments: "--autoplay|0" is appended as "--autoplay" and "0".
        var code = DesktopHost.Run(["--headless", "--data-dir", dir, "--frames", "1", .. args.Split('|')]);

        Assert.Equal(2, code);
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "the host started a scene it does not have");
    }
}
