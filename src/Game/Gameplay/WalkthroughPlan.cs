using Dezar.Engine;

namespace Dezar.Game.Gameplay;

public enum WalkthroughAction
{
    /// <summary>Walk to the target along the navigation mesh, until within <see cref="WalkthroughGoal.Radius"/>.</summary>
    GoTo,

    /// <summary>Turn the view onto the target until the look-at ray sees it.</summary>
    LookAt,

    /// <summary>Press the use button.</summary>
    Use,

    /// <summary>Wait <see cref="WalkthroughGoal.Seconds"/> of game time.</summary>
    Wait,

    Hide,

    Unhide,

    Shoot,

    /// <summary>Press the button whose object is named <see cref="WalkthroughGoal.Button"/>.</summary>
    Press,

    /// <summary>Wait until the player can move (after the intro and the fade-in).</summary>
    WaitForPlay,
}

/// <summary>One step of a level's walkthrough: what a player has to reach and do next.</summary>
public sealed class WalkthroughGoal
{
    public WalkthroughAction Action;

    public SceneObject? Target;

    public string Button = "";

    public float Seconds;

    public float Radius = 0.9f;

    /// <summary>What the step is for, in words; the bot reports it when it gets stuck.</summary>
    public string Note = "";
}

/// <summary>Level data: the ordered goals a player has to reach and use to finish the level.</summary>
public class WalkthroughPlan : Component
{
    public WalkthroughGoal[] Goals = Array.Empty<WalkthroughGoal>();

    /// <summary>Game seconds the whole walkthrough may take.</summary>
    public float TimeLimit = 900f;
}
