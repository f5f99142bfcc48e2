/*
 * Checks which directory is chosen for saved data. An explicit path wins over the environment
 * variable, which wins over the user's data directory; only the last gets the application's folder
 * name appended.
 */
namespace Dezar.Engine.Tests.Core;

public class DataFolderTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME is ignored in favour of the path under HOME, and a blank or empty
    /// override counts as not given.
    /// </summary>
    [Theory]
    // command line, DEZAR_DATA_DIR, XDG_DATA_HOME, HOME, expected
    [InlineData(null, null, null, "/home/ann", "/home/ann/.local/share/EscapeFromDezar")]
    [InlineData(null, null, "/data/xdg", "/home/ann", "/data/xdg/EscapeFromDezar")]
    [InlineData(null, null, "relative/xdg", "/home/ann", "/home/ann/.local/share/EscapeFromDezar")]
    [InlineData(null, "/tmp/run-1", "/data/xdg", "/home/ann", "/tmp/run-1")]
    [InlineData("/tmp/cli", "/tmp/run-1", "/data/xdg", "/home/ann", "/tmp/cli")]
    [InlineData("  ", "", "/data/xdg", "/home/ann", "/data/xdg/EscapeFromDezar")]
    public void CommandLineBeatsTheEnvironmentWhichBeatsTheUsersDataDirectory(
        string? commandLine, string? dezar, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = dezar,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        // Variables are read through a delegate, so the rows never touch the real environment of
        // the test process.
        Assert.Equal(expected, DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void RelativeOverridesBecomeAbsolute()
    {
        var resolved = DataFolder.Resolve("saves", _ => null);
        Assert.True(Path.IsPathRooted(resolved));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }
}
