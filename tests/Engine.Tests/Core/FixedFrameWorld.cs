using Dezar.Testing;

namespace Dezar.Engine.Tests.Core;

/// <summary>A scene test with one empty scene, for probes of the life cycle.</summary>
internal sealed class FixedFrameWorld : SceneTest
{
    public FixedFrameWorld(string? dataFolder = null, SceneBuildList? scenes = null, int seed = 0)
        : base(new WorldOptions { Scenes = scenes ?? new SceneBuildList(), DataFolder = dataFolder, Seed = seed })
    {
    }

    /// <summary>A probe whose calls, from its created call on, go to <paramref name="journal"/>.</summary>
    public T Spawn<T>(string name, Journal journal, SceneObject? parent = null, bool active = true) where T : Probe, new()
    {
        var obj = Create(name, parent);
        // An active object would get its created call inside AddComponent, before the journal is
        // set, and that line would be lost. Switching the object off holds the call back until
        // SetActive below; with active false it never comes.
        obj.SetActive(false);
        var probe = obj.AddComponent<T>();
        probe.Journal = journal;
        obj.SetActive(active);
        return probe;
    }
}
