using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dezar.Engine.Core;

/// <summary>
/// The engine: the loaded scenes, their clock and services, and the frame that drives every component.
/// </summary>
public sealed class World : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private static readonly ConcurrentDictionary<Type, (bool Frame, bool Step)> OverrideCache = new();

    private readonly List<Component> _frameList = new();
    private readonly List<Component> _stepList = new();
    private List<Component> _startQueue = new();
    private List<Component> _startSwap = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IWorldService> _worldServices = new();
    private int? _pendingLoad;
    private double _stepAccumulator;
    private long _serial;
    private readonly bool _ownsLog;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log(toStandardOutput: false);
        _ownsLog = options.Log == null;
        if (options.DataFolder != null)
        {
            OpenDataFolder(options.DataFolder);
            Prefs = new PreferencesStore(Path.Combine(options.DataFolder, PreferencesStore.FileName), Log);
        }
        else
            Prefs = new PreferencesStore(null, Log);
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Dispatcher = new MainThreadDispatcher();
        Services = new ApplicationServices(Log, options.DataFolder ?? "", options.ProductName, options.ApplicationIdentifier,
            options.Clipboard ?? new NoClipboard(Log)) { IsDeveloperRun = options.DeveloperRun };
        Scenes = options.Scenes;
        Assets = options.Assets ?? new AssetLibrary();
        TimedCalls = new TimedCallScheduler(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Rendering = new RenderRegistry(this);
        Loading = new LoadingProgress(this);
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend(), Log, Clock);
        PersistentScene = new Scene(this, "Persistent", -1) { IsRunning = true };
        foreach (var service in options.WorldServices)
            AddService(service);
    }

    /// <summary>
    /// Creates the data folder and, unless the log was already given a file, sends the log to <c>log.txt</c> there.
    /// A folder that cannot be written is reported in the log, and so is each preferences write that fails there.
    /// </summary>
    private void OpenDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if (!Log.FileAsked)
                Log.OpenFile(Path.Combine(folder, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"data folder {folder} cannot be written ({e.Message})");
        }
    }

    public const string LogFileName = DataFolder.LogFileName;

    public GameClock Clock { get; }

    public PreferencesStore Prefs { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public ApplicationServices Services { get; }

    public SceneBuildList Scenes { get; }

    public TimedCallScheduler TimedCalls { get; }

    public RoutineScheduler Routines { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    /// <summary>Named clips, textures and sprites for scene files.</summary>
    public AssetLibrary Assets { get; }

    /// <summary>Draws the frame between the routines and the end-of-frame waits; none when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>What the renderer draws: the enabled renderers, cameras and lights, and the merged static geometry.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>The loading a loading screen shows: how far it is and when it is ready.</summary>
    public LoadingProgress Loading { get; }

    /// <summary>The player's picture settings, which the renderer applies.</summary>
    public DisplaySettings Display { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>The scene a load asked for, applied at the end of this frame; none when no load is pending.</summary>
    public int? PendingSceneLoad => _pendingLoad;

    /// <summary>Adds a service for the platform; it is attached now and updated in every frame from the next one.</summary>
    public void AddService(IWorldService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_worldServices.Contains(service))
            throw new InvalidOperationException("this service already serves the world");
        service.Attach(this);
        _worldServices.Add(service);
    }

    /// <summary>The first service added of that type; none when the world was given none.</summary>
    public T? GetService<T>() where T : class
    {
        foreach (var service in _worldServices)
            if (service is T found)
                return found;
        return null;
    }

    internal long NextSerial() => ++_serial;

    /// <summary>Told each step of a frame as it begins (tools, and the test that keeps the documented order true).</summary>
    internal Action<FramePhase>? PhaseObserver { get; set; }

    /// <summary>
    /// One frame, in this order: clock, input, audio, interface pointer, posted actions, the world's services, physics
    /// steps due (per-step calls, then physics and trigger events), before-first-frame calls, per-frame calls, timed
    /// calls, routines, render, end-of-frame waits, queued destroys, a pending scene load, and the preferences flush.
    /// </summary>
    public void RunFrame(float rawDelta)
    {
        Enter(FramePhase.Clock);
        Clock.Advance(rawDelta);
        Enter(FramePhase.Input);
        Input.BeginFrame();
        Enter(FramePhase.Audio);
        Audio.Update(Clock.UnscaledDeltaTime);
        Enter(FramePhase.InterfacePointer);
        Ui.ProcessInput(Input);
        Enter(FramePhase.PostedActions);
        Dispatcher.RunPending();
        Enter(FramePhase.WorldServices);
        UpdateServices();
        Enter(FramePhase.PhysicsSteps);
        RunPhysicsSteps();
        Enter(FramePhase.FirstFrameCalls);
        RunFirstFrameCalls();
        Enter(FramePhase.FrameCalls);
        RunFrameCalls();
        Enter(FramePhase.TimedCalls);
        TimedCalls.RunDue();
        Enter(FramePhase.Routines);
        Routines.RunDue();
        Enter(FramePhase.Render);
        Renderer?.Render(this);
        Loading.AfterRender();
        Enter(FramePhase.EndOfFrameWaits);
        Routines.RunEndOfFrame();
        Enter(FramePhase.Destroys);
        FlushDestroys();
        Enter(FramePhase.SceneLoad);
        ApplyPendingSceneLoad();
        Enter(FramePhase.PreferencesFlush);
        Prefs.Flush();
    }

    private void Enter(FramePhase phase) => PhaseObserver?.Invoke(phase);

    private void UpdateServices()
    {
        var delta = Clock.UnscaledDeltaTime;
        for (var i = 0; i < _worldServices.Count; i++)
            _worldServices[i].Update(delta);
    }

    private void RunPhysicsSteps()
    {
        var step = Clock.FixedStep;
        _stepAccumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (_stepAccumulator + 1e-7 >= step && steps < MaxPhysicsStepsPerFrame)
        {
            _stepAccumulator -= step;
            steps++;
            Clock.DeltaTime = step;
            var count = Compact(_stepList, stepList: true);
            for (var i = 0; i < count; i++)
            {
                var c = _stepList[i];
                if (c.EnabledDelivered && c.Started && !c.IsGone)
                    c.OnPhysicsStep();
            }
            Physics.Step(step);
        }
        if (steps == MaxPhysicsStepsPerFrame)
            _stepAccumulator = Math.Min(_stepAccumulator, step);
        Clock.RestoreFrameDelta();
    }

    private void RunFirstFrameCalls()
    {
        (_startQueue, _startSwap) = (_startSwap, _startQueue);
        _startQueue.Clear();
        for (var i = 0; i < _startSwap.Count; i++)
        {
            var c = _startSwap[i];
            c.StartQueued = false;
            // A component disabled before its first frame is started when it is next enabled.
            if (c.Started || c.IsDestroyed || !c.EnabledDelivered)
                continue;
            c.Started = true;
            c.OnFirstFrame();
        }
        _startSwap.Clear();
    }

    private void RunFrameCalls()
    {
        var count = Compact(_frameList, stepList: false);
        for (var i = 0; i < count; i++)
        {
            var c = _frameList[i];
            if (c.EnabledDelivered && c.Started && !c.IsGone)
                c.OnFrame();
        }
    }

    /// <summary>
    /// Drops components that no longer want calls and returns how many remain. The pass that follows walks only
    /// those: during it the list only grows at its end (components enabled meanwhile), so no snapshot is needed,
    /// and what is enabled during the pass gets its first call in the next one.
    /// </summary>
    private static int Compact(List<Component> list, bool stepList)
    {
        var keep = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledDelivered && !c.IsGone)
                list[keep++] = c;
            else if (stepList)
                c.InStepList = false;
            else
                c.InFrameList = false;
        }
        list.RemoveRange(keep, list.Count - keep);
        return keep;
    }

    internal void OnComponentEnabled(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        var (frame, step) = OverrideCache.GetOrAdd(c.GetType(), DetectOverrides);
        if (frame && !c.InFrameList)
        {
            c.InFrameList = true;
            _frameList.Add(c);
        }
        if (step && !c.InStepList)
        {
            c.InStepList = true;
            _stepList.Add(c);
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        // The frame lists drop disabled components lazily, at their next pass.
    }

    private static (bool, bool) DetectOverrides(Type type)
    {
        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
        return (Overrides(type, nameof(Component.OnFrame)), Overrides(type, nameof(Component.OnPhysicsStep)));
    }

    // ---- destroying ----

    /// <summary>
    /// Destroys the object and its children, now or after <paramref name="delay"/> seconds of game time. From that
    /// moment it reads as none; its disabled and destroyed calls come when the queued destroys are flushed.
    /// </summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (!obj.IsLive())
            return;
        if (delay > 0f)
        {
            TimedCalls.ScheduleDestroy(obj, null, delay);
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component, float delay = 0f)
    {
        if (!component.IsLive())
            return;
        if (component is Transform)
            throw new InvalidOperationException("a transform goes only with its scene object");
        if (delay > 0f)
        {
            TimedCalls.ScheduleDestroy(null, component, delay);
            return;
        }
        component.IsDestroyedSelf = true;
        component.IsGone = true;
        component.StopAllRoutines();
        TimedCalls.CancelAll(component);
        _componentDestroyQueue.Add(component);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            c.IsGone = true;
            c.StopAllRoutines();
            TimedCalls.CancelAll(c);
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            MarkDestroyed(obj.Transform.GetChild(i).SceneObject);
    }

    private void FlushDestroys()
    {
        // Destroyed calls may destroy more, components or objects; those are flushed in the same pass.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                FinishComponent(c);
                c.SceneObject.RemoveComponent(c);
            }
            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                var obj = _destroyQueue[i];
                FinishObject(obj);
                var parent = obj.Transform.Parent;
                if (parent != null)
                    parent.RemoveChildForDestroy(obj.Transform);
                else
                    obj.Scene?.RemoveRoot(obj);
            }
            _destroyQueue.Clear();
        }
    }

    private static void FinishObject(SceneObject obj)
    {
        // A destroyed object takes no new components, so its list cannot change under this loop.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            FinishComponent(components[i]);
        foreach (var child in obj.Transform.ChildrenSnapshot())
            FinishObject(child.SceneObject);
    }

    private static void FinishComponent(Component c)
    {
        if (c.EnabledDelivered)
        {
            c.EnabledDelivered = false;
            c.OnDisabled();
        }
        if (c.Created)
        {
            c.Created = false;
            c.OnDestroyed();
        }
    }

    // ---- cloning ----

    /// <summary>
    /// A deep copy of <paramref name="template"/>'s hierarchy at a position and rotation, as a root of the active
    /// scene or under <paramref name="parent"/>. Public fields are copied; references inside the copied hierarchy
    /// point to the copies, references outside stay; private state starts at its defaults.
    /// </summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new InvalidOperationException($"'{template.Name}' is destroyed and cannot be cloned");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCloner.CopyTree(template, map);
        ObjectCloner.CopyFields(map);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
            copy.Transform.SetParent(parent, keepWorldPose: true);
        else
        {
            var scene = ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
            scene.Adopt(copy);
        }
        return copy;
    }

    // ---- finding ----

    /// <summary>The first component of the type among the active objects of the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (ActiveScene != null)
            foreach (var root in ActiveScene.RootObjects)
            {
                var found = FindIn<T>(root);
                if (found != null)
                    return found;
            }
        foreach (var root in PersistentScene.RootObjects)
        {
            var found = FindIn<T>(root);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        if (ActiveScene != null)
            foreach (var root in ActiveScene.RootObjects)
                root.GetComponentsInChildren(results, includeInactive: false);
        foreach (var root in PersistentScene.RootObjects)
            root.GetComponentsInChildren(results, includeInactive: false);
        return results;
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return null;
        var own = obj.GetComponent<T>();
        if (own != null)
            return own;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindIn<T>(obj.Transform.GetChild(i).SceneObject);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The active object with that name, searched in the loaded scenes, depth first.</summary>
    public SceneObject? FindObject(string name)
    {
        var all = new List<SceneObject>();
        ActiveScene?.CollectObjects(all, includeInactive: false);
        PersistentScene.CollectObjects(all, includeInactive: false);
        foreach (var o in all)
            if (o.Name == name)
                return o;
        return null;
    }

    // ---- scenes ----

    /// <summary>Moves a root object (and its children) to the persistent scene, so that loads leave it alive.</summary>
    public void MarkSurvivesSceneLoads(SceneObject obj)
    {
        if (!obj.IsLive() || obj.Scene == PersistentScene)
            return;
        if (obj.Parent != null)
            obj.Transform.Detach();
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(obj);
        obj.RefreshActiveInHierarchy();
    }

    /// <summary>Asks for a load; it takes effect at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {Scenes.Count} scenes");
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"no scene named '{name}' is in the build list", nameof(name));
        _pendingLoad = index;
    }

    /// <summary>Loads a scene at once, outside the frame: for the first scene and for tests.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingSceneLoad();
    }

    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingSceneLoad();
    }

    private void ApplyPendingSceneLoad()
    {
        if (_pendingLoad is not int index)
            return;
        _pendingLoad = null;
        var old = ActiveScene;
        if (old != null)
        {
            foreach (var root in old.RootObjects.ToArray())
                Destroy(root);
            FlushDestroys();
            TimedCalls.DropAllOf(old);
        }
        var scene = new Scene(this, Scenes.NameOf(index), index);
        ActiveScene = scene;
        Scenes.BuilderOf(index)(scene);
        scene.Start();
        Loading.SceneLoaded();
    }

    public void Dispose()
    {
        Prefs.FlushNow();
        Audio.Dispose();
        // A log given to the world belongs to its giver, who may still have to write why the world ended.
        if (_ownsLog)
            Log.Dispose();
    }
}
