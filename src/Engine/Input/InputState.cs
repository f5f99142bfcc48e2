using System.Numerics;

namespace Dezar.Engine.Input;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>
/// The devices' state for one frame. The host (or a test, or a script) writes the raw state before the frame;
/// the frame's input phase turns it into held, pressed-this-frame and released-this-frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _previous = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly bool[] _tapPending = new bool[(int)Key.Count];
    private readonly bool[] _pressedSinceFrame = new bool[(int)Key.Count];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttonPressedSinceFrame = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly bool[] _pointerTapPending = new bool[3];
    private readonly float[] _axes = new float[6];
    private readonly bool[] _padButtons = new bool[12];
    private Vector2 _rawPointer;
    private Vector2 _pendingLook;
    private float _rawWheel;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Look movement this frame from a captured mouse or a script, in pixels.</summary>
    public Vector2 LookDelta { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>Movement asked for by a script or a bot: x right, y forward, each -1..1.</summary>
    public Vector2 ScriptedMove { get; set; }

    /// <summary>Whether the host holds the pointer captured for mouse look.</summary>
    public bool PointerCaptured { get; set; }

    // ---- written by the host, a test or a script ----

    /// <summary>A press and a release that both come before the next frame still read as one press.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !_raw[(int)key])
            _pressedSinceFrame[(int)key] = true;
        _raw[(int)key] = down;
    }

    /// <summary>A press and release within one frame: reads as pressed (and down) for exactly one frame.</summary>
    public void Tap(Key key) => _tapPending[(int)key] = true;

    public void SetPointer(Vector2 position) => _rawPointer = position;

    /// <summary>A press and a release that both come before the next frame still make one click.</summary>
    public void SetPointerButton(PointerButton button, bool down)
    {
        if (down && !_rawButtons[(int)button])
            _buttonPressedSinceFrame[(int)button] = true;
        _rawButtons[(int)button] = down;
    }

    /// <summary>A press for exactly one frame, released the frame after: enough for a click on a button.</summary>
    public void TapPointer(PointerButton button) => _pointerTapPending[(int)button] = true;

    public void AddLook(Vector2 delta) => _pendingLook += delta;

    public void AddWheel(float amount) => _rawWheel += amount;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetGamepadButton(GamepadButton button, bool down) => _padButtons[(int)button] = down;

    /// <summary>Lets go of every key, pointer button and gamepad control, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_tapPending);
        Array.Clear(_pressedSinceFrame);
        Array.Clear(_rawButtons);
        Array.Clear(_buttonPressedSinceFrame);
        Array.Clear(_pointerTapPending);
        Array.Clear(_axes);
        Array.Clear(_padButtons);
    }

    // ---- read by components ----

    public bool IsKeyDown(Key key) => _down[(int)key] || _tapped[(int)key];

    public bool WasKeyPressed(Key key) => (_down[(int)key] && !_previous[(int)key]) || _tapped[(int)key];

    public bool WasKeyReleased(Key key) => !_down[(int)key] && _previous[(int)key];

    public bool IsPointerDown(PointerButton button) => _buttons[(int)button];

    public bool WasPointerPressed(PointerButton button) => _buttons[(int)button] && !_previousButtons[(int)button];

    public bool WasPointerReleased(PointerButton button) => !_buttons[(int)button] && _previousButtons[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];

    public bool IsGamepadButtonDown(GamepadButton button) => _padButtons[(int)button];

    internal void BeginFrame()
    {
        for (var i = 0; i < _raw.Length; i++)
        {
            _previous[i] = _down[i] || _tapped[i];
            _down[i] = _raw[i];
            // Pressed and let go again before this frame: seen as a tap, not lost.
            _tapped[i] = _tapPending[i] || (_pressedSinceFrame[i] && !_raw[i]);
            _tapPending[i] = false;
            _pressedSinceFrame[i] = false;
        }
        for (var i = 0; i < _rawButtons.Length; i++)
        {
            _previousButtons[i] = _buttons[i];
            var missedPress = _buttonPressedSinceFrame[i] && !_rawButtons[i] && !_previousButtons[i];
            _buttons[i] = _rawButtons[i] || _pointerTapPending[i] || missedPress;
            _pointerTapPending[i] = false;
            _buttonPressedSinceFrame[i] = false;
        }
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        LookDelta = _pendingLook;
        _pendingLook = Vector2.Zero;
        Wheel = _rawWheel;
        _rawWheel = 0f;
    }
}
