using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Ui;

/// <summary>
/// Hiding feels like hiding: while the player hides, the view is framed by the edges of the hide-out's doors (an
/// overlay of the interface), and the player can look around a little — the hide-out's camera turns within
/// <see cref="maxYaw"/> and <see cref="maxPitch"/> of where it was set, by the mouse, the arrow or WASD keys and the
/// right stick. Leaving puts the camera back as it was.
/// </summary>
public class HidingView : Component
{
    public SceneObject? frame;
    public float maxYaw = 28f;
    public float maxPitch = 14f;

    /// <summary>Degrees a second while a key or the stick is held.</summary>
    public float keySpeed = 45f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float mouseSensitivity = 0.12f;

    private Transform? _camera;
    private Quaternion _baseRotation;
    private Vector2 _look;

    /// <summary>The look away from the hide-out camera's own direction: x right, y down, in degrees.</summary>
    public Vector2 Look => _look;

    protected override void OnFrame()
    {
        var manager = GameManager.instance.IsLive() ? GameManager.instance : null;
        var hiding = manager != null && manager.PlayerHiding() && manager.HideOutCamera.IsLive() && manager.HideOutCamera.ActiveInHierarchy;
        if (frame.IsLive() && frame.ActiveSelf != hiding)
            frame.SetActive(hiding);
        var camera = hiding ? manager!.HideOutCamera!.Transform : null;
        if (!ReferenceEquals(camera, _camera))
        {
            Restore();
            _camera = camera;
            if (camera != null)
                _baseRotation = camera.LocalRotation;
            _look = Vector2.Zero;
        }
        if (_camera == null || Time.DeltaTime <= 0f)
            return;

        var input = World.Input;
        var turn = input.LookDelta * mouseSensitivity;
        if (!input.PointerCaptured)
            turn += input.PointerDelta * mouseSensitivity;
        var keys = Vector2.Zero;
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
            keys.X -= 1f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
            keys.X += 1f;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
            keys.Y -= 1f;
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
            keys.Y += 1f;
        keys += new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY));
        turn += keys * (keySpeed * Time.DeltaTime);
        _look = new Vector2(Math.Clamp(_look.X + turn.X, -maxYaw, maxYaw), Math.Clamp(_look.Y + turn.Y, -maxPitch, maxPitch));
        _camera.LocalRotation = _baseRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _look.X * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _look.Y * MathF.PI / 180f);
    }

    private void Restore()
    {
        if (_camera.IsLive())
            _camera.LocalRotation = _baseRotation;
        _camera = null;
    }
}
