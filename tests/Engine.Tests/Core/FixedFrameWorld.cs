using Dezar.Testing;

namespace Dezar.Engine.Tests.Core;

/// <summary>A scene test with one empty scene and a recording platform, for probes of the life cycle.</summary>
internal sealed class FixedFrameWorld : SceneTest
{
    public FixedFrameWorld(string? dataFolder = null, SceneBuildList? scenes = null, int seed = 0)
        : this(new RecordingPlatform(), dataFolder, scenes, seed)
    {
    }

    private FixedFrameWorld(RecordingPlatform platform, string? dataFolder, SceneBuildList? scenes, int seed)
        : base(new WorldOptions { Scenes = scenes ?? new SceneBuildList(), DataFolder = dataFolder, Platform = platform, Seed = seed })
    {
        Platform = platform;
    }

    public RecordingPlatform Platform { get; }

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
}
