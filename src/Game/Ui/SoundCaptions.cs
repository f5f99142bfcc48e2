using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Ui;

/// <summary>
/// Captions for the sounds that carry meaning ("[a bell rings]", "[footsteps upstairs]"), shown on their own line
/// while the player has captions on (the preferences key "Captions" = 1). A caption lasts a few seconds; the same
/// caption again only keeps it up.
/// </summary>
public class SoundCaptions : Component
{
    public Text? label;
    public float duration = 2.5f;

    private float _left;
    private string? _pending;
    private Action<AudioSource, AudioClip>? _onPlayed;

    public string Current => label.IsLive() && label.SceneObject.ActiveSelf ? label.Value : "";

    public static bool CaptionsOn => GameConfiguration.GetIntegerKeyValue(PlayerSettings.CaptionsKey) == 1;

    protected override void OnEnabled()
    {
        _onPlayed ??= OnPlayed;
        World.Audio.Played += _onPlayed;
    }

    protected override void OnDisabled()
    {
        if (_onPlayed != null)
            World.Audio.Played -= _onPlayed;
    }

    protected override void OnFrame()
    {
        if (_pending != null)
        {
            if (!PanelOpen())
                Show(_pending);
            _pending = null;
        }
        if (_left <= 0f)
            return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && label.IsLive())
            label.SceneObject.SetActive(false);
    }

    private void OnPlayed(AudioSource source, AudioClip clip)
    {
        if (!CaptionsOn || !label.IsLive())
            return;
        var caption = CaptionOf(clip.Name, source.Transform.Position - World.Audio.ListenerPosition, World.Audio.ListenerRight, source.Spatial);
        if (caption == null)
            return;
        if (!source.Spatial)
        {
            // A sound with no place may be a panel's own sting (the objective panel screams as it opens): it is
            // captioned at the next frame unless a panel has opened by then.
            _pending = caption;
            return;
        }
        Show(caption);
    }

    private void Show(string caption)
    {
        if (!label.IsLive())
            return;
        if (!ReferenceEquals(label.Value, caption) || !label.SceneObject.ActiveSelf)
        {
            label.Value = caption;
            label.SceneObject.SetActive(true);
        }
        _left = duration;
    }

    private static bool PanelOpen()
    {
        var ui = UiController.instance;
        return ui.IsLive() && (Open(ui.ObjectivePanel) || Open(ui.GamePausePanel) || Open(ui.GameOverPanel)
            || Open(ui.GameCompletePanel) || Open(ui.RateUSPanel));
    }

    private static bool Open(SceneObject? panel) => panel.IsLive() && panel.ActiveInHierarchy;

    /// <summary>The caption of a clip, or none for sounds that say nothing (clicks, the music). A spatial sound says
    /// where it comes from: upstairs, downstairs, behind, to the left or right.</summary>
    public static string? CaptionOf(string clipName, Vector3 offset, Vector3 listenerRight, bool spatial) => clipName switch
    {
        "enemy_footstep" => spatial ? Footsteps[Direction(offset, listenerRight)] : "[footsteps]",
        "bell" => "[a bell rings]",
        "door_creak" => spatial ? DoorOpens[Direction(offset, listenerRight)] : "[a door creaks]",
        "main_door" => "[a heavy door slams]",
        "child_laugh" => "[a child giggles]",
        "witch_cackle" => "[the Dezar cackles]",
        "scream" => "[a scream]",
        "ghost_whisper" => spatial ? Whispers[Direction(offset, listenerRight)] : "[whispering]",
        "enemy_attack" => "[a snarl]",
        "enemy_hurt" => "[the Dezar shrieks]",
        "sting" => "[she has seen you]",
        "heartbeat" => "[your heart pounds]",
        "key_beep" => "[a beep]",
        _ => null,
    };

    private static readonly string[] Footsteps =
    {
        "[footsteps upstairs]", "[footsteps downstairs]", "[footsteps right beside you]", "[footsteps behind you]",
        "[footsteps to your right]", "[footsteps to your left]", "[footsteps ahead]",
    };

    private static readonly string[] DoorOpens =
    {
        "[a door opens upstairs]", "[a door opens downstairs]", "[a door opens right beside you]", "[a door opens behind you]",
        "[a door opens to your right]", "[a door opens to your left]", "[a door opens ahead]",
    };

    private static readonly string[] Whispers =
    {
        "[whispering upstairs]", "[whispering downstairs]", "[whispering right beside you]", "[whispering behind you]",
        "[whispering to your right]", "[whispering to your left]", "[whispering ahead]",
    };

    /// <summary>Where a sound comes from, as an index of the caption tables: upstairs, downstairs, beside, behind, right, left, ahead.</summary>
    private static int Direction(Vector3 offset, Vector3 right)
    {
        if (offset.Y > 2f)
            return 0;
        if (offset.Y < -2f)
            return 1;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        if (flat.LengthSquared() < 4f)
            return 2;
        flat = Vector3.Normalize(flat);
        var forward = new Vector3(-right.Z, 0f, right.X);
        var side = Vector3.Dot(flat, right);
        var ahead = Vector3.Dot(flat, forward);
        if (ahead < -0.5f)
            return 3;
        if (side > 0.5f)
            return 4;
        if (side < -0.5f)
            return 5;
        return 6;
    }
}
