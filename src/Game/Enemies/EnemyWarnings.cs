using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>
/// What tells the player the hunting enemy is coming before she strikes: her footsteps, heard from where she walks
/// (quieter far off, from her side, muffled through walls), the player's heartbeat and breathing rising as she
/// nears, and a sting the moment she first sees the player. Presentation only: it reads the enemy and plays sounds,
/// and follows the effects switch ("Sound").
/// </summary>
public class EnemyWarnings : Component
{
    /// <summary>Spatial; moved to her feet every frame.</summary>
    public AudioSource? footstepSource;
    public AudioSource? heartbeatSource;
    public AudioSource? breathingSource;
    public AudioSource? stingSource;
    public AudioClip? footstepClip;
    public AudioClip? heartbeatClip;
    public AudioClip? breathingClip;
    public AudioClip? stingClip;

    /// <summary>Metres she walks between two footsteps.</summary>
    public float stride = 0.8f;

    /// <summary>Metres: the heartbeat starts to be heard this far from her, and is at its loudest at <see cref="closeDistance"/>.</summary>
    public float dreadDistance = 16f;

    public float closeDistance = 2.5f;

    /// <summary>Seconds each enemy stands and looks at the player the first time she sees them close by.</summary>
    public float firstSightPause = 1.0f;

    public float heartbeatVolume = 0.9f;
    public float breathingVolume = 0.55f;

    private SceneObject? _enemy;
    private float _walked;
    private bool _stung;
    private bool _heard;
    private int _lastHealth = -1;

    /// <summary>0 with no enemy or far away, 1 at close range: how near she is.</summary>
    public float Dread { get; private set; }

    /// <summary>Dread from the distance: nothing beyond <paramref name="far"/>, rising as the square of the closeness.</summary>
    public static float DreadAt(float distance, float near, float far)
    {
        var t = Math.Clamp((far - distance) / MathF.Max(0.01f, far - near), 0f, 1f);
        return t * t;
    }

    protected override void OnFrame()
    {
        var manager = GameManager.instance.IsLive() ? GameManager.instance : null;
        var enemy = manager != null && manager.activeEnemy.IsLive() && manager.activeEnemy.ActiveInHierarchy ? manager.activeEnemy : null;
        var ai = enemy?.GetComponent<EnemyAiController>();
        if (!ReferenceEquals(enemy, _enemy))
        {
            _enemy = enemy;
            _walked = 0f;
            _stung = ai != null && ai.HasSeenPlayer;
            _heard = false;
            if (ai != null && !ai.HasSeenPlayer)
                ai.firstSightPause = firstSightPause;
        }
        var soundOn = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) == 0;
        var player = manager != null && manager.PlayerObj.IsLive() ? manager.PlayerObj.Transform : null;

        Dread = 0f;
        if (ai != null && ai.ActivateEnemy && player != null)
        {
            var feet = enemy!.Transform.Position;
            Dread = DreadAt(Vector3.Distance(feet, World.Audio.ListenerPosition), closeDistance, dreadDistance);
            Footsteps(ai, feet, soundOn);
            if (ai.HasSeenPlayer && !_stung)
            {
                _stung = true;
                Log.Write(FormattableString.Invariant(
                    $"enemy warnings: {enemy.Name} sees the player {Vector3.Distance(feet, player.Position):0.0} m away at {World.Clock.Time:0.00} s"));
                if (soundOn)
                    Play(stingSource, stingClip);
            }
        }
        if (manager != null)
        {
            var health = manager.GetPlayerHealth();
            if (_lastHealth >= 0 && health < _lastHealth)
                Log.Write(FormattableString.Invariant($"enemy warnings: the player's health fell to {health} at {World.Clock.Time:0.00} s"));
            _lastHealth = health;
        }
        Loop(heartbeatSource, heartbeatClip, soundOn ? heartbeatVolume * MathF.Sqrt(Dread) : 0f);
        Loop(breathingSource, breathingClip, soundOn ? breathingVolume * Dread : 0f);
    }

    private void Footsteps(EnemyAiController ai, Vector3 feet, bool soundOn)
    {
        if (!footstepSource.IsLive())
            return;
        footstepSource.Transform.Position = feet;
        var agent = ai.agent;
        var speed = agent.IsLive() ? new Vector2(agent.Velocity.X, agent.Velocity.Z).Length() : 0f;
        if (speed < 0.1f)
            return;
        _walked += speed * Time.DeltaTime;
        if (_walked < stride)
            return;
        _walked -= stride;
        if (!soundOn)
            return;
        Play(footstepSource, footstepClip);
        if (!_heard && footstepSource.EffectiveVolume > 0.05f)
        {
            _heard = true;
            Log.Write(FormattableString.Invariant(
                $"enemy warnings: her footsteps heard {Vector3.Distance(feet, World.Audio.ListenerPosition):0.0} m away at {World.Clock.Time:0.00} s{(footstepSource.Occluded ? ", through a wall" : "")}"));
        }
    }

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (!source.IsLive() || clip == null || !source.IsActiveAndEnabled)
            return;
        source.Clip = clip;
        source.Play();
    }

    private static void Loop(AudioSource? source, AudioClip? clip, float volume)
    {
        if (!source.IsLive() || clip == null || !source.IsActiveAndEnabled)
            return;
        source.Volume = volume;
        if (volume > 0.01f)
        {
            if (!source.IsPlaying)
            {
                source.Clip = clip;
                source.Loop = true;
                source.Play();
            }
        }
        else if (source.IsPlaying)
            source.Stop();
    }
}
