namespace Dezar.Engine.Tests.Core;

/// <summary>A headless world with one empty scene loaded, driven by fixed 0.02 s frames.</summary>
internal sealed class FixedFrameWorld : IDisposable
{
    public const float FrameLength = 0.02f;

    public FixedFrameWorld(string? dataFolder = null, SceneBuildList? scenes = null, int seed = 0)
    {
        World = new World(new WorldOptions
        {
            Scenes = scenes ?? new SceneBuildList().Add("Main", _ => { }),
            DataFolder = dataFolder,
            Seed = seed,
        });
        Log = new LogRecorder(World.Log);
        World.LoadSceneNow(0);
    }

    public World World { get; }

    public LogRecorder Log { get; }

    public Scene Scene => World.ActiveScene!;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent?.Transform);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>A probe whose calls, from its created call on, go to <paramref name="journal"/>.</summary>
    public T Spawn<T>(string name, Journal journal, SceneObject? parent = null, bool active = true) where T : Probe, new()
    {
        var obj = Create(name, parent);
        obj.SetActive(false);
        var probe = obj.AddComponent<T>();
        probe.Journal = journal;
        obj.SetActive(active);
        return probe;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(FrameLength);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Lines written by probes, shared between components (a plain object, so clones share it too).</summary>
internal sealed class Journal
{
    private readonly List<string> _lines = new();

    public void Add(string line) => _lines.Add(line);

    public string[] Lines => _lines.ToArray();

    /// <summary>The lines so far, leaving the journal empty.</summary>
    public string[] Take()
    {
        var lines = _lines.ToArray();
        _lines.Clear();
        return lines;
    }

    public string[] Without(params string[] calls) =>
        _lines.Where(l => !calls.Any(c => l.EndsWith(":" + c, StringComparison.Ordinal))).ToArray();

    public int Count(string line) => _lines.Count(l => l == line);
}

/// <summary>A behaviour that writes every life-cycle call to its journal as "label:call".</summary>
internal class Probe : Behaviour
{
    public Journal? Journal;
    public string Label = "";

    private string Who => Label.Length > 0 ? Label : Name;

    protected void Note(string call) => Journal?.Add(Who + ":" + call);

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnFirstFrame() => Note("first");

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnPhysicsStep() => Note("step");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    public void Ping() => Note("ping");

    public void Pong() => Note("pong");
}

internal static class FixedFrameWorldExtensions
{
    public static T With<T>(this T probe, Journal journal, string label = "") where T : Probe
    {
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }
}
