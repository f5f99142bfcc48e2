using System.Numerics;

namespace Dezar.Engine.Controllers;

/// <summary>
/// Moves its object with the character mover and turns it and its camera, from on-screen touch controls and from
/// the keyboard, mouse and gamepad. Disabling it freezes the player at once.
/// The object's position is the foot point of its capsule. Moves add up from WASD or the arrow keys, the left
/// stick, the touch joystick and <see cref="InputState.ScriptedMove"/>, clamped to full speed; looks add up from
/// <see cref="InputState.LookDelta"/> (a captured mouse or a script), the right stick and drags in the look area.
/// Nothing moves or turns while game time stands still.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    private enum Drag
    {
        None,
        Joystick,
        Look,
    }

    private Drag _drag;
    private Vector2 _dragStart;
    private Vector2 _dragLast;
    private Vector2 _joystick;
    private float _pitch;
    private Vector3 _cameraBaseEuler;

    public float MoveSpeed = 3f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float LookSensitivity = 0.15f;

    public float Radius = 0.3f;

    public float Height = 1.7f;

    /// <summary>
    /// Highest ledge the body steps up onto (and down from) while walking, e.g. a stair's rise; what is taller blocks it.
    /// </summary>
    public float StepOffset = 0.05f;

    /// <summary>The camera object, turned up and down (the body turns left and right).</summary>
    public Transform? CameraTransform;

    /// <summary>Moving the mouse or stick up looks down, and down looks up.</summary>
    public bool InvertLook;

    /// <summary>Pitch limit in degrees, either way.</summary>
    public float MaxPitch = 80f;

    /// <summary>The interface container of the touch controls; they work only while it is active.</summary>
    public SceneObject? TouchControls;

    /// <summary>Inside <see cref="TouchControls"/>: a press here and a drag away from it walks.</summary>
    public SceneObject? JoystickArea;

    /// <summary>Inside <see cref="TouchControls"/>: a drag here looks.</summary>
    public SceneObject? LookArea;

    /// <summary>Reference units of joystick drag for full speed.</summary>
    public float JoystickRadius = 80f;

    /// <summary>Degrees per reference unit of drag in the look area.</summary>
    public float TouchLookSensitivity = 0.25f;

    /// <summary>Degrees per second at full deflection of the right stick.</summary>
    public float GamepadLookSpeed = 120f;

    public float GamepadDeadZone = 0.15f;

    /// <summary>Whether the host should capture the mouse for look while this controller runs.</summary>
    public bool CapturePointer = true;

    /// <summary>The move asked for this frame: x right, y forward, length at most 1.</summary>
    public Vector2 LastMove { get; private set; }

    /// <summary>How far the last frame moved the object (after sliding along walls).</summary>
    public Vector3 LastDisplacement { get; private set; }

    /// <summary>Metres walked on the floor plane since the controller was created.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>The camera's pitch in degrees (positive looks down).</summary>
    public float Pitch => _pitch;

    /// <summary>The body's heading in degrees about up.</summary>
    public float Yaw => Transform.EulerAngles.Y;

    /// <summary>The joystick's deflection: x right, y forward, length at most 1; zero when not dragged.</summary>
    public Vector2 JoystickValue => _joystick;

    /// <summary>While set, look input (mouse, touch, stick) does not turn the view: something else turns it through <see cref="Turn"/>.</summary>
    public bool LookHeld;

    public bool WantsPointerCapture => CapturePointer && IsActiveAndEnabled && Time.TimeScale > 0f;

    protected internal override void OnEnabled()
    {
        if (CameraTransform.IsLive())
        {
            _cameraBaseEuler = CameraTransform!.LocalEulerAngles;
            _pitch = Math.Clamp(NormalizeAngle(_cameraBaseEuler.X), -MaxPitch, MaxPitch);
        }
        ResetMotion();
    }

    protected internal override void OnDisabled() => ResetMotion();

    private void ResetMotion()
    {
        _drag = Drag.None;
        _joystick = Vector2.Zero;
        LastMove = Vector2.Zero;
        LastDisplacement = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        var input = World.Input;
        var look = Vector2.Zero;
        TrackTouch(input, ref look);
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            LastMove = Vector2.Zero;
            LastDisplacement = Vector3.Zero;
            return;
        }

        look += input.LookDelta * LookSensitivity;
        var stick = new Vector2(DeadZone(input.GetGamepadAxis(GamepadAxis.RightX)), DeadZone(input.GetGamepadAxis(GamepadAxis.RightY)));
        look += stick * (GamepadLookSpeed * dt);
        if (InvertLook)
            look.Y = -look.Y;
        if (!LookHeld)
            Turn(look);

        var move = KeyMove(input)
            + new Vector2(DeadZone(input.GetGamepadAxis(GamepadAxis.LeftX)), -DeadZone(input.GetGamepadAxis(GamepadAxis.LeftY)))
            + _joystick
            + input.ScriptedMove;
        if (move.LengthSquared() > 1f)
            move = Vector2.Normalize(move);
        LastMove = move;
        Walk(move, dt);
    }

    /// <summary>Turns the view by <paramref name="look"/> degrees: X about world up (positive to the right), Y in pitch, within the pitch limit.</summary>
    public void Turn(Vector2 look)
    {
        if (look.X != 0f)
            Transform.RotateAboutWorldUp(look.X);
        if (look.Y == 0f)
            return;
        _pitch = Math.Clamp(_pitch + look.Y, -MaxPitch, MaxPitch);
        if (CameraTransform.IsLive())
            CameraTransform!.LocalEulerAngles = new Vector3(_pitch, _cameraBaseEuler.Y, _cameraBaseEuler.Z);
    }

    private void Walk(Vector2 move, float dt)
    {
        if (move == Vector2.Zero)
        {
            LastDisplacement = Vector3.Zero;
            return;
        }
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var wanted = (right * move.X + forward * move.Y) * (MoveSpeed * dt);
        var from = Transform.Position;
        var to = World.Physics.MoveCharacter(from, Radius, Height, wanted, SceneObject, stepOffset: StepOffset);
        Transform.Position = to;
        var moved = to - from;
        LastDisplacement = moved;
        DistanceWalked += new Vector2(moved.X, moved.Z).Length();
    }

    private static Vector2 KeyMove(InputState input)
    {
        var move = Vector2.Zero;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
            move.Y += 1f;
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
            move.Y -= 1f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
            move.X += 1f;
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
            move.X -= 1f;
        return move;
    }

    private void TrackTouch(InputState input, ref Vector2 look)
    {
        var controls = TouchControls;
        if (!controls.IsLive() || !controls!.ActiveInHierarchy || input.PointerCaptured || !input.IsPointerDown(PointerButton.Left))
        {
            _drag = Drag.None;
            _joystick = Vector2.Zero;
            return;
        }
        var ui = World.Ui;
        var point = ui.ScreenToReference(input.PointerPosition);
        if (input.WasPointerPressed(PointerButton.Left))
        {
            _drag = PressIn(ui.PressTarget, input.PointerPosition, JoystickArea) ? Drag.Joystick
                : PressIn(ui.PressTarget, input.PointerPosition, LookArea) ? Drag.Look
                : Drag.None;
            _dragStart = point;
            _dragLast = point;
        }
        switch (_drag)
        {
            case Drag.Joystick:
                var offset = (point - _dragStart) / MathF.Max(1f, JoystickRadius);
                if (offset.LengthSquared() > 1f)
                    offset = Vector2.Normalize(offset);
                _joystick = new Vector2(offset.X, -offset.Y);
                break;
            case Drag.Look:
                look += (point - _dragLast) * TouchLookSensitivity;
                _dragLast = point;
                break;
        }
    }

    /// <summary>
    /// A press belongs to an area when it landed on the area or on something inside it, or on nothing that
    /// catches presses (or on the container itself) inside the area's rectangle.
    /// </summary>
    private bool PressIn(SceneObject? target, Vector2 screenPoint, SceneObject? area)
    {
        if (!area.IsLive() || !area!.ActiveInHierarchy)
            return false;
        if (target != null)
        {
            if (target == area || area.IsAncestorOf(target))
                return true;
            if (target != TouchControls)
                return false;
        }
        return UiLayout.TryGetScreenBox(area, out var box) && box.Contains(screenPoint);
    }

    private float DeadZone(float value) => MathF.Abs(value) < GamepadDeadZone ? 0f : value;

    private static float NormalizeAngle(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees < -180f)
            degrees += 360f;
        return degrees;
    }
}
