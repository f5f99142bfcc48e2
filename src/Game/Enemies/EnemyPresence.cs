using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>
/// The hunting enemy never strikes unseen. When she comes within <see cref="announceDistance"/> while out of the
/// player's view she announces herself: a whisper from where she stands and the screen's edge on her side darkening
/// in a pulse. Her blow turns the view towards her, a short strong pull, so the player sees who struck; each blow
/// is followed until she is on screen and the log says how long that took. Presentation only: the blows themselves
/// fall as the enemy decides.
/// </summary>
public class EnemyPresence : Component
{
    /// <summary>The player's view: the first-person camera.</summary>
    public Camera? view;

    /// <summary>Spatial; moved to her head as she is announced.</summary>
    public AudioSource? presenceSource;
    public AudioClip? presenceClip;

    /// <summary>Darkenings at the screen's left and right edges and all round it (behind the player).</summary>
    public Image? edgeLeft;
    public Image? edgeRight;
    public Image? edgeBehind;

    /// <summary>Metres: closer than this and unseen, she announces herself.</summary>
    public float announceDistance = 4f;

    /// <summary>Seconds before she may be announced again (one, once she has been seen meanwhile).</summary>
    public float announceInterval = 4f;

    /// <summary>Seconds an edge takes to darken and fade again.</summary>
    public float pulseTime = 1.2f;

    public float edgeAlpha = 0.9f;

    /// <summary>Seconds the view is pulled towards her after her blow, at up to <see cref="pullSpeed"/> degrees a second.</summary>
    public float pullTime = 0.45f;

    public float pullSpeed = 720f;

    /// <summary>Seconds a blow is followed for the log before it counts as unseen.</summary>
    public float followFor = 2f;

    /// <summary>The viewport's width over its height.</summary>
    public float aspect = 16f / 9f;

    private enum Side
    {
        Left,
        Right,
        Behind,
    }

    private SceneObject? _enemy;
    private int _blows;
    private float _sinceAnnounced = float.MaxValue;
    private bool _seenSinceAnnounced;
    private float _pulse;
    private Side _pulseSide;
    private float _pullLeft;
    private FirstPersonController? _held;
    private float _sinceBlow = -1f;
    private int _blowsSeenInTime;

    /// <summary>Blows followed so far, and of those, the ones after which she was on screen within half a second.</summary>
    public int BlowsFollowed { get; private set; }

    public int BlowsSeenInTime => _blowsSeenInTime;

    /// <summary>How many times she has announced herself.</summary>
    public int Announcements { get; private set; }

    protected override void OnFrame()
    {
        var manager = GameManager.instance.IsLive() ? GameManager.instance : null;
        var enemy = manager != null && manager.activeEnemy.IsLive() && manager.activeEnemy.ActiveInHierarchy ? manager.activeEnemy : null;
        var ai = enemy?.GetComponent<EnemyAiController>();
        var player = manager != null && manager.PlayerObj.IsLive() && manager.PlayerObj.SceneObject.ActiveInHierarchy ? manager.PlayerObj : null;
        var dt = Time.DeltaTime;
        if (!ReferenceEquals(enemy, _enemy))
        {
            _enemy = enemy;
            _blows = ai?.BlowsDealt ?? 0;
            _sinceBlow = -1f;
        }
        _sinceAnnounced += dt;
        if (ai != null && ai.ActivateEnemy && player != null && view.IsLive() && view.IsActiveAndEnabled)
            Watch(enemy!, ai, player, dt);
        else
            _pullLeft = 0f;
        if (_pullLeft <= 0f && _held.IsLive())
        {
            _held.LookHeld = false;
            _held = null;
        }
        _pulse = MathF.Max(0f, _pulse - dt);
        ShowEdges();
    }

    private void Watch(SceneObject enemy, EnemyAiController ai, CustomPlayerController player, float dt)
    {
        var head = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var seen = OnScreen(head, enemy, player.SceneObject);
        var distance = Vector2.Distance(new Vector2(head.X, head.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));

        // Seen since her last announcement, she announces herself again as soon as she is out of view: the player
        // who turns their back on her is told she is there.
        _seenSinceAnnounced |= seen;
        var due = _sinceAnnounced >= announceInterval || (_seenSinceAnnounced && _sinceAnnounced >= 1f);
        if (!seen && !ai.isStun && distance <= announceDistance && due)
        {
            _seenSinceAnnounced = false;
            _sinceAnnounced = 0f;
            Announcements++;
            Pulse(SideOf(head));
            if (presenceSource.IsLive() && presenceClip != null && presenceSource.IsActiveAndEnabled
                && GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) == 0)
            {
                presenceSource.Transform.Position = head;
                presenceSource.Clip = presenceClip;
                presenceSource.Play();
            }
            Log.Write(FormattableString.Invariant(
                $"enemy presence: {enemy.Name} announced {distance:0.0} m away, out of view ({SideOf(head).ToString().ToLowerInvariant()}), at {World.Clock.Time:0.00} s"));
        }

        if (ai.BlowsDealt > _blows)
        {
            _blows = ai.BlowsDealt;
            _pullLeft = pullTime;
            _sinceBlow = 0f;
            if (!seen)
                Pulse(SideOf(head));
        }
        var mover = player.GetComponent<FirstPersonController>();
        if (_pullLeft > 0f)
        {
            _pullLeft -= dt;
            if (mover != null)
            {
                // The pull has the view to itself for its moment: the player's own look waits.
                mover.LookHeld = true;
                _held = mover;
                PullTowards(mover, player, head, dt);
            }
            seen = OnScreen(head, enemy, player.SceneObject);
        }
        if (_sinceBlow >= 0f)
        {
            if (seen)
            {
                BlowsFollowed++;
                if (_sinceBlow <= 0.5f)
                    _blowsSeenInTime++;
                Log.Write(FormattableString.Invariant(
                    $"enemy presence: {enemy.Name}'s blow {_blows} seen after {_sinceBlow:0.00} s ({_blowsSeenInTime} of {BlowsFollowed} blows seen within 0.5 s)"));
                _sinceBlow = -1f;
            }
            else if ((_sinceBlow += dt) > followFor)
            {
                BlowsFollowed++;
                Log.Write(FormattableString.Invariant(
                    $"enemy presence: {enemy.Name}'s blow {_blows} not seen within {followFor:0.0} s ({_blowsSeenInTime} of {BlowsFollowed} blows seen within 0.5 s)"));
                _sinceBlow = -1f;
            }
        }
    }

    /// <summary>Whether the point lies well inside the view and nothing solid hides it.</summary>
    public bool OnScreen(Vector3 point, SceneObject? target, SceneObject? viewer)
    {
        if (!view.IsLive())
            return false;
        var eye = view.Transform.Position;
        var local = view.Transform.InverseTransformDirection(point - eye);
        if (local.Z <= view.NearPlane)
            return false;
        var tanHalf = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var x = local.X / (local.Z * tanHalf * aspect);
        var y = local.Y / (local.Z * tanHalf);
        return MathF.Abs(x) <= 0.9f && MathF.Abs(y) <= 0.9f && LineOfSight.IsClear(World.Physics, eye, point, viewer, target);
    }

    private Side SideOf(Vector3 point)
    {
        var local = view!.Transform.InverseTransformDirection(point - view.Transform.Position);
        var angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        return MathF.Abs(angle) > 120f ? Side.Behind : angle < 0f ? Side.Left : Side.Right;
    }

    private void Pulse(Side side)
    {
        _pulse = pulseTime;
        _pulseSide = side;
    }

    /// <summary>Turns the view towards the point: about world up, and in pitch, at up to <see cref="pullSpeed"/>.</summary>
    private void PullTowards(FirstPersonController mover, CustomPlayerController player, Vector3 point, float dt)
    {
        var eye = view!.Transform.Position;
        var to = point - eye;
        var forward = player.Transform.Forward;
        var yaw = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        yaw *= 180f / MathF.PI;
        yaw -= 360f * MathF.Floor((yaw + 180f) / 360f);
        var pitch = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * (180f / MathF.PI) - mover.Pitch;
        var step = pullSpeed * dt;
        mover.Turn(new Vector2(Math.Clamp(yaw, -step, step), Math.Clamp(pitch, -step, step)));
    }

    private void ShowEdges()
    {
        // Up fast, down slowly: a pulse of the edge on her side.
        var t = pulseTime > 0f ? 1f - _pulse / pulseTime : 1f;
        var alpha = _pulse > 0f ? edgeAlpha * (t < 0.2f ? t / 0.2f : (1f - t) / 0.8f) : 0f;
        SetEdge(edgeLeft, _pulseSide == Side.Left ? alpha : 0f);
        SetEdge(edgeRight, _pulseSide == Side.Right ? alpha : 0f);
        SetEdge(edgeBehind, _pulseSide == Side.Behind ? alpha : 0f);
    }

    private static void SetEdge(Image? edge, float alpha)
    {
        if (!edge.IsLive())
            return;
        var visible = alpha > 0.005f;
        if (edge.SceneObject.ActiveSelf != visible)
            edge.SceneObject.SetActive(visible);
        if (visible)
            edge.Color = edge.Color with { A = alpha };
    }
}
