/*
 * Tells EventController whether a trigger hurts or heals the player.
 */
namespace Dezar.Game.Gameplay;

public enum HealthType
{
    none = 0,
    damage = 1,
    regen = 2,
}
