using Dezar.Engine;

namespace Dezar.Game;

/// <summary>Fires designer-wired event lists when its object is enabled or disabled.</summary>
public class TimelineEvents : Behaviour
{
    public ClickBinding[]? OnTimelineStart;
    public ClickBinding[]? OnTimelineEnd;
}
