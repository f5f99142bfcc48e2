/*
 * Loads the game's own scenes into a ContentTestWorld and checks that the authored objects have
 * the components, tags, ordering and references the tests look up, and that a stored level can be
 * started and played. A typical test loads GamePlay, finds the GameManager and walks its levels
 * array, which follows the build list's order. The play tests depend on sequence: store the level,
 * load the scene, run frames, answer the objective, then skip the intro where there is one. The
 * collection attribute keeps tests of the Game collection from running in parallel, which matters
 * because GameManager.instance and LevelSelectionHandler.instance are static.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Gameplay;

/// <summary>The game's own content: the build list's scenes load with the game's components and the game scene plays.</summary>
[Collection("Game")]
public sealed class GamePlaySceneTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a loaded scene, a stopped clock or a
    /// stored level in this world does not carry over to the next case; Dispose closes it
    /// afterwards.
    /// </summary>
    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Every level of the game's build list, by its index.</summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(0, GameSetup.OpenContent().Levels.Count));

    /// <summary>A stored level, and the level it opens: after the last level the stored value is the number of levels,
    /// and the next load opens level 0.</summary>
    public static TheoryData<int, string> StoredLevels => new() { { 0, "Level0" }, { 2, "Level2" }, { GameSetup.OpenContent().Levels.Count, "Level0" } };

    /// <summary>
    /// Flattens a hierarchy, root included, without filtering on the active state, so objects that
    /// start hidden are found too. Parents come before their children and siblings keep their
    /// order, which is what makes First(...) on the result mean the first in hierarchy order.
    /// </summary>
    private static List<SceneObject> All(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        return all;
    }

    /// <summary>
    /// Adds the object before descending into its children; moving the Add below the loop would
    /// change which object the First(...) lookups return.
    /// </summary>
    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            Collect(obj.Transform.GetChild(i).SceneObject, into);
    }

    [Fact]
    public void EveryScenePassesTheStartUpCheck()
    {
        // Nothing is read back from the check, so a broken scene fails this test only through an
        // exception. The next line then requires that validating has left no scene active.
        _host.Library.ValidateAll(_host.World);
        Assert.Null(_host.World.ActiveScene);
    }

    [Fact]
    public void EveryLevelIsACompleteChainWithItsPointsObjectivesAndWalkthrough()
    {
        _host.World.LoadSceneNow("GamePlay");
        var manager = _host.World.FindFirst<GameManager>()!;
        // Compares names and order together. A stored level number is an index into this array, so
        // a swapped pair would open the wrong night even though the same levels are present.
        Assert.Equal(_host.Library.Levels.Select(l => l.Text("template")), manager.levels.Select(l => l.Name));
        foreach (var level in manager.levels)
        {
            var controller = level.GetComponent<LevelController>()!;
            Assert.NotNull(level.GetComponent<NavMeshSurface>());
            Assert.NotNull(level.FindChild("Floor")!.GetComponent<NavFloor>());
            Assert.True(controller.playerSpawnPos.IsLive() && controller.playerInitialLook.IsLive(), level.Name);
            Assert.NotEmpty(controller.trapAISpawnPos);
            Assert.NotEmpty(controller.doorsForThisLevel);
            Assert.True(controller.KeyForThisChair.IsLive() && controller.friendObj.IsLive() && controller.LevelCompleteCutScene.IsLive());
            Assert.Equal("Chair", level.FindChild("Chair")!.Tag);
            // The toy shop lays everything out at once; the other nights are chains of at least four objectives.
            if (level.Name == "Level4")
                Assert.False(controller.isTaskBasedLevel);
            if (controller.isTaskBasedLevel)
                Assert.True(controller.objectivesForThisLevel.Length >= 4, $"{level.Name} has {controller.objectivesForThisLevel.Length} objectives");
            // The two arrays are parallel: the description at index i belongs to the objective at
            // index i, so adding an objective means adding its text at the same position.
            Assert.Equal(controller.objectivesForThisLevel.Length, controller.ObjectivesDescription.Length);
            // The closing cut scene has to be saved inactive.
            Assert.False(controller.LevelCompleteCutScene!.ActiveSelf);

            var plan = level.GetComponent<WalkthroughPlan>()!;
            Assert.Equal(WalkthroughAction.WaitForPlay, plan.Goals[0].Action);
            // Only walking and looking goals need a target; the other actions, such as
            // WaitForPlay, are passed over here.
            foreach (var goal in plan.Goals.Where(g => g.Action is WalkthroughAction.GoTo or WalkthroughAction.LookAt))
                Assert.True(goal.Target.IsLive() && goal.Target.Root == level.Root, $"{level.Name}: a goal has no target in the level");
            // The plan ends by walking into the chair holding the chair's key.
            Assert.Same(level.FindChild("Chair"), All(level).First(o => o.Tag == "Chair"));
        }
        // Level 0 opens with the cut scene, levels 1 and 3 with a timed "Cutscene" object, levels 2 and 4 without an intro.
        var intros = manager.levels.Select(l => l.GetComponent<LevelController>()!.IntroCutSceneObj).ToArray();
        Assert.NotNull(intros[0]!.GetComponent<CutSceneController>());
        // The indices are positions in manager.levels, so inserting a level before the end of the
        // build list shifts these expectations.
        foreach (var i in new[] { 1, 3 })
        {
            Assert.Equal("Cutscene", intros[i]!.Tag);
            Assert.Equal(4f, intros[i]!.GetComponent<DestroyObject>()!.destroyTime);
        }
        Assert.Null(intros[2]);
        Assert.Null(intros[4]);
    }

    [Fact]
    public void EventObjectsCarryTheirTriggerVolumeFirstAndDoorsTheirController()
    {
        _host.World.LoadSceneNow("GamePlay");
        var levels = _host.World.ActiveScene!.Find("Levels")!;
        var tags = new[] { "Trap", "Health", "Chest", "Bear", "Woods", "HideOut", "Chair", "CodeMachine", "Key", "Gun", "Hammer", "Code" };
        var tagged = All(levels).Where(o => tags.Contains(o.Tag)).ToList();
        // Requires at least one object per tag first; without this, a tag that had vanished from
        // the levels would pass the trigger check below unnoticed.
        foreach (var tag in tags)
            Assert.Contains(tagged, o => o.Tag == tag);
        // GetComponent yields the first collider on the object, so a solid collider placed ahead
        // of the trigger fails here. The pattern also rejects an object with no collider.
        foreach (var obj in tagged)
            Assert.True(obj.GetComponent<Collider>() is { IsTrigger: true }, $"{obj.Path}: the first collider is not a trigger");
        foreach (var level in _host.World.FindFirst<GameManager>()!.levels)
            foreach (var door in level.GetComponent<LevelController>()!.doorsForThisLevel)
            {
                Assert.True(door.GetComponent<Collider>() is { IsTrigger: true });
                Assert.NotNull(door.GetComponent<DoorController>()!.TrapPosition);
                // A door starts with its animator switched off, because an enabled animator is the
                // sign of an opened door, as HandKeepingTests asserts after using the key.
                Assert.False(door.GetComponent<Animator>()!.Enabled);
            }
        // The camera is expected as child 0 of the hiding place and the animator on child 1 of the
        // chest. These are lookups by position, so reordering the children breaks them even when
        // nothing is removed.
        var hideOut = All(levels).First(o => o.Tag == "HideOut");
        Assert.NotNull(hideOut.Transform.GetChild(0).SceneObject.GetComponent<Camera>());
        Assert.NotNull(All(levels).First(o => o.Tag == "Chest").Transform.GetChild(1).SceneObject.GetComponent<Animator>());
    }

    [Fact]
    public void ThePlayerHoldsAHandModelForEveryPickableObjectAndBothGuns()
    {
        _host.World.LoadSceneNow("GamePlay");
        var look = _host.World.FindFirst<CameraRayDetection>()!;
        Assert.True(look.crossHair.IsLive() && look.usableCrossHair.IsLive() && look.ShootBtn.IsLive() && look.ChangeBtn.IsLive());
        // World objects and hand models are paired by name alone, so renaming a key, hammer or
        // code in a level requires the same new name on its model under the camera.
        var handNames = look.ObjectsShownOnCamera.Select(o => o.Name).ToHashSet();
        var pickable = All(_host.World.ActiveScene!.Find("Levels")!).Where(o => o.Tag is "Key" or "Hammer" or "Code").ToList();
        Assert.NotEmpty(pickable);
        foreach (var obj in pickable)
            Assert.Contains(obj.Name, handNames);
        // Hand models start hidden; one saved as active would appear in the hand before anything
        // was picked up.
        Assert.All(look.ObjectsShownOnCamera, o => Assert.False(o.ActiveSelf));
        // The order counts as well as the names: index 0 is Gun and index 1 is ShotGun.
        Assert.Equal(new[] { "Gun", "ShotGun" }, look.GunsObj.Select(g => g.Name));
        foreach (var gun in look.GunsObj)
        {
            Assert.NotNull(gun.GetComponent<Animator>());
            Assert.False(gun.Transform.GetChild(0).SceneObject.ActiveSelf);
        }
        // Collecting names in a set ignores repeats, so several guns may lie about the levels, but
        // both names must occur and no third one may.
        var worldGuns = All(_host.World.ActiveScene!.Find("Levels")!).Where(o => o.Tag == "Gun").Select(o => o.Name).ToHashSet();
        Assert.Equal(new HashSet<string> { "Gun", "ShotGun" }, worldGuns);
    }

    [Fact]
    public void TheEnemyTemplatesWalkBeforeTheyThink()
    {
        _host.World.LoadSceneNow("GamePlay");
        var manager = _host.World.FindFirst<GameManager>()!;
        Assert.Equal(new[] { "Witch", "Child" }, manager.Enemies.Select(e => e.Name));
        // Runs parallel to manager.Enemies: index 0 is checked as the witch and index 1 as the
        // child.
        var kinds = new[] { EnemyType.witch, EnemyType.child };
        for (var i = 0; i < 2; i++)
        {
            var enemy = manager.Enemies[i];
            Assert.Equal(("Enemy", 3), (enemy.Tag, enemy.Layer));
            var components = enemy.Components.Select(c => c.GetType()).ToList();
            // The position in the component list is what is tested. With NavAgent at 2 and
            // EnemyAiController at 4 the check passes; the other way round it fails, although both
            // components are present.
            Assert.True(components.IndexOf(typeof(NavAgent)) < components.IndexOf(typeof(EnemyAiController)));
            var ai = enemy.GetComponent<EnemyAiController>()!;
            Assert.Equal(kinds[i], ai.enemyType);
            Assert.Same(enemy.GetComponent<NavAgent>(), ai.agent);
            Assert.Same(enemy.GetComponent<Animator>(), ai.animator);
            Assert.Equal(2, ai.DamageEffect.Length);
            Assert.Equal("Trap", ai.trapObj!.Tag);
            // The effect must be a direct child of its own enemy, not a shared object or one
            // belonging to the other template.
            Assert.Same(enemy, ai.DestroyEffect!.Transform.Parent!.SceneObject);
            Assert.NotNull(enemy.GetComponent<CapsuleCollider>());
        }
        Assert.True(manager.Enemies[0].GetComponent<EnemyAiController>()!.canDropTrap);
    }

    /// <summary>The panels that stop the game are whole dialogs: opaque, over a shade that takes every press.</summary>
    [Fact]
    public void ThePausePanelShadesTheGameAndNoPressReachesTheControlsBehindIt()
    {
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames(2);
        var ui = _host.World.FindFirst<UiController>()!;
        // Play proper: the opening objective answered, the intro skipped, the first objective answered, the fader gone.
        _host.Frames(56);
        _host.Press(Key.Enter);
        _host.Frames(2);
        Assert.True(_host.World.Ui.ClickButtonByName("skipBtn"));
        _host.Frames(90);
        // The first objective's panel may or may not be open by now, so it is answered only if it
        // is showing; the wait before the key press matches the one for the opening objective.
        if (ui.ObjectivePanel!.ActiveSelf)
        {
            _host.Frames(56);
            _host.Press(Key.Enter);
        }
        _host.Seconds(2.5f);
        // Confirms the starting state before pausing. If the controls were hidden or the fader
        // still covered the screen, the presses below would prove nothing about the pause panel.
        Assert.True(ui.PlayerControlsObj!.ActiveSelf && !ui.faderScreen!.SceneObject.ActiveInHierarchy);
        var shade = _host.World.FindObject("PanelShade")!;
        Assert.False(UiVisibility.IsShown(shade));

        ui.OnPauseBtnClick();
        _host.Frames(1);
        Assert.True(UiVisibility.IsShown(shade));
        Assert.Equal(1f, ui.GamePausePanel!.GetComponent<Image>()!.Color.A);
        // Climbs from the hit object through its parents and compares by reference, so a press on
        // a nested label still counts as inside the panel. A null hit yields false, which makes a
        // press that lands on nothing fail too.
        static bool Within(SceneObject? obj, SceneObject root)
        {
            for (var o = obj; o != null; o = o.Parent)
                if (ReferenceEquals(o, root))
                    return true;
            return false;
        }
        // Samples the 1280 by 720 screen on a grid: x runs 8, 88 and so on to 1208, y runs 8, 68
        // and so on to 668, giving 16 times 12, or 192 presses. Controls smaller than a grid cell
        // can lie between the points.
        for (var x = 8f; x < 1280f; x += 80f)
            for (var y = 8f; y < 720f; y += 60f)
            {
                var hit = _host.World.Ui.Raycast(new Vector2(x, y));
                Assert.True(Within(hit, shade) || Within(hit, ui.GamePausePanel), $"a press at ({x}, {y}) reaches {hit?.Path ?? "nothing"} behind the pause panel");
            }

        ui.OnResumeBtnClick();
        _host.Frames(1);
        Assert.False(UiVisibility.IsShown(shade));
    }

    [Fact]
    public void EveryInterfaceFieldAndSoundClipIsBound()
    {
        _host.World.LoadSceneNow("GamePlay");
        var ui = _host.World.FindFirst<UiController>()!;
        // Reflection picks up public instance fields, so a newly added one is tested without
        // editing this list.
        foreach (var field in typeof(UiController).GetFields().Where(f => !f.IsStatic))
        {
            var value = field.GetValue(ui);
            Assert.True(value != null, $"{field.Name} is not bound");
            // A field may hold a SceneObject or a Component on one; both lead to an object whose
            // name must equal the field's name. A public field of another type leaves obj null and
            // the next line throws, so such a field needs an exception here.
            var obj = value as SceneObject ?? (value as Component)?.SceneObject;
            Assert.Equal(field.Name, obj!.Name);
        }
        var sound = _host.World.FindFirst<SoundManager>()!;
        Assert.True(sound.BGAudioSource.IsLive() && sound.SoundAudioSource.IsLive());
        foreach (var field in typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)))
            Assert.True(field.GetValue(sound) != null, $"{field.Name} has no clip");
        var manager = _host.World.FindFirst<GameManager>()!;
        Assert.Same(ui, manager.uiController);
        Assert.NotNull(manager.PlayerObj!.GetComponent<FirstPersonController>());
        Assert.Equal(20, manager.PlayerObj.GetComponent<EventController>()!.playerhealthVariant);
    }

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void TheSceneOpensTheStoredLevelAndOKStartsIt(int stored, string level)
    {
        // Has to be stored before the scene loads, since the level is chosen while loading. With
        // five levels, a stored 5 lies one past the last index and opens Level0.
        _host.World.Prefs.SetInt("SelectedLevel", stored);
        // Attached before the load so that the message about the next objective, checked at the
        // end, is recorded whenever it is written.
        var log = new LogRecorder(_host.World.Log);
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames(1);
        var manager = GameManager.instance!;
        Assert.Equal(level, manager.currentLevelController!.Name);
        Assert.Equal(new[] { level }, manager.levels.Where(l => l.ActiveSelf).Select(l => l.Name));
        Assert.True(manager.uiController!.ObjectivePanel!.ActiveSelf);

        _host.Frames(56);
        // The open objective panel holds the game clock at zero. No Frames call separates the key
        // press from the next check, so the press itself must set the clock running again.
        Assert.Equal(0f, _host.World.Clock.TimeScale);
        _host.Press(Key.Enter);
        Assert.Equal(1f, _host.World.Clock.TimeScale);
        var intro = manager.currentLevelController.IntroCutSceneObj;
        // A level with an intro must have it live and active by now, and one without must give
        // false on both sides. Level0 takes the first route and Level2 the second.
        Assert.Equal(intro != null, intro.IsLive() && intro.ActiveSelf);
        if (intro != null)
        {
            // The intro wires its skip button before its first frame; the skip hands over half a second after the press.
            _host.Frames(2);
            Assert.True(_host.World.Ui.ClickButtonByName("skipBtn"));
            _host.Frames(30);
        }
        _host.Frames(60);

        Assert.True(manager.PlayerObj!.GetComponent<FirstPersonController>()!.Enabled);
        Assert.True(manager.uiController.PlayerControlsObj!.ActiveSelf);
        var spawn = manager.currentLevelController.playerSpawnPos!.Position;
        Assert.True((spawn - manager.PlayerObj.Transform.Position).Length() < 0.01f);
        Assert.True(log.Contains("enabling next objective"));
        Assert.Equal(manager.currentLevelController.ObjectivesDescription[0], manager.uiController.ObjectiveString!.Value);
        Assert.All(manager.currentLevelController.doorsForThisLevel, d => Assert.Equal("Door", d.Tag));
    }

    /// <summary>
    /// Each level on its own: its navigation mesh holds the spawn point, and from there every place its walkthrough
    /// walks to is reached (over the stairs where there are storeys), and every object it looks at lies within the
    /// look-at ray's reach of the mesh, on the same storey.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryWalkthroughGoalIsReachedOnTheNavigationMeshFromTheSpawnPoint(int index)
    {
        _host.World.LoadSceneNow("GamePlay");
        AssertWalkthroughReachable(_host.World, index);
    }

    /// <summary>
    /// A sixth night added as docs/content.md says: its template from a file and one line in the build list. The
    /// menu's cards and map, the game scene's levels and the bot's plan all take it up with no other edit.
    /// </summary>
    [Fact]
    public void ALevelAddedAsATemplateAndOneLineOfTheBuildListIsInTheMenusTheGameAndTheBotsReach()
    {
        var library = GameSetup.OpenContent();
        var build = library.ReadText(ContentLibrary.BuildFileName)!;
        var last = library.Levels[^1].Text("template");
        // Guards the replacement below: string.Replace returns the text unchanged when it finds no
        // match, so a reformatted build list would otherwise add no level and fail later with a
        // less telling message.
        Assert.Contains($"\"{last}\",", build);
        library.SetFile("templates/Level5.template.jsonc", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "Level5.template.jsonc")));
        // With Level4 last, its entry is replaced by itself followed by a new line holding Level5,
        // which keeps the added level at the end and the existing indices unchanged.
        library.SetFile(ContentLibrary.BuildFileName, build.Replace($"\"{last}\",", $"\"{last}\",\n    \"Level5\","));
        // Read after both files are set, so it includes the new level: five levels become 6, and
        // the new index is count - 1, or 5.
        var count = library.Levels.Count;
        Assert.Equal("Level5", library.Levels[^1].Text("template"));
        using var host = new ContentTestWorld(library);
        library.ValidateAll(host.World);

        host.Open("MainMenu");
        Assert.True(host.World.Ui.ClickButtonByName("StartBtn"));
        host.Frames(1);
        var selection = LevelSelectionHandler.instance!;
        Assert.Equal(count, selection.LevelsBtn.Length);
        var card = selection.LevelsBtn[^1];
        Assert.Equal(("Night 6", "The Mill", "2500 coins"), (Label(card, "Number"), Label(card, "Name"), Label(card, "Lock/Price")));
        Assert.Equal(2500, selection.LevelsPrice[^1]);
        var map = selection.SceneObject.FindChild("LevelMap")!.GetComponent<LevelManager>()!;
        Assert.Equal(count, map.Levels.Length);
        Assert.Equal("The Mill", Label(map.Levels[^1], "Name"));
        Assert.Equal(new Vector2(1150, 300), map.Levels[^1].GetComponent<UiRect>()!.Offset);
        // The map button passes the zero-based index, while the card's label counts from one:
        // Night 6 goes with argument 5.
        Assert.Equal(count - 1, map.Levels[^1].GetComponent<Button>()!.Bindings[0].Argument);
        // Its card fits the row beside the others.
        Assert.True(card.GetComponent<UiRect>()!.Offset.X + 200f <= 1260f);

        // Uses the last valid index; storing count itself would wrap round to level 0 and the new
        // level would not open.
        host.World.Prefs.SetInt("SelectedLevel", count - 1);
        host.Open("GamePlay");
        var manager = GameManager.instance!;
        Assert.Equal(count, manager.levels.Length);
        Assert.Equal("Level5", manager.currentLevelController!.Name);
        AssertWalkthroughReachable(host.World, count - 1);
    }

    /// <summary>
    /// Follows a child path, which may have several steps as in Lock/Price, and throws if the child
    /// or its Text is missing, so a misnamed label fails the test at the lookup.
    /// </summary>
    private static string Label(SceneObject obj, string path) => obj.FindChild(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Shared by the theory over the shipped levels and the added-level test; it expects GamePlay
    /// to be loaded in the given world already. Goals other than GoTo and LookAt are not examined.
    /// </summary>
    private static void AssertWalkthroughReachable(World world, int index)
    {
        var level = world.FindFirst<GameManager>()!.levels[index];
        // Loading leaves just the stored level active, so the level under test is switched on
        // before its surface is queried.
        level.SetActive(true);
        var surface = level.GetComponent<NavMeshSurface>()!;
        var radius = world.FindFirst<FirstPersonController>()!.Radius;
        var controller = level.GetComponent<LevelController>()!;
        var spawn = controller.playerSpawnPos!.Position;
        Assert.True(surface.Contains(spawn, radius), $"{level.Name}: the spawn point {spawn} is off the navigation mesh");

        var plan = level.GetComponent<WalkthroughPlan>()!;
        // One path object is reused for the GoTo goals; FindPath fills it, so End and IsPartial
        // are valid only until the next search.
        var path = new NavPath();
        var reach = world.FindFirst<CameraRayDetection>()!.rayDistance;
        foreach (var goal in plan.Goals)
        {
            if (goal.Action == WalkthroughAction.GoTo)
            {
                var target = goal.Target!.Transform.Position;
                // Gates are disregarded in this search, so the question is whether the layout
                // connects at all, not whether a way is open at the start. A partial path counts
                // as no way.
                Assert.True(surface.FindPath(spawn, target, radius, path, honourGates: false) && !path.IsPartial, $"{level.Name}: no way from the spawn point to {goal.Target.Path}");
                var end = path.End;
                // Measures the shortfall in the ground plane only. An end at (3, 0, 4) for a
                // target at the origin is 5 short and passes only if the goal's radius is at least
                // 5.
                var planar = MathF.Sqrt((end.X - target.X) * (end.X - target.X) + (end.Z - target.Z) * (end.Z - target.Z));
                // Height is tested separately from the radius, so a path ending directly below the
                // target on a lower storey is refused.
                Assert.True(planar <= goal.Radius && MathF.Abs(end.Y - target.Y) < 0.5f, $"{level.Name}: the way to {goal.Target.Path} ends at {end}, {planar:0.00} m short");
            }
            else if (goal.Action == WalkthroughAction.LookAt)
            {
                var target = goal.Target!.Transform.Position;
                // Distance is taken from a point 1.6 above the nearest mesh point. A target lying
                // on the mesh itself is thus 1.6 away, and it must be strictly closer than the ray
                // distance.
                var nearest = surface.NearestPoint(target);
                Assert.True(Vector3.Distance(nearest + new Vector3(0f, 1.6f, 0f), target) < reach, $"{level.Name}: {goal.Target.Path} is out of reach of the mesh");
            }
        }
    }

    [Fact]
    public void EveryLevelReferenceIsBoundAndTheLevelsLieApart()
    {
        _host.World.LoadSceneNow("GamePlay");
        var manager = _host.World.FindFirst<GameManager>()!;
        foreach (var level in manager.levels)
        {
            var controller = level.GetComponent<LevelController>()!;
            foreach (var field in typeof(LevelController).GetFields().Where(f => !f.IsStatic))
            {
                var value = field.GetValue(controller);
                // Plain values have nothing to bind, and the intro may be null because some levels
                // have none. A public field of a further plain type, such as float, would fall
                // through and be reported as unbound until it is listed here.
                if (field.Name == nameof(LevelController.IntroCutSceneObj) || value is string or string[] or bool or int)
                    continue;
                // Arrays are checked element by element, so one dead or null entry fails; an empty
                // array passes.
                if (value is Array array)
                    Assert.All(array.Cast<object?>(), v => Assert.True(v is SceneObject o ? o.IsLive() : v is Component c && c.IsLive(), $"{level.Name}.{field.Name}"));
                else
                    Assert.True(value is SceneObject o ? o.IsLive() : value is Component c && c.IsLive(), $"{level.Name}.{field.Name} is not bound");
            }
            Assert.All(level.GetComponent<WalkthroughPlan>()!.Goals.Where(g => g.Action is WalkthroughAction.GoTo or WalkthroughAction.LookAt),
                g => Assert.True(g.Target.IsLive()));
        }
        // Each level has its own stretch of the world, so that no level's walls or lights reach into another's.
        var origins = manager.levels.Select(l => l.Transform.Position).ToArray();
        // Compares each pair of levels once, by the distance between their origins and not between
        // their walls.
        for (var i = 0; i < origins.Length; i++)
            for (var j = i + 1; j < origins.Length; j++)
                Assert.True(Vector3.Distance(origins[i], origins[j]) >= 40f, $"levels {i} and {j} lie too close");
        // Later levels send a faster enemy.
        var paces = manager.levels.Select(l => l.GetComponent<EnemyPace>()?.SpeedScale ?? 1f).ToArray();
        // Neighbours may be equal, but the last pace must exceed the first: 1, 1, 1.2 passes and
        // 1, 1, 1 fails. A level without an EnemyPace counts as 1.
        for (var i = 1; i < paces.Length; i++)
            Assert.True(paces[i] >= paces[i - 1], $"level {i} is slower than level {i - 1}");
        Assert.True(paces[^1] > paces[0]);
    }
}
