using System.Globalization;
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>The hunting enemy: heads for its event, scans for the player, chases, attacks, waits and vanishes.</summary>
public class EnemyAiController : Component
{
    private const string Blend = "Blend";

    public EnemyType enemyType;
    public Transform? target;
    public NavAgent? agent;
    public Vector3 eventObjPos;
    private Vector3 initalPosition;
    public Animator? animator;
    public int distanceRange = 15;
    public int targetDetectionRange = 10;
    public float targetDetectionRate = 1.0f;
    public float waitingTime = 5.0f;
    public int damageApplied = 30;
    public bool canDropTrap;
    public SceneObject? trapObj;
    public SceneObject? DestroyEffect;
    public SceneObject[] DamageEffect = Array.Empty<SceneObject>();
    public bool ActivateEnemy;
    private bool reachedEventPos;
    private bool moveTowardsEvent;
    public bool isAttacking;
    private bool appliedDamage;

    // A cycle past its distance check deals its blow whatever happens next; while one is under way no second
    // attack may start beside it, or a player who steps out of reach and back is hit twice as often.
    private Routine? damageCycle;
    public bool isStun;
    public float stunDuration = 10.0f;
    private int timer;
    private bool droppedTrap;
    private Vector3 trapPosition;
    private int tempIndex;

    private readonly List<Collider> _scan = new();

    /// <summary>Seconds she stands and looks at the player the first time she sees them close by (0: not at all; the
    /// enemy warnings set it), so that the player who turns meets her face before her first blow.</summary>
    public float firstSightPause;

    /// <summary>Metres: "close by" for that first look.</summary>
    public float firstSightRange = 6f;

    /// <summary>Seconds she stands at a door she opens before she walks through: the leaf swings clear.</summary>
    public float doorOpeningTime = 0.9f;

    private NavGate? _openingDoor;
    private float _doorLeft;

    private bool _hasSeenPlayer;
    private bool _lookedAtPlayer;
    private float _lookingFor;

    /// <summary>Blows she has dealt the player since she came (presentation: the view turns to her at each).</summary>
    public int BlowsDealt { get; private set; }

    /// <summary>Whether she has seen the player since she came (presentation: the sting, the first look).</summary>
    public bool HasSeenPlayer => _hasSeenPlayer;

    /// <summary>Whether she stands for her first look at the player now.</summary>
    public bool IsLookingAtPlayer => _lookingFor > 0f;

    public void AssignEventPosition(Vector3 initPos, bool active, SceneObject? obj)
    {
        initalPosition = initPos;
        eventObjPos = obj.IsLive() ? obj.Transform.Position : Vector3.Zero;
        var door = obj.IsLive() ? obj.GetComponent<DoorController>() : null;
        trapPosition = door != null && door.TrapPosition.IsLive() ? door.TrapPosition.Position : eventObjPos;
        ActivateEnemy = active;
    }

    protected override void OnFirstFrame() => StartRoutine(CheckForPlayerVisibility());

    protected override void OnFrame()
    {
        var manager = GameManager.instance;
        if (!ActivateEnemy)
        {
            isAttacking = false;
            Towards(0f, 0.2f);
            return;
        }
        if (isStun)
        {
            if (agent.IsLive())
                agent.IsStopped = true;
            Towards(0f, 0.2f);
            return;
        }
        if (!agent.IsLive() || !manager.IsLive())
            return;
        if (AtDoor())
            return;

        if (!target.IsLive())
        {
            isAttacking = false;
            manager.isAIFollowingPlayer(false);
            target = null;
            agent.Destination = !VectorMath.IsZero(eventObjPos) ? eventObjPos : initalPosition;
            if (agent.Velocity.LengthSquared() != 0f)
                Towards(0.5f, 0.1f);
            else
                Towards(0f, 0.2f);

            if (!moveTowardsEvent)
            {
                if (reachedEventPos)
                    return;
                agent.Destination = eventObjPos;
                Towards(0.5f, 0.1f);
                moveTowardsEvent = true;
                return;
            }
            if (reachedEventPos)
                return;
            if (Vector3.Distance(Transform.Position, eventObjPos) < agent.StoppingDistance || CutOffFromEvent())
            {
                timer = 0;
                reachedEventPos = true;
                moveTowardsEvent = false;
                StartRoutine(WaitingForPlayer());
            }
            return;
        }

        if (FirstLook())
            return;
        if (!(agent.RemainingDistance < distanceRange) || target.Tag != "Player" || manager.PlayerHiding() || CutOff(target.Position))
        {
            isAttacking = false;
            manager.isAIFollowingPlayer(false);
            target = null;
            agent.Destination = !VectorMath.IsZero(eventObjPos) ? eventObjPos : initalPosition;
            return;
        }
        if (agent.PathPending)
        {
            manager.isAIFollowingPlayer(false);
            target = null;
            agent.Destination = initalPosition;
            return;
        }
        manager.isAIFollowingPlayer(true);
        agent.Destination = target.Position;
        if (!(agent.RemainingDistance <= agent.StoppingDistance))
        {
            isAttacking = false;
            Towards(0.5f, 0.1f);
            return;
        }
        if (!isAttacking && !appliedDamage && !(damageCycle?.IsRunning ?? false) && agent.HasPath)
        {
            var toTarget = target.Position - Transform.Position;
            toTarget.Y = 0f;
            if (toTarget.LengthSquared() > 1e-8f)
                Transform.LookAt(Transform.Position + toTarget, Vector3.UnitY);
            isAttacking = true;
            appliedDamage = true;
            damageCycle = StartRoutine(ApplyDamageToPlayer());
        }
        Towards(1f, 0.1f);
    }

    /// <summary>
    /// A shut door on her way: the agent halts at its leaf. One she may open she opens and stands while the leaf
    /// swings; then its gate opens and she walks on. One closed to her is locked for her paths, which go round it.
    /// Returns whether she stands at a door this frame.
    /// </summary>
    private bool AtDoor()
    {
        if (_openingDoor != null)
        {
            if (!_openingDoor.IsLive())
            {
                _openingDoor = null;
                agent!.IsStopped = false;
                return false;
            }
            _doorLeft -= Time.DeltaTime;
            agent!.IsStopped = true;
            Towards(0f, 0.2f);
            if (_doorLeft > 0f)
                return true;
            DoorPassage.Opened(_openingDoor.SceneObject);
            _openingDoor = null;
            agent.IsStopped = false;
            return false;
        }
        // A player just behind a shut door is within her reach before she comes to its leaf: the door comes first.
        var gate = agent!.BlockingGate
            ?? (target.IsLive() && Planar(target.Position, Transform.Position) <= 5f ? ClosedGateBetween(Transform.Position, target.Position) : null);
        if (gate == null)
            return false;
        var door = gate.SceneObject;
        if (!DoorPassage.OpensForEnemy(door))
        {
            gate.State = NavGateState.Locked;
            agent.Destination = agent.Destination;
            return false;
        }
        _openingDoor = gate;
        _doorLeft = doorOpeningTime;
        agent.IsStopped = true;
        var towards = door.Transform.Position - Transform.Position;
        towards.Y = 0f;
        if (towards.LengthSquared() > 1e-8f)
            Transform.LookAt(Transform.Position + towards, Vector3.UnitY);
        DoorPassage.OpenByEnemy(door, GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) == 0);
        Log.Write(FormattableString.Invariant($"{SceneObject.Name} opens {door.Name} at {World.Clock.Time:0.00} s"));
        Towards(0f, 0.2f);
        return true;
    }

    private NavGate? ClosedGateBetween(Vector3 from, Vector3 to)
    {
        var surface = agent.IsLive() ? agent.Surface : null;
        if (surface == null)
            return null;
        var gates = surface.Gates;
        for (var i = 0; i < gates.Count; i++)
            if (gates[i].HaltsAgents && gates[i].Entry(from, to, 0f, out _))
                return gates[i];
        return null;
    }

    /// <summary>Whether a locked door or boards close her way to <paramref name="goal"/> (the path asked for it ends at them).</summary>
    private bool CutOff(Vector3 goal)
    {
        return agent.IsLive() && agent.IsPathBarred && Planar(agent.PathGoal, goal) <= 0.5f;
    }

    /// <summary>
    /// Her event lies beyond a locked door and she has come as near as she can: she waits there as if she had
    /// reached it, and vanishes in time, instead of standing at the door for good holding the level's one enemy.
    /// </summary>
    private bool CutOffFromEvent() => CutOff(eventObjPos) && agent!.RemainingDistance <= agent.StoppingDistance;

    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Her first sight of the player at close range: the first frame she follows the player within
    /// <see cref="firstSightRange"/> with nothing solid between them, she stops, turns to face them and stands for <see cref="firstSightPause"/>; then
    /// the chase goes on as before. Returns whether she stands this frame.
    /// </summary>
    private bool FirstLook()
    {
        _hasSeenPlayer = true;
        if (!_lookedAtPlayer && target.IsLive() && target.Tag == "Player"
            && Vector3.Distance(target.Position, Transform.Position) <= firstSightRange && InPlainSight(target))
        {
            _lookedAtPlayer = true;
            _lookingFor = firstSightPause;
            if (firstSightPause > 0f)
                Log.Write(FormattableString.Invariant(
                    $"{SceneObject.Name} stops to look at the player {Vector3.Distance(target.Position, Transform.Position):0.0} m away at {World.Clock.Time:0.00} s"));
        }
        if (_lookingFor <= 0f)
            return false;
        _lookingFor -= Time.DeltaTime;
        var toTarget = target!.Position - Transform.Position;
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() > 1e-8f)
            Transform.LookAt(Transform.Position + toTarget, Vector3.UnitY);
        if (agent.IsLive())
            agent.IsStopped = _lookingFor > 0f;
        Towards(0f, 0.2f);
        return _lookingFor > 0f;
    }

    /// <summary>Whether nothing solid stands between her eyes and the player's (trigger volumes do not hide).</summary>
    private bool InPlainSight(Transform player) =>
        LineOfSight.IsClear(World.Physics, Transform.Position + new Vector3(0f, 1.5f, 0f), player.Position + new Vector3(0f, 1.5f, 0f), null, player.SceneObject);

    private void Towards(float value, float damping)
    {
        if (animator.IsLive())
            animator.SetFloat(Blend, value, damping, Time.DeltaTime);
    }

    /// <summary>Scans the detection sphere for the player once every <see cref="targetDetectionRate"/> seconds.</summary>
    private IEnumerator<Wait> CheckForPlayerVisibility()
    {
        var manager = GameManager.instance;
        var skip = !manager.IsLive() || manager.PlayerHiding() || (target.IsLive() && target.Tag == "Player");
        if (!skip)
        {
            _scan.Clear();
            World.Physics.OverlapSphere(Transform.Position, targetDetectionRange, _scan);
            // Only this run reads the list until it ends; the next run starts after it.
            for (var i = 0; i < _scan.Count; i++)
            {
                var collider = _scan[i];
                if (!collider.IsLive() || collider.Tag != "Player")
                    continue;
                manager!.isAIFollowingPlayer(true);
                target = collider.Transform;
                if (agent.IsLive())
                    agent.Destination = collider.Transform.Position;
                reachedEventPos = false;
                yield return Wait.ForSeconds(targetDetectionRate);
            }
        }
        yield return Wait.ForSeconds(targetDetectionRate);
        StartRoutine(CheckForPlayerVisibility());
    }

    private IEnumerator<Wait> ApplyDamageToPlayer()
    {
        var manager = GameManager.instance;
        if (!target.IsLive() || target.Tag != "Player" || !manager.IsLive() || manager.GetPlayerHealth() < 1 || isStun || !isAttacking
            || target.SceneObject.GetComponent<CustomPlayerController>() == null)
            yield break;
        var d = Vector3.Distance(target.Position, Transform.Position);
        Log.Write("This is the distance between player and AI : " + d.ToString(CultureInfo.InvariantCulture));
        if (!(d <= 5.0f))
            yield break;
        yield return Wait.ForSeconds(0.5f);
        BlowsDealt++;
        manager.lastBlowBy = enemyType;
        manager.PlayerHealthUpdate(damageApplied, true);
        yield return Wait.ForSeconds(1.5f);
        appliedDamage = false;
        damageCycle = StartRoutine(ApplyDamageToPlayer());
    }

    private IEnumerator<Wait> WaitingForPlayer()
    {
        yield return Wait.ForSeconds(1f);
        timer++;
        if ((float)timer != waitingTime)
        {
            StartRoutine(WaitingForPlayer());
            yield break;
        }
        timer = 0;
        if (!droppedTrap && canDropTrap && trapObj.IsLive())
        {
            World.Clone(trapObj, trapPosition, Quaternion.Identity).SetActive(true);
            droppedTrap = true;
        }
        if (!target.IsLive() && reachedEventPos)
        {
            reachedEventPos = false;
            moveTowardsEvent = false;
            if (DestroyEffect.IsLive())
            {
                DestroyEffect.SetActive(true);
                DestroyEffect.Transform.Detach();
            }
            if (GameManager.instance.IsLive())
                GameManager.instance.PlayEnemySound();
            CallAfter(DestroyAi, 0.1f);
        }
        else
            timer = 0;
    }

    public void AIisStun(int dmgParticleIndex)
    {
        isStun = true;
        isAttacking = false;
        appliedDamage = false;
        tempIndex = dmgParticleIndex;
        if (dmgParticleIndex >= 0 && dmgParticleIndex < DamageEffect.Length && DamageEffect[dmgParticleIndex].IsLive())
            DamageEffect[dmgParticleIndex].SetActive(true);
        CallAfter(HideDamageParticle, 1.0f);
        if (GameManager.instance.IsLive())
            GameManager.instance.DisappearEnemy(stunDuration);
    }

    public void EnableAIController()
    {
        isStun = false;
        if (agent.IsLive())
            agent.IsStopped = false;
        StartRoutine(WaitingForPlayer());
    }

    public void HideDamageParticle()
    {
        if (tempIndex >= 0 && tempIndex < DamageEffect.Length && DamageEffect[tempIndex].IsLive())
            DamageEffect[tempIndex].SetActive(false);
    }

    public void DestroyAi()
    {
        if (GameManager.instance.IsLive())
            GameManager.instance.RemoveActiveEnemy();
        Destroy(SceneObject);
    }
}
