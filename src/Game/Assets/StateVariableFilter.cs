namespace Dezar.Game.Assets;

/// <summary>A resonant two-pole filter (trapezoidal state-variable form). It stays stable while its cutoff moves
/// every few samples, which the swept filters of the sound recipes rely on.</summary>
internal struct StateVariableFilter
{
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;
    private float _ic1;
    private float _ic2;

    public StateVariableFilter(float cutoff, float q)
    {
        _ic1 = 0;
        _ic2 = 0;
        _a1 = _a2 = _a3 = _k = 0;
        Set(cutoff, q);
    }

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, SoundSynth.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * cutoff / SoundSynth.SampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float LowPass(float x)
    {
        Tick(x, out _, out var low);
        return low;
    }

    /// <summary>Band-pass at unity gain at the centre frequency.</summary>
    public float BandPass(float x)
    {
        Tick(x, out var band, out _);
        return band * _k;
    }

    public float HighPass(float x)
    {
        Tick(x, out var band, out var low);
        return x - _k * band - low;
    }

    private void Tick(float x, out float band, out float low)
    {
        var v3 = x - _ic2;
        band = _a1 * _ic1 + _a2 * v3;
        low = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * band - _ic1;
        _ic2 = 2f * low - _ic2;
    }
}
