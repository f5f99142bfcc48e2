/*
 * Runs the shipped scene content in a headless world and checks its structure, its bindings and
 * the way from loading to play. The constructor gives each test a fresh World fed by the content
 * library's build list, and the test then loads "GamePlay" itself. A preference that decides the
 * level has to be set before that load.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>The game's own content: the build list's scenes load with the game's components and the game scene plays.</summary>
[Collection("Game")]
public sealed class GamePlaySceneTests : IDisposable
{
    private readonly World _world;
    private readonly ContentLibrary _library;

    public GamePlaySceneTests()
    {
        // The components' static slots outlive a world, so they are cleared before the test as
        // well as after it, in case an earlier one left them filled.
        GameTestWorld.ResetSlots();
        _library = ContentLibrary.Open(null, typeof(GameManager).Assembly);
        _world = new World(new WorldOptions { Scenes = _library.CreateBuildList() });
        BuiltinAssetCache.AddTo(_world.Assets);
        GameConfiguration.Bind(_world.Prefs);
    }

    public void Dispose()
    {
        // The world goes first, so nothing it does while being disposed can leave a slot filled
        // for the next test.
        _world.Dispose();
        GameTestWorld.ResetSlots();
    }

    /// <summary>
    /// Advances by the fixed step of 0.02 s, so 50 frames are one second.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _world.RunFrame(GameTestWorld.FrameTime);
    }

    [Fact]
    public void Every_scene_passes_the_start_up_check()
    {
        _library.ValidateAll(_world);
        // The check builds scenes without making one of them active.
        Assert.Null(_world.ActiveScene);
    }

    [Fact]
    public void The_game_scene_has_five_levels_with_their_geometry_and_a_camera_with_fog()
    {
        _world.LoadSceneNow("GamePlay");
        // The ! marks only quiet the compiler: an object that is not found ends the test with a
        // NullReferenceException.
        var levels = _world.ActiveScene!.Find("Levels")!;
        Assert.Equal(5, levels.Transform.ChildCount);
        for (var i = 0; i < 5; i++)
        {
            var level = levels.Transform.GetChild(i).SceneObject;
            Assert.NotNull(level.FindChild("Floor")!.GetComponent<BoxCollider>());
            Assert.NotNull(level.FindChild("playerSpawnPos"));
            Assert.Equal("wallpaper", level.FindChild("Walls/Wall")!.GetComponent<MeshRenderer>()!.Texture?.Name);
            Assert.NotNull(level.GetComponent<LevelController>());
        }
        Assert.Equal(new Vector3(9, 0, -7), levels.FindChild("Level1/playerSpawnPos")!.Transform.LocalPosition);
        Assert.True(levels.FindChild("Level2/Key")!.Tag == "Key");
        var camera = _world.FindFirst<Camera>()!;
        Assert.Equal("MainCameraObj", camera.Name);
        Assert.True(camera.FogDensity > 0f);
        Assert.NotNull(_world.FindFirst<Light>());
    }

    [Fact]
    public void Every_interface_field_and_sound_source_is_bound()
    {
        _world.LoadSceneNow("GamePlay");
        var ui = _world.FindFirst<UiController>()!;
        // Reflection brings new public instance fields of UiController under this check without an
        // edit here. Each must be bound to an object that bears the field's own name.
        foreach (var field in typeof(UiController).GetFields().Where(f => !f.IsStatic))
        {
            var value = field.GetValue(ui);
            Assert.True(value != null, $"{field.Name} is not bound");
            // A field may hold a SceneObject or a Component; with another type obj would be null
            // and the next line would throw.
            var obj = value as SceneObject ?? (value as Component)?.SceneObject;
            Assert.Equal(field.Name, obj!.Name);
        }
        var sound = _world.FindFirst<SoundManager>()!;
        Assert.True(sound.BGAudioSource.IsLive() && sound.SoundAudioSource.IsLive());
        var manager = _world.FindFirst<GameManager>()!;
        Assert.Equal(5, manager.levels.Length);
        Assert.Same(ui, manager.uiController);
        Assert.NotNull(manager.PlayerObj!.GetComponent<FirstPersonController>());
    }

    /// <summary>
    /// The stored number counts from 0, so 2 opens Level3. 5 lies past the last of the five levels
    /// and falls back to Level1.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(2, "Level3")]
    [InlineData(5, "Level1")]
    public void The_scene_opens_the_stored_level_and_OK_starts_it(int stored, string level)
    {
        _world.Prefs.SetInt("SelectedLevel", stored);
        // Attached before the load so that messages logged during the start are recorded too.
        var log = new LogRecorder(_world.Log);
        _world.LoadSceneNow("GamePlay");
        Frames(1);
        var manager = GameManager.instance!;
        Assert.Equal(level, manager.currentLevelController!.Name);
        Assert.Equal(new[] { level }, manager.levels.Where(l => l.ActiveSelf).Select(l => l.Name));
        Assert.True(manager.uiController!.ObjectivePanel!.ActiveSelf);

        // With the frame above this makes 57 frames, or 1.14 s, enough for the objective panel to
        // have stopped the clock.
        Frames(56);
        Assert.Equal(0f, _world.Clock.TimeScale);
        _world.Input.Tap(Key.Enter);
        Frames(1);
        Assert.Equal(1f, _world.Clock.TimeScale);
        // One second for the fade-in, which runs only now that the time scale is back at 1.
        Frames(50);

        Assert.True(manager.PlayerObj!.GetComponent<FirstPersonController>()!.Enabled);
        Assert.True(manager.uiController.PlayerControlsObj!.ActiveSelf);
        var spawn = manager.currentLevelController.playerSpawnPos!.Position;
        // Exact equality holds because no movement input was given.
        Assert.Equal(spawn, manager.PlayerObj.Transform.Position);
        var taskBased = manager.currentLevelController.isTaskBasedLevel;
        Assert.Equal(taskBased, log.Contains("enabling next objective"));
        // The text and the door belong to Level1, so these checks fit only as long as it is the
        // one task-based level among the rows.
        if (taskBased)
        {
            Assert.Equal("Find the key hidden in this room.", manager.uiController.ObjectiveString!.Value);
            Assert.Equal("Door", _world.ActiveScene!.Find("Levels/Level1/Door1")!.Tag);
        }
    }
}
