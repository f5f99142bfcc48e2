using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>Spins a pickup about the vertical axis, <see cref="speed"/> degrees per second of game time.</summary>
public class ItemRotationScript : Component
{
    public int speed = 50;

    protected override void OnPhysicsStep() => Transform.RotateAboutWorldUp(speed * Time.FixedStep);
}
