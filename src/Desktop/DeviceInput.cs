/*
 * Copies the state of the keyboard, mouse and gamepad 0 from raylib into the engine's input state,
 * once per call to Read. The window decides PointerCaptured before it calls Read, which then
 * brings the system cursor into line and reports mouse movement as look input only while captured.
 * Mouse buttons combine raylib's state at the frame with press counts from an optional X11 helper,
 * so clicks shorter than a frame still arrive. Release must run before the window closes, as it
 * may give the cursor back.
 */
using System.Numerics;
using Dezar.Engine;
using Raylib_cs;
using EngineGamepadAxis = Dezar.Engine.Input.GamepadAxis;
using EngineGamepadButton = Dezar.Engine.Input.GamepadButton;

namespace Dezar.Desktop;

/// <summary>Reads the keyboard, mouse and first gamepad through raylib into the engine's input state.</summary>
internal sealed class DeviceInput
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Paired by position on the pad, not by label. The triggers are missing because Read passes
    /// them on as axes; LeftTrigger1 and RightTrigger1 are the shoulder buttons.
    /// </summary>
    private static readonly (EngineGamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadButtons =
    {
        (EngineGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineGamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineGamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineGamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineGamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The cursor mode last set through raylib, kept so that Read switches it only when the wanted
    /// mode changes.
    /// </summary>
    private bool _captured;
    /// <summary>
    /// Null when the helper could not be opened, and after Release; buttons then rest on raylib's
    /// state alone.
    /// </summary>
    private X11ButtonPresses? _presses = X11ButtonPresses.TryOpen();

    public void Read(InputState input)
    {
        // Index 0 is skipped, and so are keys without a raylib match. Mapped keys are written
        // whether down or up, so releases get through too.
        for (var k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null)
                input.SetKey((Key)k, Raylib.IsKeyDown(KeyMap[k]));

        if (input.PointerCaptured != _captured)
        {
            _captured = input.PointerCaptured;
            if (_captured)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
        var pointer = Raylib.GetMousePosition();
        input.SetPointer(pointer);
        // Polled once, before the three button reads that ask for its counts.
        _presses?.Poll();
        // The far edges are exclusive: in a window 1280 wide, x = 1279 is inside and 1280 is not.
        var inWindow = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < Raylib.GetScreenWidth() && pointer.Y < Raylib.GetScreenHeight();
        ReadButton(input, PointerButton.Left, MouseButton.Left, 1, inWindow);
        // X11 numbers the right button 3 and the middle one 2.
        ReadButton(input, PointerButton.Right, MouseButton.Right, 3, inWindow);
        ReadButton(input, PointerButton.Middle, MouseButton.Middle, 2, inWindow);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddWheel(wheel);
        if (_captured)
        {
            var delta = Raylib.GetMouseDelta();
            if (delta != Vector2.Zero)
                input.AddLook(delta);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            input.SetGamepadAxis(EngineGamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
            input.SetGamepadAxis(EngineGamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            input.SetGamepadAxis(EngineGamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
            input.SetGamepadAxis(EngineGamepadAxis.RightY, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            // Triggers read -1 released to 1 pressed; ours read 0 to 1.
            input.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            // At rest (-1 + 1) * 0.5 gives 0, half way gives 0.5, fully pressed gives 1.
            input.SetGamepadAxis(EngineGamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
            foreach (var (ours, theirs) in PadButtons)
                input.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
        }
    }

    /// <summary>
    /// A press the server saw while the frame state reads the button up was let go before this frame: it is handed
    /// on as a press and a release, which the input state keeps as one click.
    /// </summary>
    private void ReadButton(InputState input, PointerButton ours, MouseButton theirs, int x11Button, bool inWindow)
    {
        var down = Raylib.IsMouseButtonDown(theirs);
        // Only a button that now reads up needs this. Pressed and let go between two frames, it
        // gets true here and false below; a held button gets a single true.
        if (!down && inWindow && _presses != null && _presses.Presses(x11Button) > 0)
            input.SetPointerButton(ours, true);
        input.SetPointerButton(ours, down);
    }

    /// <summary>
    /// Clears both fields as it goes, so a second call does nothing.
    /// </summary>
    public void Release()
    {
        _presses?.Dispose();
        _presses = null;
        if (_captured)
            Raylib.EnableCursor();
        _captured = false;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Slots left unassigned hold the enum's zero value, KeyboardKey.Null, which Read takes as
        // no match.
        var map = new KeyboardKey[(int)Key.Count];
        // These loops need both enums to run in the same unbroken order: Key.C is 2 past Key.A, so
        // it maps to KeyboardKey.A + 2, which is C.
        for (var k = Key.A; k <= Key.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
