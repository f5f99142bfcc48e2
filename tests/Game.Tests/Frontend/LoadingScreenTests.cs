using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>
/// The loading screen from Play in the menu (or from the game scene opened directly) until the level shows, with a
/// stand-in for the window's renderer that merges and bakes as it does and needs a few frames to draw its states.
/// </summary>
[Collection("Game")]
public sealed class LoadingScreenTests : IDisposable
{
    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Prepares the static geometry before each frame, as the window's renderer does, and draws one of its
    /// draw states a frame while a loading is under way.</summary>
    private sealed class SlowWarmingRenderer(int states) : IFrameRenderer
    {
        public int Drawn { get; private set; }

        public void Render(World world)
        {
            world.Rendering.PrepareStatic();
            if (world.Loading.IsLoading && Drawn < states)
                Drawn++;
            world.Loading.ReportDrawStates(Drawn, states);
        }
    }

    private SceneObject Cover => _host.World.FindObject("LoadingCover")!.Transform.GetChild(0).SceneObject;

    private bool ObjectiveShown => UiController.instance!.ObjectivePanel!.ActiveInHierarchy;

    /// <summary>Runs frames until the loading is ready, checking each one, and returns the fractions seen.</summary>
    private List<float> RunLoading(int maxFrames = 1000)
    {
        var seen = new List<float>();
        for (var i = 0; i < maxFrames && _host.World.Loading.IsLoading; i++)
        {
            _host.Frames();
            seen.Add(_host.World.Loading.Fraction);
            if (_host.World.ActiveSceneName == "GamePlay" && _host.World.Loading.IsLoading)
            {
                Assert.True(Cover.ActiveInHierarchy, "the game scene shows without its loading screen");
                Assert.False(ObjectiveShown, "the level opened under the loading screen");
                Assert.False(GameManager.instance!.PlayerObj!.GetComponent<FirstPersonController>()!.Enabled, "the player can move under the loading screen");
                Assert.Null(GameManager.instance!.activeEnemy);
            }
        }
        Assert.False(_host.World.Loading.IsLoading, "the loading never became ready");
        return seen;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void TheScreenStaysUntilTheLevelIsMergedLitAndWarmedThenLiftsAndTheLevelOpens(bool fromMenu, int level)
    {
        var renderer = new SlowWarmingRenderer(states: 40);
        _host.World.Renderer = renderer;
        _host.World.Rendering.BakeInBackground = true;
        _host.World.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _host.World.Prefs.SetInt("SelectedLevel", level);
        _host.World.Prefs.SetInt("CompletedLevels", level);
        if (fromMenu)
        {
            _host.World.LoadSceneNow("MainMenu");
            _host.Frames();
            MainMenuController.instance!.ShowLoadingScreen();
        }
        else
            _host.World.LoadSceneNow("GamePlay");

        var seen = RunLoading();
        Assert.Equal("GamePlay", _host.World.ActiveSceneName);
        Assert.Equal(40, renderer.Drawn);
        Assert.True(_host.World.Rendering.Batches.Count > 0 && !_host.World.Rendering.StaticWorkPending, "the level's geometry is not merged and lit");
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"the bar went back from {p.First} to {p.Second}"));
        Assert.Equal(1f, seen[^1]);
        // The bar moved through the loading, not all at its end.
        Assert.Contains(seen, f => f is > 0.05f and < 0.95f);

        // The level opens as the screen lifts, and the screen fades out over the level.
        Assert.True(ObjectiveShown);
        _host.Seconds(0.1f);
        Assert.True(Cover.ActiveSelf);
        Assert.Equal(LoadingScreen.ActivityText(LoadingStep.Ready), Cover.FindChild("Activity")!.GetComponent<Text>()!.Value);
        _host.Seconds(0.5f);
        Assert.False(Cover.ActiveSelf);
        _host.RunUntil(() => UiController.instance!.OkBtn!.Interactable, 3f);
        Assert.True(_host.World.Ui.ClickButtonByName("OkBtn"));
        Assert.False(ObjectiveShown);
    }

    [Fact]
    public void WithoutAWindowTheLevelOpensAfterTheSceneFirstFrameAsBefore()
    {
        _host.World.Prefs.SetInt("SelectedLevel", 0);
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames();
        Assert.False(_host.World.Loading.IsLoading);
        Assert.Equal(1f, _host.World.Loading.Fraction);
        Assert.True(ObjectiveShown);
    }
}
