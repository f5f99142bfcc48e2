using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>
/// Matches a character's walk to its agent: the "Walk" parameter follows how fast the agent really moves, and the
/// clip plays at the speed at which the feet, <see cref="StrideLength"/> apart each cycle, keep pace with the
/// floor, so they do not slide. "Stun" follows the enemy's stun, with "Scream" for its first moments; "Laugh"
/// comes for a moment after the player is hurt within <see cref="LaughReach"/> of the enemy: its hit. The clip's own "Blend" tracks, driven by the AI, pick between standing,
/// walking and the lunge of the attack.
/// </summary>
public sealed class GaitDriver : Component
{
    public NavAgent? agent;

    public Animator? animator;

    public EnemyAiController? enemy;

    /// <summary>Metres the character moves in one cycle of the clip (two steps).</summary>
    public float StrideLength = 1.2f;

    /// <summary>Seconds one cycle of the clip lasts at playback speed 1.</summary>
    public float CycleLength = 1f;

    /// <summary>The speed at which the walk is at full weight.</summary>
    public float WalkSpeed = 1.2f;

    /// <summary>Seconds of the scream when a shot stuns the enemy, before the stagger alone.</summary>
    public float ScreamTime = 0.7f;

    /// <summary>Seconds of the laugh after a hit.</summary>
    public float LaughTime = 1.2f;

    /// <summary>How near the player is hurt for the hurt to count as this enemy's hit, in metres.</summary>
    public float LaughReach = 3f;

    private bool _wasStunned;
    private double _screamUntil;
    private double _laughUntil;
    private int _lastHealth = -1;

    protected override void OnFrame()
    {
        if (!animator.IsLive() || !agent.IsLive())
            return;
        var v = agent.Velocity;
        var speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        animator.SetFloat("Walk", Math.Clamp(speed / WalkSpeed, 0f, 1f), 0.15f, Time.DeltaTime);
        // Standing, the idle sway plays at its own pace; moving, the cycle keeps pace with the ground.
        animator.Speed = speed > 0.05f ? MathF.Max(speed / StrideLength * CycleLength, 0.3f) : 1f;
        if (!enemy.IsLive())
            return;
        if (enemy.isStun && !_wasStunned)
            _screamUntil = Time.Time + ScreamTime;
        _wasStunned = enemy.isStun;
        animator.SetFloat("Stun", enemy.isStun ? 1f : 0f, 0.1f, Time.DeltaTime);
        animator.SetFloat("Scream", Time.Time < _screamUntil ? 1f : 0f, 0.08f, Time.DeltaTime);
        var manager = GameManager.instance;
        var player = manager.IsLive() ? manager.PlayerObj : null;
        var health = player.IsLive() ? manager!.GetPlayerHealth() : -1;
        if (_lastHealth >= 0 && health >= 0 && health < _lastHealth && !enemy.isStun
            && Vector3.DistanceSquared(player!.Transform.Position, Transform.Position) <= LaughReach * LaughReach)
            _laughUntil = Time.Time + LaughTime;
        _lastHealth = health;
        animator.SetFloat("Laugh", Time.Time < _laughUntil ? 1f : 0f, 0.15f, Time.DeltaTime);
    }
}
