using System.Numerics;
using System.Reflection;

namespace Dezar.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The world calls its life-cycle methods:
/// created, enabled, before its first frame, every frame, every physics step, trigger enter and leave,
/// disabled and destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledDelivered;
    internal bool InFrameList;
    internal bool InStepList;
    internal bool IsDestroyedSelf;
    // Set when the component or its object is destroyed; kept on the component so the frame loop reads one field.
    internal bool IsGone;
    private World? _world;
    internal List<Routine>? Routines;
    private List<KeyValuePair<string, Action>>? _namedCalls;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("the component is not attached");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>The world of the scene that owns this component. Templates outside every scene have none.</summary>
    public World World => _world ??= SceneObject.World ?? throw new InvalidOperationException($"'{SceneObject.Path}' is not in a scene");

    public GameClock Time => World.Clock;

    public PreferencesStore Prefs => World.Prefs;

    public Log Log => World.Log;

    public bool IsDestroyed => IsGone;

    /// <summary>True for behaviours with their enabled flag off. Plain components are always enabled.</summary>
    internal virtual bool EnabledSelf => true;

    public bool IsActiveAndEnabled => !IsDestroyed && EnabledSelf && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject != null)
            throw new InvalidOperationException("a component belongs to one scene object");
        _sceneObject = owner;
    }

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerLeave(Collider other) { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Copies scene-set state that does not live in public fields (clone support).</summary>
    protected internal virtual void CopyStateFrom(Component source) { }

    internal void Activate()
    {
        if (IsDestroyed)
            return;
        if (!Created)
        {
            Created = true;
            OnCreated();
        }
        if (EnabledSelf && !EnabledDelivered && !IsDestroyed && SceneObject.ActiveInHierarchy)
            DeliverEnable();
    }

    internal void Deactivate()
    {
        if (EnabledDelivered)
            DeliverDisable();
        StopAllRoutines();
    }

    internal void DeliverEnable()
    {
        EnabledDelivered = true;
        World.OnComponentEnabled(this);
        OnEnabled();
    }

    internal void DeliverDisable()
    {
        EnabledDelivered = false;
        World.OnComponentDisabled(this);
        OnDisabled();
    }

    // ---- timed calls ----

    /// <summary>Calls one of this component's own parameterless methods after <paramref name="seconds"/> of game time.</summary>
    public void CallAfter(Action method, float seconds)
    {
        if (method.Target != this)
            throw new ArgumentException("a timed call names a method of the component that asks for it", nameof(method));
        World.TimedCalls.Schedule(this, method, method.Method.Name, seconds);
    }

    /// <summary>Calls the parameterless method of this component with that name after <paramref name="seconds"/>.</summary>
    public void CallAfter(string methodName, float seconds) =>
        World.TimedCalls.Schedule(this, NamedCall(methodName), methodName, seconds);

    // Re-arming a named call every few seconds is common; resolving it once keeps that free of reflection and garbage.
    private Action NamedCall(string methodName)
    {
        _namedCalls ??= new List<KeyValuePair<string, Action>>(1);
        for (var i = 0; i < _namedCalls.Count; i++)
            if (string.Equals(_namedCalls[i].Key, methodName, StringComparison.Ordinal))
                return _namedCalls[i].Value;
        var method = ResolveMethod(GetType(), methodName);
        var call = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        _namedCalls.Add(new KeyValuePair<string, Action>(methodName, call));
        return call;
    }

    public void CancelCall(string methodName) => World.TimedCalls.Cancel(this, methodName);

    public void CancelCall(Action method) => World.TimedCalls.Cancel(this, method.Method.Name);

    public void CancelAllCalls() => World.TimedCalls.CancelAll(this);

    public bool IsCallPending(string methodName) => World.TimedCalls.IsPending(this, methodName);

    public bool IsCallPending(Action method) => IsCallPending(method.Method.Name);

    private static MethodInfo ResolveMethod(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
                return m;
        }
        throw new ArgumentException($"{type.Name} has no parameterless method '{name}'", nameof(name));
    }

    // ---- routines ----

    /// <summary>Starts a resumable routine: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var routine = new Routine(this, body);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            routine.Finish();
            World.Log.Write($"routine not started: '{SceneObject.Path}' is inactive");
            return routine;
        }
        (Routines ??= new List<Routine>()).Add(routine);
        World.Routines.Resume(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this)
            return;
        routine.Finish();
        Routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (Routines == null)
            return;
        foreach (var r in Routines)
            r.Finish();
        Routines.Clear();
    }

    // ---- shortcuts through the world ----

    public void Destroy(SceneObject? target, float delay = 0f) => World.Destroy(target, delay);

    public void Destroy(Component? target, float delay = 0f) => World.Destroy(target, delay);

    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation) => World.Clone(template, position, rotation);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    public T? FindFirst<T>() where T : class => World.FindFirst<T>();

    public override string ToString() => $"{GetType().Name}({_sceneObject?.Path})";
}

/// <summary>A component with an enabled flag. A disabled behaviour gets no per-frame or per-step calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!Created || IsDestroyed)
                return;
            if (value && !EnabledDelivered && SceneObject.ActiveInHierarchy)
                DeliverEnable();
            else if (!value && EnabledDelivered)
                DeliverDisable();
        }
    }

    internal override bool EnabledSelf => _enabled;

    protected internal override void CopyStateFrom(Component source)
    {
        base.CopyStateFrom(source);
        if (source is Behaviour b)
            _enabled = b._enabled;
    }
}
