using System.Numerics;
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>The game components share class-wide slots, so their tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}

/// <summary>
/// A headless world with a gameplay scene built in code: levels, the player, the interface with all its widgets,
/// the sound manager with its sources and clips, and an empty main menu. Runs fixed 0.02 s frames.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    private readonly Action<int, LevelController, Scene>? _configureLevel;
    private readonly int _levelCount;

    public GameTestWorld(int levelCount = 3, Action<int, LevelController, Scene>? configureLevel = null)
    {
        ResetSlots();
        _levelCount = levelCount;
        _configureLevel = configureLevel;
        var scenes = new SceneBuildList()
            .Add("MainMenu", _ => { })
            .Add("GamePlay", BuildGamePlay);
        World = new World(new WorldOptions { Scenes = scenes });
        GameConfiguration.Bind(World.Prefs);
        Log = new LogRecorder(World.Log);
        World.Audio.Played += (source, clip) => Played.Add((source.Name, clip.Name));
    }

    public World World { get; }

    public PreferencesStore Prefs => World.Prefs;

    public GameClock Clock => World.Clock;

    public LogRecorder Log { get; }

    /// <summary>Every clip started, with the name of the source object that played it ("Music" or "Effects").</summary>
    public List<(string Source, string Clip)> Played { get; } = new();

    public GameManager Manager { get; private set; } = null!;

    public UiController Ui { get; private set; } = null!;

    public CustomPlayerController Player { get; private set; } = null!;

    public FirstPersonController Mover { get; private set; } = null!;

    public SoundManager Sound { get; private set; } = null!;

    public LevelController[] Levels { get; private set; } = Array.Empty<LevelController>();

    public SceneObject HideOutCamera { get; private set; } = null!;

    public IEnumerable<string> EffectsPlayed => Played.Where(p => p.Source == "Effects").Select(p => p.Clip);

    /// <summary>Loads the gameplay scene and runs its first frame (the game manager's start).</summary>
    public GameTestWorld Start()
    {
        World.LoadSceneNow("GamePlay");
        Frames(1);
        return this;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>From the start to play: waits for the objective panel's stop, presses OK, waits for the fade-in.</summary>
    public void PlayFromStart()
    {
        Seconds(1.1f);
        Ui.OnObjectiveOkBtnClick();
        Seconds(1f);
    }

    public static void ResetSlots()
    {
        GameManager.instance = null;
        UiController.instance = null;
        LevelController.instance = null;
        SoundManager.instance = null;
        CustomPlayerController.instance = null;
        CameraRayDetection.instance = null;
        RewardedVideo.instance = null;
        VarnelAds._instance = null;
    }

    private void BuildGamePlay(Scene scene)
    {
        Sound = BuildSound(scene);
        Ui = BuildUi(scene);

        var body = scene.CreateObject("Player");
        body.Tag = "Player";
        Player = body.AddComponent<CustomPlayerController>();
        Mover = body.AddComponent<FirstPersonController>();

        HideOutCamera = scene.CreateObject("HideOutCamera");
        HideOutCamera.SetActive(false);

        var levels = new SceneObject[_levelCount];
        Levels = new LevelController[_levelCount];
        for (var i = 0; i < _levelCount; i++)
        {
            var level = scene.CreateObject($"Level{i}");
            var controller = level.AddComponent<LevelController>();
            controller.objectString = $"Objective of level {i}";
            var spawn = scene.CreateObject("Spawn", level.Transform).At(new Vector3(10 * i + 1, 0, 2));
            var look = scene.CreateObject("Look", level.Transform).At(new Vector3(10 * i + 1, 0, 12));
            controller.playerSpawnPos = spawn.Transform;
            controller.playerInitialLook = look.Transform;
            controller.trapAISpawnPos = new[]
            {
                scene.CreateObject("AiSpawn0", level.Transform).At(new Vector3(10 * i, 0, 20)).Transform,
                scene.CreateObject("AiSpawn1", level.Transform).At(new Vector3(10 * i + 5, 0, 20)).Transform,
            };
            var cutScene = scene.CreateObject("CompleteCutScene", level.Transform);
            cutScene.SetActive(false);
            controller.LevelCompleteCutScene = cutScene;
            _configureLevel?.Invoke(i, controller, scene);
            levels[i] = level;
            Levels[i] = controller;
        }

        var manager = scene.CreateObject("GameManager");
        Manager = manager.AddComponent<GameManager>();
        Manager.uiController = Ui;
        Manager.PlayerObj = Player;
        Manager.levels = levels;
    }

    private static SoundManager BuildSound(Scene scene)
    {
        var obj = scene.CreateObject("SoundManager");
        var sound = obj.AddComponent<SoundManager>();
        sound.BGAudioSource = scene.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
        sound.BGAudioSource.Loop = true;
        sound.SoundAudioSource = scene.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
        // The clip fields follow the order of the sound values; each clip is named after its value.
        var clipFields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).ToArray();
        for (var i = 0; i < clipFields.Length; i++)
            clipFields[i].SetValue(sound, new AudioClip(((SoundType)i).ToString(), new float[4410]));
        return sound;
    }

    private static UiController BuildUi(Scene scene)
    {
        var root = scene.CreateObject("Interface");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UiController>();

        ui.bloodEffectImg = Widget<Image>(scene, root, "BloodEffect", active: false);
        ui.healthBarImg = Widget<Image>(scene, root, "HealthBar");
        ui.healthBarImg.Filled = true;
        ui.playerHealthTxt = Widget<Text>(scene, root, "HealthText");
        ui.playerHealthTxt.Value = "100";

        var controls = scene.CreateObject("PlayerControls", root.Transform);
        ui.PlayerControlsObj = controls;
        ui.hideBtn = Widget<Button>(scene, controls, "hideBtn", active: false);
        ui.unhideBtn = Widget<Button>(scene, root, "unhideBtn", active: false);
        ui.pauseBtn = Widget<Button>(scene, controls, "pauseBtn");
        ui.useBtn = Widget<Button>(scene, controls, "useBtn", active: false);

        ui.GameOverPanel = Panel(scene, root, "GameOverPanel");
        ui.GOHomeBtn = Widget<Button>(scene, ui.GameOverPanel, "GOHomeBtn");
        ui.GORestartBtn = Widget<Button>(scene, ui.GameOverPanel, "GORestartBtn");
        ui.GOReviveBtn = Widget<Button>(scene, ui.GameOverPanel, "GOReviveBtn");

        ui.GameCompletePanel = Panel(scene, root, "GameCompletePanel");
        ui.GCHomeBtn = Widget<Button>(scene, ui.GameCompletePanel, "GCHomeBtn");
        ui.GCRestartBtn = Widget<Button>(scene, ui.GameCompletePanel, "GCRestartBtn");
        ui.GCNextBtn = Widget<Button>(scene, ui.GameCompletePanel, "GCNextBtn");

        ui.ObjectivePanel = Panel(scene, root, "ObjectivePanel");
        ui.OkBtn = Widget<Button>(scene, ui.ObjectivePanel, "OkBtn");
        ui.ObjectiveString = Widget<Text>(scene, ui.ObjectivePanel, "ObjectiveText");

        ui.RateUSPanel = Panel(scene, root, "RateUSPanel");

        ui.GamePausePanel = Panel(scene, root, "GamePausePanel");
        ui.GPHomeBtn = Widget<Button>(scene, ui.GamePausePanel, "GPHomeBtn");
        ui.GPRestartBtn = Widget<Button>(scene, ui.GamePausePanel, "GPRestartBtn");
        ui.GPResumeBtn = Widget<Button>(scene, ui.GamePausePanel, "GPResumeBtn");

        ui.faderScreen = Widget<Image>(scene, root, "Fader", active: false);
        ui.faderScreen.SceneObject.AddComponent<Animator>();
        ui.WarningTxt = Widget<Text>(scene, root, "Warning", active: false);
        return ui;
    }

    private static SceneObject Panel(Scene scene, SceneObject parent, string name)
    {
        var panel = scene.CreateObject(name, parent.Transform);
        panel.AddComponent<Image>();
        panel.SetActive(false);
        return panel;
    }

    private static T Widget<T>(Scene scene, SceneObject parent, string name, bool active = true) where T : Component, new()
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<UiRect>();
        var widget = obj.AddComponent<T>();
        obj.SetActive(active);
        return widget;
    }

    public void Dispose()
    {
        World.Dispose();
        ResetSlots();
    }
}
