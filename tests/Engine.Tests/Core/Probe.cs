/*
 * Funnels each overridden life-cycle call through Note, which puts the label in front and adds the
 * line to the journal, so tests can compare call order as plain strings.
 */
namespace Dezar.Engine.Tests.Core;

/// <summary>A behaviour that writes every life-cycle call to its journal as "label:call".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// While this is null, calls are dropped silently, so it must be set before the first call that
    /// matters.
    /// </summary>
    public Journal? Journal;
    public string Label = "";

    /// <summary>
    /// An empty label falls back to Name.
    /// </summary>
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

internal static class ProbeExtensions
{
    /// <summary>
    /// Returns the probe's own type, so it can be chained onto AddComponent.
    /// </summary>
    public static T With<T>(this T probe, Journal journal, string label = "") where T : Probe
    {
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }
}
