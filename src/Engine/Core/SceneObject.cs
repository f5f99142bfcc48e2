/*
 * Keeps one scene node's components and its cached activity, and answers component and child
 * lookups over the hierarchy that its Transform holds. SetActive and Transform.SetParent lead to
 * RefreshActiveInHierarchy, which recomputes the cached flag, activates or deactivates the
 * components and then recurses into the children. The cache is only as fresh as the last refresh,
 * so code that changes the parent or the scene must refresh afterwards. World marks objects and
 * components destroyed at once but removes them later, when it flushes its queues, so the lookups
 * test for destroyed entries themselves.
 */
using System.Buffers;
using System.Numerics;

namespace Dezar.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Kept in the order of adding, with the transform first; this order decides which of several
    /// matches GetComponent returns.
    /// </summary>
    private readonly List<Component> _components = new();
    private int _layer;
    /// <summary>
    /// Result of the last refresh, kept so that the next one can detect a change. Marking the
    /// object destroyed does not reset it, hence the extra test in ActiveInHierarchy.
    /// </summary>
    private bool _activeInHierarchy;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly because AddComponent refuses transforms.
        _components.Add(Transform);
    }

    public string Name { get; set; }

    /// <summary>Compared by exact, case-sensitive string equality.</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer lies between 0 and 31");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object; none for a template that lives outside every scene.</summary>
    public Scene? Scene { get; internal set; }

    public World? World => Scene?.World;

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and every ancestor are active and the owning scene runs.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Set by World for the whole subtree as soon as Destroy takes effect, before the disabled and
    /// destroyed calls are made.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Unique within a run; creation order, used for deterministic ordering.</summary>
    public long Serial { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
            return;
        ActiveSelf = active;
        // Under an inactive parent the result stays false and no component is called; the new
        // ActiveSelf then counts once the parent turns active.
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        // A non-public parameterless constructor will do; a type with no parameterless constructor
        // makes this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponent(component);
        return component;
    }

    internal void AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component is Transform)
            throw new InvalidOperationException($"'{Name}' already has its transform");
        component.Attach(this);
        // Listed before activation, so that code run by Activate can already find the component
        // here. On an inactive object, activation waits for the refresh that turns it active.
        _components.Add(component);
        if (_activeInHierarchy)
            component.Activate();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed)
            return null;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyedSelf)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (IsDestroyed)
            return null;
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyedSelf)
                return c;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        if (IsDestroyed)
            return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyedSelf)
                results.Add(t);
    }

    /// <summary>First component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // Skipping the whole subtree loses nothing, since no descendant counts as active below an
        // inactive object.
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy))
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy))
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The descendant at a slash-separated path of names, e.g. "Door/Hinge".</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (var i = 0; i < current.Transform.ChildCount; i++)
            {
                var child = current.Transform.GetChild(i).SceneObject;
                // The first live child with the name is final: with two children named "Door",
                // "Door/Hinge" is looked up only under the first.
                if (child.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Slash-separated names from the root, for logs and error messages.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public bool IsAncestorOf(SceneObject other)
    {
        // The walk starts at the parent, so an object is not its own ancestor.
        for (var p = other.Parent; p != null; p = p.Parent)
            if (p == this)
                return true;
        return false;
    }

    public SceneObject Root
    {
        get
        {
            var r = this;
            while (r.Parent != null)
                r = r.Parent;
            return r;
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Parent;
        // A root takes its state from the scene; with no scene the result is false, so a
        // template's components stay inactive.
        var now = ActiveSelf && !IsDestroyed && (parent != null ? parent._activeInHierarchy : Scene is { IsRunning: true });
        // Children depend on this object only through this flag, so an unchanged value ends the
        // walk here.
        if (now == _activeInHierarchy)
            return;
        // Stored before any component is called, so that nested refreshes and the children read
        // the new value.
        _activeInHierarchy = now;
        // Components and children are walked in copies (what they do may add or remove others), rented so that a
        // light blinking every second allocates nothing.
        var count = _components.Count;
        // The rented array may be longer than asked for and its tail is empty, so the loop is
        // bounded by count.
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (now)
                {
                    // An earlier component's activation may have switched this object off again;
                    // the remaining ones must then stay inactive.
                    if (_activeInHierarchy && !c.IsDestroyedSelf)
                        c.Activate();
                }
                else if (!c.IsDestroyedSelf)
                    c.Deactivate();
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep removed components alive.
            ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        var childCount = Transform.ChildCount;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i] = Transform.GetChild(i);
            // Each child recomputes from its current parent, so one that was moved by an earlier
            // sibling's calls still gets the right state.
            for (var i = 0; i < childCount; i++)
                children[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        if (scene != null)
        {
            // NextSerial starts at 1, so 0 means not yet numbered. A number once given survives
            // moves between scenes, and a parent is numbered before its children.
            if (Serial == 0)
                Serial = scene.World.NextSerial();
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"SceneObject({Path})";

    /// <summary>Convenience for building: world position.</summary>
    public SceneObject At(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }
}
