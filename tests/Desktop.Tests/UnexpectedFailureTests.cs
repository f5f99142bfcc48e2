using Dezar.Engine;

namespace Dezar.Desktop.Tests;

/// <summary>A failure nobody foresaw ends the run with exit 1, and its details reach the log file the message names.</summary>
public class UnexpectedFailureTests
{
    /// <summary>A component whose frame fails, as a fault in the code would.</summary>
    public sealed class FailingComponent : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("a fault nobody foresaw");
    }

    /// <summary>A game of one scene whose first frame fails.</summary>
    private sealed class FailingGame : IGame
    {
        public string TestPlayerScene => "Failing";

        public int TestPlayerLevels => 0;

        public ContentLibrary OpenContent(string folder) => ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            [ContentLibrary.BuildFileName] = "{ \"scenes\": [ { \"name\": \"Menu\", \"file\": \"menu.scene.jsonc\" } ] }",
            ["menu.scene.jsonc"] = "{ \"objects\": [] }",
        });

        public void AddSampleScenes(SceneBuildList scenes) =>
            scenes.Add("Failing", scene => scene.CreateObject("Fault").AddComponent<FailingComponent>());

        public void RegisterAssets(AssetLibrary assets)
        {
        }

        public void Prepare(World world)
        {
        }

        public IReadOnlyList<string> ExportModels(string folder) => [];

        public ITestPlayer StartTestPlayer(World world, int level, double? timeLimit) => throw new ArgumentOutOfRangeException(nameof(level));

        public void LogAtExit(World world)
        {
        }
    }

    [Fact]
    public void TheLogGetsTheFailureBeforeItCloses()
    {
        var dir = GameProcess.TempFolder("unexpected");

        var code = DesktopHost.Run(["--headless", "--scene", "Failing", "--data-dir", dir, "--fixed-dt", "0.02", "--frames", "5"], new FailingGame());

        Assert.Equal(1, code);
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("unexpected failure: System.InvalidOperationException: a fault nobody foresaw", log);
        Assert.Contains(nameof(FailingComponent), log);
    }
}
