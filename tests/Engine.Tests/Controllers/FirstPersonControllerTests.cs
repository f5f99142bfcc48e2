/*
 * Drives a FirstPersonController through simulated mouse, gamepad, pointer and key input and
 * checks the resulting yaw, pitch and motion. Each test builds its own Rig, writes to the world's
 * InputState and runs frames with T.Frames, since input takes effect only when a frame runs. Yaw
 * turns the body and pitch tilts the camera below it, so the two are checked on different objects.
 * Drags need at least two frames: one for the press, which sets the starting point, and one for
 * the movement.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Controllers;

public class FirstPersonControllerTests
{
    /// <summary>
    /// A player with a camera at 1.6 above its origin, plus a canvas with touch controls. LookArea
    /// fills the Controls object and the joystick overlaps part of it, so where a press lands
    /// decides whether it looks or walks.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            T = new SceneTestWorld();
            Body = T.Create("Player");
            Camera = T.Create("Camera", Body);
            Camera.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            Controller = Body.AddComponent<FirstPersonController>();
            Controller.CameraTransform = Camera.Transform;
            var canvas = T.Canvas();
            Controls = T.Create("Controls", canvas);
            var look = T.Create("LookArea", Controls);
            look.AddComponent<UiRect>().Fill();
            look.AddComponent<Image>().Color = Color.Clear;
            // The last vector is an offset from the centre of the canvas. The press points used in
            // the tests put that centre at (640, 360), so the joystick is centred on (200, 520).
            Joystick = T.Element("Joystick", Controls, new Vector2(300, 300), new Vector2(-440, 160));
            Joystick.AddComponent<Image>();
            Controller.TouchControls = Controls;
            Controller.LookArea = look;
            Controller.JoystickArea = Joystick;
        }

        public SceneTestWorld T { get; }
        public SceneObject Body { get; }
        public SceneObject Camera { get; }
        public SceneObject Controls { get; }
        public SceneObject Joystick { get; }
        public FirstPersonController Controller { get; }
        public InputState Input => T.World.Input;
    }

    /// <summary>
    /// Look input is scaled by 0.15 degrees per unit: 100 gives 15. An input of 1000 would give 150
    /// and is held at 80, and -5000 would give -750 and is held at -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 15f)]
    [InlineData(0f, 1000f, 80f)]
    [InlineData(0f, -5000f, -80f)]
    [InlineData(100f, 0f, 0f)]
    public void MouseLookTurnsTheBodyAndPitchesTheCameraWithinLimits(float dx, float dy, float pitch)
    {
        var rig = new Rig();
        rig.Input.AddLook(new Vector2(dx, dy));
        rig.T.Frames(1);
        Assert.Equal(pitch, rig.Controller.Pitch, 3);
        Assert.Equal(pitch, rig.Camera.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(dx * 0.15f, rig.Controller.Yaw, 2);
        // Positive yaw turns forward towards right; positive pitch looks down.
        Assert.Equal(MathF.Sin(VectorMath.Deg2Rad(dx * 0.15f)), rig.Body.Transform.Forward.X, 3);
        // The check on the camera's direction only bites for rows that look down; for a pitch of
        // zero or less the first half is already true.
        Assert.True(pitch <= 0 || rig.Camera.Transform.Forward.Y < 0);
        // The body must stay level however far the camera pitches.
        Assert.Equal(0f, rig.Body.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void RightStickTurnsAtItsSpeedOutsideTheDeadZone()
    {
        var rig = new Rig();
        // A deflection of 0.1 is inside the dead zone, so these ten frames must add nothing to the
        // 24 degrees measured later.
        rig.Input.SetGamepadAxis(GamepadAxis.RightX, 0.1f);
        rig.T.Frames(10);
        Assert.Equal(0f, rig.Controller.Yaw, 3);
        rig.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        rig.Input.SetGamepadAxis(GamepadAxis.RightY, -0.5f);
        rig.T.Frames(10);
        // Ten frames at full deflection turn 24 degrees, or 2.4 a frame. Half deflection gives
        // exactly half of that, so the value is not rescaled after the dead zone, and a negative Y
        // looks up.
        Assert.Equal(24f, rig.Controller.Yaw, 2);
        Assert.Equal(-12f, rig.Controller.Pitch, 2);
    }

    [Fact]
    public void DraggingInTheLookAreaLooksOnlyWhileTheControlsAreShown()
    {
        var rig = new Rig();
        rig.Input.SetPointer(new Vector2(900, 300));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.T.Frames(1);
        rig.Input.SetPointer(new Vector2(940, 320));
        rig.T.Frames(1);
        // The pointer moved by (40, 20), which makes 10 and 5 degrees: a quarter of a degree per
        // pixel.
        Assert.Equal(10f, rig.Controller.Yaw, 2);
        Assert.Equal(5f, rig.Controller.Pitch, 2);
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.T.Frames(1);

        // The button is released first, so the press that follows is a new one made while the
        // controls are hidden. Its drag of 100 pixels would add 25 degrees if it counted.
        rig.Controls.SetActive(false);
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.T.Frames(1);
        rig.Input.SetPointer(new Vector2(1040, 320));
        rig.T.Frames(1);
        Assert.Equal(10f, rig.Controller.Yaw, 2);
    }

    [Fact]
    public void APressOnAButtonOverTheLookAreaDoesNotLook()
    {
        var rig = new Rig();
        var clicks = 0;
        // The button is centred 400 to the right of the canvas centre, at (1040, 360), and reaches
        // 50 to each side. The pointer moves by (20, 10) at most, so it stays on the button and
        // the release counts as a click.
        rig.T.Button("useBtn", rig.Controls, new Vector2(100, 100), new Vector2(400, 0)).AddListener(() => clicks++);
        rig.Input.SetPointer(new Vector2(1040, 360));
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.T.Frames(1);
        rig.Input.SetPointer(new Vector2(1060, 370));
        rig.T.Frames(1);
        rig.Input.SetPointer(new Vector2(1040, 360));
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.T.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, rig.Controller.Yaw, 3);
    }

    [Fact]
    public void DisabledControllerIgnoresInputAndKeepsNoMotion()
    {
        var rig = new Rig();
        rig.Input.AddLook(new Vector2(100, 0));
        rig.T.Frames(1);
        rig.Controller.Enabled = false;
        // Mouse, key and scripted movement are all supplied while the controller is off; yaw must
        // stay at the 15 degrees gained before, and neither pitch nor position may change.
        rig.Input.AddLook(new Vector2(100, 100));
        rig.Input.SetKey(Key.W, true);
        rig.Input.ScriptedMove = new Vector2(1, 1);
        rig.T.Frames(5);
        Assert.Equal(15f, rig.Controller.Yaw, 2);
        Assert.Equal(0f, rig.Controller.Pitch, 3);
        Assert.Equal(Vector2.Zero, rig.Controller.LastMove);
        Assert.Equal(Vector3.Zero, rig.Body.Transform.Position);
        Assert.False(rig.Controller.WantsPointerCapture);
        rig.Controller.Enabled = true;
        Assert.True(rig.Controller.WantsPointerCapture);
        // The controller is enabled again here, so the stopped clock alone makes it give up the
        // pointer.
        rig.T.World.Clock.TimeScale = 0f;
        Assert.False(rig.Controller.WantsPointerCapture);
    }

    [Fact]
    public void JoystickDeflectionFollowsTheDragFromThePress()
    {
        var rig = new Rig();
        // With game time standing still nothing walks, so the deflection can be read without the character mover.
        rig.T.World.Clock.TimeScale = 0f;
        // The centre of the joystick area, worked out from its offset in Rig. The deflection is
        // measured from the point of the press, so pressing here gives zero.
        var centre = new Vector2(200, 520);
        rig.Input.SetPointer(centre);
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.T.Frames(1);
        Assert.Equal(Vector2.Zero, rig.Controller.JoystickValue);
        rig.Input.SetPointer(centre + new Vector2(40, 0));
        rig.T.Frames(1);
        // 40 pixels give half deflection, so 80 give full.
        Assert.Equal(new Vector2(0.5f, 0f), rig.Controller.JoystickValue);
        rig.Input.SetPointer(centre + new Vector2(0, -400));
        rig.T.Frames(1);
        // Pointer Y grows downwards, so dragging up by 400 counts as forward, and the length is
        // capped at 1.
        Assert.Equal(new Vector2(0f, 1f), rig.Controller.JoystickValue);
        Assert.Equal(Vector2.Zero, rig.Controller.LastMove);
        Assert.Equal(0f, rig.Controller.Yaw, 3);
        rig.Input.SetPointerButton(PointerButton.Left, false);
        rig.T.Frames(1);
        Assert.Equal(Vector2.Zero, rig.Controller.JoystickValue);

        // A press outside the joystick area looks instead of walking.
        rig.Input.SetPointer(new Vector2(900, 200));
        // The joystick area spans 50 to 350 across and 370 to 670 down, so (900, 200) lies well
        // outside it.
        rig.Input.SetPointerButton(PointerButton.Left, true);
        rig.T.Frames(1);
        rig.Input.SetPointer(new Vector2(900, 100));
        rig.T.Frames(1);
        Assert.Equal(Vector2.Zero, rig.Controller.JoystickValue);
    }
}
