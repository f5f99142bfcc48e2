namespace Dezar.Engine;

/// <summary>
/// Moves its object with the character mover and turns it and its camera, from on-screen touch controls and from
/// the keyboard, mouse and gamepad. Disabling it freezes the player at once.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    public float MoveSpeed = 3f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float LookSensitivity = 0.15f;

    public float Radius = 0.3f;

    public float Height = 1.7f;

    /// <summary>The camera object, turned up and down (the body turns left and right).</summary>
    public Transform? CameraTransform;
}
