/*
 * Numbers the enemy kinds explicitly; an unset field reads as none, zero.
 */
namespace Dezar.Game.Enemies;

public enum EnemyType
{
    none = 0,
    witch = 1,
    child = 2,
}
