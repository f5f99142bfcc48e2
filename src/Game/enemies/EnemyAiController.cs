/*
 * Holds an enemy's tuning values, scene references and current state. The public fields start with
 * usable numbers (15 for distanceRange, 10 for targetDetectionRange) that can be replaced per
 * enemy, while the private ones can be changed only from inside the class. The object references
 * start as null, so they need assigning before use.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The hunting enemy: heads for its event, scans for the player, chases, attacks, waits and vanishes.</summary>
public class EnemyAiController : Component
{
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
    /// <summary>
    /// Starts as an empty array, not null, so its length can be read before anything is assigned.
    /// An index such as the one AIisStun takes is valid only from 0 to Length - 1.
    /// </summary>
    public SceneObject[] DamageEffect = Array.Empty<SceneObject>();
    public bool ActivateEnemy;
    private bool reachedEventPos;
    private bool moveTowardsEvent;
    public bool isAttacking;
    private bool appliedDamage;
    public bool isStun;
    public float stunDuration = 10.0f;
    private int timer;
    private bool droppedTrap;
    private Vector3 trapPosition;
    private int tempIndex;

    public void AssignEventPosition(Vector3 initPos, bool active, SceneObject obj) { }
    public void AIisStun(int dmgParticleIndex) { }
    public void EnableAIController() { }
    public void HideDamageParticle() { }
    public void DestroyAi() { }
}
