namespace Dezar.Engine.Core;

/// <summary>The objects of one loaded scene. The world also keeps a persistent scene for objects that survive loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene's content is being built: life-cycle calls wait until it is complete.</summary>
    public bool IsRunning { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an object at the root of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetSceneRecursive(this);
        if (parent != null)
        {
            if (parent.SceneObject.Scene != this)
                throw new InvalidOperationException("the parent belongs to another scene");
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            _roots.Add(obj);
            obj.RefreshActiveInHierarchy();
        }
        return obj;
    }

    /// <summary>Adopts a detached hierarchy (a template's copy) as a root of this scene.</summary>
    internal void Adopt(SceneObject root)
    {
        root.SetSceneRecursive(this);
        _roots.Add(root);
        root.RefreshActiveInHierarchy();
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Every object of the scene, depth first in hierarchy order.</summary>
    public void CollectObjects(List<SceneObject> results, bool includeInactive = true)
    {
        foreach (var root in _roots)
            Collect(root, results, includeInactive);
    }

    private static void Collect(SceneObject obj, List<SceneObject> results, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            return;
        results.Add(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            Collect(obj.Transform.GetChild(i).SceneObject, results, includeInactive);
    }

    /// <summary>The first root object with that name, or a descendant at a slash-separated path.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != head || root.IsDestroyed)
                continue;
            if (slash < 0)
                return root;
            var found = root.FindChild(path[(slash + 1)..]);
            if (found != null)
                return found;
        }
        return null;
    }

    internal void Start()
    {
        IsRunning = true;
        foreach (var root in _roots.ToArray())
            root.RefreshActiveInHierarchy();
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>The scenes of the game in build order: index → name → how the scene's content is made.</summary>
public sealed class SceneBuildList
{
    private readonly List<(string Name, Action<Scene> Build)> _entries = new();

    public int Count => _entries.Count;

    public SceneBuildList Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
            throw new ArgumentException($"the scene '{name}' is listed twice", nameof(name));
        _entries.Add((name, build));
        return this;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Name == name)
                return i;
        return -1;
    }

    public string NameOf(int index) => _entries[index].Name;

    internal Action<Scene> BuilderOf(int index) => _entries[index].Build;
}
