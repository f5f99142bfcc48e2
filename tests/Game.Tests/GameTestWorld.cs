using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A game world with a gameplay scene put together from the small scenes in TestScenes (the sound manager, the
/// interface with all its widgets, the player and a bare level per level asked for) and an empty main menu, with
/// shortcuts for what a test adds to it: the body volume, the look-at camera, props, a navigation floor, enemies.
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

    /// <summary>The scene's parts from TestScenes, a level per level asked for, and the game manager last.</summary>
    private void BuildGamePlay(Scene scene)
    {
        Sound = BuildSound(scene);
        SceneParts.BuildScene("GamePlay", scene);
        Ui = scene.Find("Interface")!.GetComponent<UiController>()!;
        Player = scene.Find("Player")!.GetComponent<CustomPlayerController>()!;
        Mover = Player.GetComponent<FirstPersonController>()!;
        HideOutCamera = scene.Find("HideOutCamera")!;

        var levels = new SceneObject[_levelCount];
        Levels = new LevelController[_levelCount];
        for (var i = 0; i < _levelCount; i++)
        {
            SceneParts.BuildScene("Level", scene);
            var level = scene.Find("Level")!;
            level.Name = $"Level{i}";
            level.Transform.Position = new Vector3(10 * i, 0, 0);
            var controller = level.GetComponent<LevelController>()!;
            controller.objectString = $"Objective of level {i}";
            _configureLevel?.Invoke(i, controller, scene);
            levels[i] = level;
            Levels[i] = controller;
        }

        Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.uiController = Ui;
        Manager.PlayerObj = Player;
        Manager.levels = levels;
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
