using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop;

public enum InputScriptAction
{
    KeyDown,
    KeyUp,
    Tap,
    MovePointer,
    Click,
    ClickButton,
    Look,
    Move,
}

/// <summary>One line of an input script: what happens at which moment of game time.</summary>
public sealed record InputScriptEvent(int Line, double Time, InputScriptAction Action)
{
    public Key Key { get; init; }

    /// <summary>Pointer position in reference-resolution units, a look delta in pixels, or a move as (forward, right).</summary>
    public Vector2 Vector { get; init; }

    /// <summary>How long a move lasts, in seconds of game time.</summary>
    public double Duration { get; init; }

    /// <summary>The scene object name of the button to press.</summary>
    public string ButtonName { get; init; } = "";
}
