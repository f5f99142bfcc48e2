namespace Dezar.Engine.Audio;

/// <summary>A sound as samples: mono or interleaved stereo floats in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    private AudioClip? _muffled;

    /// <summary>
    /// The clip as heard through a wall: its highs taken off by two one-pole low-passes at about 600 Hz. Made on
    /// first use and kept.
    /// </summary>
    public AudioClip Muffled => _muffled ??= MakeMuffled();

    private AudioClip MakeMuffled()
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * 600f / SampleRate);
        var output = new float[Samples.Length];
        for (var c = 0; c < Channels; c++)
        {
            float a = 0f, b = 0f;
            for (var i = c; i < Samples.Length; i += Channels)
            {
                a += k * (Samples[i] - a);
                b += k * (a - b);
                output[i] = b;
            }
        }
        return new AudioClip(Name + " (muffled)", output, SampleRate, Channels);
    }

    public override string ToString() => $"AudioClip({Name})";
}
