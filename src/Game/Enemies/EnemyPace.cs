using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>
/// Level data: how much faster than its template an enemy called in this level walks. The event zones apply it to
/// the enemy they call, so later levels can hunt harder with the same witch and child.
/// </summary>
public class EnemyPace : Component
{
    /// <summary>Multiplies the speed and acceleration of the enemy's navigation agent; 1 keeps the template's.</summary>
    public float SpeedScale = 1f;

    public void ApplyTo(SceneObject enemy)
    {
        var agent = enemy.GetComponent<NavAgent>();
        if (agent == null || !(SpeedScale > 0f) || !float.IsFinite(SpeedScale))
            return;
        agent.Speed *= SpeedScale;
        agent.Acceleration *= SpeedScale;
    }
}
