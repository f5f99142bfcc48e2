using Dezar.Engine;

namespace Dezar.Game.Cutscenes;

/// <summary>Fires designer-wired event lists when it is enabled or disabled.</summary>
public class TimelineEvents : Behaviour
{
    public ClickBinding[]? OnTimelineStart;
    public ClickBinding[]? OnTimelineEnd;

    protected override void OnEnabled() => Invoke(OnTimelineStart);

    protected override void OnDisabled() => Invoke(OnTimelineEnd);

    // The bindings resolve and report a bad entry once, in the log, like a button's; the other entries still run.
    private void Invoke(ClickBinding[]? list)
    {
        if (list == null)
            return;
        for (var i = 0; i < list.Length; i++)
            list[i]?.Invoke(this, i);
    }
}
