/*
 * Feeds script events into the world's input as game time reaches them. Apply is called once per
 * frame with rising times: it lets go of the last click, consumes the events now due, ends a move
 * whose time is up, then writes the held keys, pointer and button again. That held state lives in
 * the fields between calls, while taps, looks and button presses take effect at once.
 */
using System.Numerics;
using Dezar.Engine;
using Dezar.Desktop.Rendering;

namespace Dezar.Desktop;

/// <summary>
/// Plays an input script into the world's input state, on top of what the devices report: it runs after the
/// devices are read each frame, so keys it holds stay held and a pointer it placed stays placed.
/// </summary>
internal sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    /// <summary>
    /// Indexed by the key's numeric value; true from key-down until key-up.
    /// </summary>
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly List<Button> _buttons = new();
    private int _next;
    private Vector2? _pointer;
    private bool _pressed;
    private bool _releaseNext;
    private Vector2 _move;
    private double _moveUntil;

    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>Applies every event due at <paramref name="now"/> (seconds of game time before the coming frame).</summary>
    public void Apply(World world, double now, Vector2 windowSize)
    {
        var input = world.Input;
        // A click's button stays down from one Apply to the next, so the frame between them sees
        // it pressed.
        if (_releaseNext)
        {
            _pressed = false;
            _releaseNext = false;
            input.SetPointerButton(PointerButton.Left, false);
        }
        while (_next < _script.Events.Count && _script.Events[_next].Time <= now)
        {
            var e = _script.Events[_next];
            // A second click due while the first is down waits for the next call. The break leaves
            // _next alone, so the events after it wait too and order is kept.
            if (e.Action == InputScriptAction.Click && _pressed)
                break;
            _next++;
            switch (e.Action)
            {
                case InputScriptAction.KeyDown:
                    _keys[(int)e.Key] = true;
                    break;
                case InputScriptAction.KeyUp:
                    _keys[(int)e.Key] = false;
                    // The loop below only ever sends true, so the release must be sent here. A
                    // key-down and key-up due in the same call cancel out; tap is the event for a
                    // short press.
                    input.SetKey(e.Key, false);
                    break;
                case InputScriptAction.Tap:
                    input.Tap(e.Key);
                    break;
                case InputScriptAction.MovePointer:
                    _pointer = ToWindow(world, e.Vector, windowSize);
                    break;
                case InputScriptAction.Click:
                    _pointer = ToWindow(world, e.Vector, windowSize);
                    _pressed = true;
                    _releaseNext = true;
                    break;
                case InputScriptAction.ClickButton:
                    PressButton(world, e);
                    break;
                case InputScriptAction.Look:
                    input.AddLook(e.Vector);
                    break;
                case InputScriptAction.Move:
                    _move = e.Vector;
                    // Counted from the scripted time, not from now: a move at 2.0 for 1.5 s ends
                    // at 3.5 even if a slow frame started it late. A newer move replaces a running
                    // one.
                    _moveUntil = e.Time + e.Duration;
                    // The event holds (forward, right) and the input takes (right, forward), so
                    // (1, 0) becomes (0, 1).
                    input.ScriptedMove = new Vector2(_move.Y, _move.X);
                    break;
            }
        }
        if (_move != Vector2.Zero && now >= _moveUntil)
        {
            _move = Vector2.Zero;
            input.ScriptedMove = Vector2.Zero;
        }

        for (var i = 1; i < _keys.Length; i++)
            if (_keys[i])
                input.SetKey((Key)i, true);
        if (_pointer is Vector2 p)
            input.SetPointer(p);
        if (_pressed)
            input.SetPointerButton(PointerButton.Left, true);
    }

    private static Vector2 ToWindow(World world, Vector2 reference, Vector2 windowSize)
    {
        var canvas = world.FindFirst<Canvas>();
        // Without a canvas, positions are read on a 1280 by 720 reference. The conversion happens
        // once, when the event is due, so a later resize does not move a placed pointer.
        var resolution = canvas?.ReferenceResolution ?? new Vector2(1280, 720);
        return UiLayout.ReferenceToScreen(reference, windowSize, resolution);
    }

    private void PressButton(World world, InputScriptEvent e)
    {
        // The list is reused between presses and filled root by root, so old entries must go
        // first.
        _buttons.Clear();
        if (world.ActiveScene != null)
            foreach (var root in world.ActiveScene.RootObjects)
                root.GetComponentsInChildren(_buttons, includeInactive: false);
        foreach (var root in world.PersistentScene.RootObjects)
            root.GetComponentsInChildren(_buttons, includeInactive: false);
        // The first exact, case-sensitive match wins, with the active scene ahead of the
        // persistent one. It is clicked directly, without moving the pointer.
        foreach (var button in _buttons)
        {
            if (button.Name != e.ButtonName || !button.IsActiveAndEnabled || !button.Interactable)
                continue;
            button.Click();
            world.Log.Write($"input script: pressed button '{e.ButtonName}'");
            return;
        }
        // A missing button is only logged; the script goes on.
        world.Log.Write($"input script {_script.Source}:{e.Line}: no active, interactable button named '{CommandLineOptions.Quote(e.ButtonName)}'");
    }
}
