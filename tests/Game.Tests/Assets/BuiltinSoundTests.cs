using System.Security.Cryptography;
using Dezar.Engine;
using Dezar.Game.Assets;

namespace Dezar.Game.Tests.Assets;

public class BuiltinSoundTests(BuiltinAssetsFixture assets) : IClassFixture<BuiltinAssetsFixture>
{
    // Name, shortest and longest length in seconds, and whether it may start at full level (a hit, or the loop).
    public static TheoryData<string, float, float, bool> Clips
    {
        get
        {
            var clips = new TheoryData<string, float, float, bool>();
            foreach (var r in SoundLibrary.Recipes)
                clips.Add(r.Name, r.MinSeconds, r.MaxSeconds, r.LoudStart);
            return clips;
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleCleanAndWithinItsLength(string name, float minSeconds, float maxSeconds, bool hit)
    {
        var clip = assets.Clip(name);
        var s = clip.Samples;
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        double sum = 0, squares = 0;
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{name} has a sample that is not a number");
            sum += x;
            squares += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(Math.Sqrt(squares / s.Length) > 0.03, $"{name} is nearly silent");
        Assert.True(Math.Abs(sum / s.Length) < 1e-3, $"{name} has a DC offset of {sum / s.Length}");
        if (!SoundLibrary.Loops.Contains(name))
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends with a click");
        if (!hit)
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts with a click");
    }

    [Fact]
    public void MusicLoopsWithoutASeam()
    {
        var s = assets.Clip("music_eerie").Samples;
        double step = 0;
        for (var i = 1; i < s.Length; i++)
            step += MathF.Abs(s[i] - s[i - 1]);
        step /= s.Length - 1;
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 3 * step, $"the loop point jumps by {seam}, a typical step is {step}");

        // A seam would also show as a change of level: the last and first tenths of a second match in loudness.
        var tenth = assets.Clip("music_eerie").SampleRate / 10;
        Assert.InRange(Rms(s.AsSpan(s.Length - tenth)) / Rms(s.AsSpan(0, tenth)), 0.7, 1.4);
    }

    public static TheoryData<string> LoopingClips => new(SoundLibrary.Loops);

    /// <summary>At the turn of the loop the wave steps from the last sample to the first; a step larger than any the
    /// clip takes inside itself is heard as a click every time round.</summary>
    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void EveryLoopTurnsWithoutAClick(string name)
    {
        var s = assets.Clip(name).Samples;
        var inside = 0f;
        for (var i = 1; i < s.Length; i++)
            inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= inside, $"{name}: the loop point jumps by {seam}, the largest step inside is {inside}");
    }

    [Fact]
    public void TheHouseLoopsAreLongerThanTheMusicAndNeverLineUpSoon()
    {
        var music = assets.Clip("music_eerie").Length;
        var house = assets.Clip("ambience_house").Length;
        Assert.True(house > 2 * music, $"the house ambience is {house} s against the music's {music} s");
        Assert.True(Math.Abs(house / music - Math.Round(house / music)) > 0.2, "the two loops line up every few turns");
    }

    // Each pair: a sound that is meant to be brighter (higher in pitch and formants) than the other.
    [Theory]
    [InlineData("child_laugh", "game_over")]
    [InlineData("child_laugh", "player_hurt")]
    [InlineData("enemy_hurt", "player_hurt")]
    [InlineData("scream", "main_door")]
    [InlineData("key_beep", "game_over")]
    [InlineData("ghost_whisper", "game_over")]
    public void BrighterSoundsHaveAHigherMeanFrequency(string brighter, string darker)
    {
        var high = RmsFrequency(assets.Clip(brighter));
        var low = RmsFrequency(assets.Clip(darker));
        Assert.True(high > 1.5 * low, $"{brighter} at {high:F0} Hz should be well above {darker} at {low:F0} Hz");
    }

    [Fact]
    public void KeyBeepIsAToneNearItsPitch()
    {
        var beep = RmsFrequency(assets.Clip("key_beep"));
        Assert.InRange(beep, 1000, 2500);
    }

    [Fact]
    public void EveryClipIsDifferentAndTheSameOnEveryGeneration()
    {
        var again = new AssetLibrary();
        SoundLibrary.Register(again);
        var seen = new HashSet<string>();
        foreach (var name in SoundLibrary.Names)
        {
            var hash = Hash(assets.Clip(name).Samples);
            Assert.Equal(hash, Hash(again.GetClip(name)!.Samples));
            Assert.True(seen.Add(hash), $"{name} is the same as another clip");
        }
    }

    [Fact]
    public void AnUnknownClipNameIsRefusedByName()
    {
        var error = Assert.Throws<ArgumentException>(() => SoundLibrary.Create("doorbell"));
        Assert.Contains("\"doorbell\"", error.Message);
    }

    private static string Hash(float[] samples) =>
        Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan())));

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s)
            sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>The spectrum's root-mean-square frequency: a sine's first difference is 2 sin(pi f / rate) times its
    /// size, so the ratio of the two levels gives the frequency that carries the power.</summary>
    private static double RmsFrequency(AudioClip clip)
    {
        var s = clip.Samples;
        double power = 0, diffPower = 0;
        for (var i = 1; i < s.Length; i++)
        {
            var d = s[i] - s[i - 1];
            diffPower += d * d;
            power += s[i] * s[i];
        }

        var ratio = Math.Min(2.0, Math.Sqrt(diffPower / power));
        return clip.SampleRate / Math.PI * Math.Asin(ratio / 2);
    }
}
