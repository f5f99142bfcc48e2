namespace Dezar.Game.Assets;

/// <summary>A small xorshift generator local to one asset, so every asset comes out byte for byte the same on every
/// run whatever else draws random numbers.</summary>
internal struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed)
    {
        _state = Mix(seed);
        if (_state == 0)
            _state = 0x9E3779B9u;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float from -1 to 1.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Scrambles a seed so that neighbouring seeds start far apart.</summary>
    public static uint Mix(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }
}
