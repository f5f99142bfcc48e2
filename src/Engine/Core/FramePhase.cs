namespace Dezar.Engine.Core;

/// <summary>The steps of one frame, in the order <see cref="World.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    Clock,
    Input,
    Audio,
    InterfacePointer,
    PostedActions,
    WorldServices,
    PhysicsSteps,
    FirstFrameCalls,
    FrameCalls,
    TimedCalls,
    Routines,
    Render,
    EndOfFrameWaits,
    Destroys,
    SceneLoad,
    PreferencesFlush,
}
