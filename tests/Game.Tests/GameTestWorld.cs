using System.Numerics;
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A headless world with a gameplay scene built in code: levels, the player, the interface with all its widgets,
/// the sound manager with its sources and clips, and an empty main menu.
/// </summary>
public sealed class GameTestWorld : HeadlessGameWorld
{
    private readonly Action<int, LevelController, Scene>? _configureLevel;
    private readonly int _levelCount;

    public GameTestWorld(int levelCount = 3, Action<int, LevelController, Scene>? configureLevel = null)
    {
        _levelCount = levelCount;
        _configureLevel = configureLevel;
        World.Scenes.Add("MainMenu", _ => { }).Add("GamePlay", BuildGamePlay);
    }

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

    /// <summary>From the start to play: waits for the objective panel's stop, presses OK, waits for the fade-in.</summary>
    public void PlayFromStart()
    {
        Seconds(1.1f);
        Ui.OnObjectiveOkBtnClick();
        Seconds(1f);
    }

    /// <summary>The player's body volume: an upright trigger capsule 1.8 m tall, as the physics sees the body.</summary>
    public CapsuleCollider AddBodyVolume()
    {
        var capsule = Player.SceneObject.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        return capsule;
    }

    /// <summary>The event reactions on the player's body, with the body volume they need.</summary>
    public EventController AddEventController(int playerhealthVariant)
    {
        if (Player.GetComponent<Collider>() == null)
            AddBodyVolume();
        var events = Player.SceneObject.AddComponent<EventController>();
        events.playerhealthVariant = playerhealthVariant;
        return events;
    }

    /// <summary>
    /// The first-person camera 1.6 m up on the player with the look-at detection, its crosshairs and buttons, the
    /// named hand models (each with a disabled animator) and the gun models "Gun" and "ShotGun" (animator and muzzle).
    /// Runs a frame so that the detection binds its buttons.
    /// </summary>
    public CameraRayDetection AddLookAt(params string[] handModels)
    {
        var camera = Scene.CreateObject("MainCamera", Player.Transform);
        camera.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        camera.AddComponent<Camera>();
        var look = camera.AddComponent<CameraRayDetection>();
        var root = Ui.SceneObject;
        look.crossHair = Widget<Image>(Scene, root, "crossHair");
        look.usableCrossHair = Widget<Image>(Scene, root, "usableCrossHair", active: false);
        look.ShootBtn = Widget<Button>(Scene, root, "ShootBtn", active: false);
        look.ChangeBtn = Widget<Button>(Scene, root, "ChangeBtn");
        look.ObjectsShownOnCamera = handModels.Select(name =>
        {
            var model = Scene.CreateObject(name, camera.Transform);
            model.AddComponent<Animator>().Enabled = false;
            model.SetActive(false);
            return model;
        }).ToArray();
        look.GunsObj = new[] { "Gun", "ShotGun" }.Select(name =>
        {
            var gun = Scene.CreateObject(name, camera.Transform);
            gun.AddComponent<Animator>();
            Scene.CreateObject("Muzzle", gun.Transform).SetActive(false);
            gun.SetActive(false);
            return gun;
        }).ToArray();
        Frames(1);
        return look;
    }

    public CameraRayDetection Look => CameraRayDetection.instance!;

    /// <summary>The hand model named like the object, or none.</summary>
    public SceneObject? HandModel(string name) => Look.ObjectsShownOnCamera.FirstOrDefault(m => m.Name == name);

    /// <summary>A world object in level 0 with a box volume (a trigger unless said otherwise).</summary>
    public SceneObject AddProp(string name, string tag, Vector3 position, float size = 0.2f, int layer = 0, bool trigger = true)
    {
        var obj = Scene.CreateObject(name, Levels[0].Transform);
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>Puts the player (and whatever moves with it) at a point on the floor, facing +Z.</summary>
    public void PlacePlayer(Vector3 position)
    {
        Player.Transform.Position = position;
        Player.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>A 40 m × 40 m navigation floor under level 0, from (−20, 0, −10) to (20, 0, 30).</summary>
    public NavMeshSurface AddNavFloor()
    {
        var floor = Scene.CreateObject("NavFloor", Levels[0].Transform);
        floor.Transform.Position = new Vector3(0, 0, 10);
        floor.AddComponent<NavFloor>().Size = new Vector2(40f, 40f);
        return Levels[0].SceneObject.AddComponent<NavMeshSurface>();
    }

    /// <summary>
    /// An enemy template outside the scene, registered in the game manager's list: tagged "Enemy", with its agent
    /// (before the AI, so that each frame the path is answered before the decision reads it), the AI, an animator, a
    /// body capsule, a destroy effect, two damage effects and a trap to drop.
    /// </summary>
    public EnemyAiController AddEnemyTemplate(EnemyType type, float stoppingDistance = 1.5f)
    {
        var root = new SceneObject(type == EnemyType.child ? "Child" : "Witch") { Tag = "Enemy" };
        var agent = root.AddComponent<NavAgent>();
        agent.StoppingDistance = stoppingDistance;
        var ai = root.AddComponent<EnemyAiController>();
        ai.enemyType = type;
        ai.agent = agent;
        ai.animator = root.AddComponent<Animator>();
        var body = root.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 1, 0);
        ai.DestroyEffect = TemplateChild(root, "DestroyEffect");
        ai.DamageEffect = new[] { TemplateChild(root, "DamageEffect0"), TemplateChild(root, "DamageEffect1") };
        ai.trapObj = new SceneObject("DroppedTrap") { Tag = "Trap" };
        Manager.Enemies = Manager.Enemies.Append(root).ToArray();
        return ai;
    }

    private static SceneObject TemplateChild(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        child.SetActive(false);
        return child;
    }

    /// <summary>A copy of enemy template <paramref name="index"/> at a point, registered and sent to the event object.</summary>
    public EnemyAiController SpawnEnemy(int index, Vector3 at, SceneObject eventObj)
    {
        var clone = World.Clone(Manager.Enemies[index], at, Quaternion.Identity);
        Manager.ActiveEnemy(clone);
        var ai = clone.GetComponent<EnemyAiController>()!;
        ai.AssignEventPosition(at, true, eventObj);
        return ai;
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

    /// <summary>A sound manager with its music and effects sources, each clip named after its sound value.</summary>
    public static SoundManager BuildSound(Scene scene)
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

    public static T Widget<T>(Scene scene, SceneObject parent, string name, bool active = true) where T : Component, new()
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<UiRect>();
        var widget = obj.AddComponent<T>();
        obj.SetActive(active);
        return widget;
    }

}
