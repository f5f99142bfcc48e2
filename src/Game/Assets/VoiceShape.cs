using System.Numerics;

namespace Dezar.Game.Assets;

/// <summary>How one vocal burst moves: its pitch contour, roughness, breathiness, vowel (three formants) and
/// loudness. Laughs, cackles, grunts, shrieks, screams and whispers are all bursts of this kind.</summary>
internal sealed class VoiceShape
{
    public float PitchStart = 200f;
    public float PitchPeak = 200f;
    public float PitchEnd = 200f;

    /// <summary>Where the pitch peaks, as a fraction of the burst.</summary>
    public float PeakAt = 0.5f;

    public float VibratoRate;

    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public float VibratoDepth;

    /// <summary>Random change of pitch from one glottal period to the next, as a fraction.</summary>
    public float Jitter;

    /// <summary>0 fully voiced, 1 a whisper.</summary>
    public float Breath;

    /// <summary>Seconds of breath ("h") at the onset before the voice sets in.</summary>
    public float AspirationLead;

    public Vector3 FormantsStart = new(700f, 1200f, 2600f);
    public Vector3 FormantsEnd = new(700f, 1200f, 2600f);
    public Vector3 FormantGains = new(1f, 0.6f, 0.4f);
    public float FormantQ = 6f;

    public float Attack = 0.01f;
    public float Release = 0.05f;
    public float TremoloRate;
    public float TremoloDepth;
    public float Amplitude = 1f;
}
