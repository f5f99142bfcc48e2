/*
 * Checks the volume, pan and muffling that a spatial AudioSource works out from its place relative
 * to an AudioListener. Room builds the common scene, with the listener at the origin and a source
 * whose clip is a steady tone; each test then moves the source or adds colliders and plays. Play
 * works the values out at once, while a change made during playback needs a frame to reach the
 * backend.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Audio;

/// <summary>A spatial source heard by a listener: distance, side and walls, as the backend is told them.</summary>
public class SpatialAudioTests
{
    private static (SceneTestWorld World, RecordingAudioBackend Backend, AudioSource Source) Room()
    {
        var backend = new RecordingAudioBackend();
        var t = new SceneTestWorld(backend);
        // The listener at the origin, facing +Z: its right is +X.
        t.Create("Ears").AddComponent<AudioListener>();
        var source = t.Create("Steps").AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = 2f;
        source.MaxDistance = 30f;
        var samples = new float[22050];
        // 0.9 radians per sample at 22050 samples per second is a tone of about 3160 Hz, high
        // enough for muffling to shrink it clearly.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.9f);
        source.Clip = new AudioClip("step", samples, 22050);
        t.Frames(1);
        return (t, backend, source);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(8f, 0.25f)]
    [InlineData(30f, 0f)]
    public void ASourceIsQuieterWithDistance(float distance, float gain)
    {
        // The expected gain is MinDistance over distance, so 2 / 4 = 0.5 and 2 / 8 = 0.25. It is
        // held at 1 inside MinDistance and is 0 at MaxDistance.
        var (_, backend, source) = Room();
        source.Transform.Position = new Vector3(0, 0, distance);
        source.Play();
        Assert.Equal(gain, backend.Plays()[^1].Volume, 3);
        Assert.Equal(0f, source.Pan, 3);
    }

    [Fact]
    public void ASourceIsPannedToItsSideAndFollowedAsItMoves()
    {
        var (t, backend, source) = Room();
        source.Transform.Position = new Vector3(5, 0, 0);
        source.Play();
        Assert.True(source.Pan > 0.7f, $"a source on the right pans {source.Pan}");
        // A Pan event carries the pan in its Volume field, from the negative left to the positive
        // right.
        Assert.Contains(backend.Events, e => e.Kind == AudioEventKind.Pan && e.Volume > 0.7f);

        source.Transform.Position = new Vector3(-5, 0, 0);
        t.Frames(1);
        Assert.True(source.Pan < -0.7f, $"a source on the left pans {source.Pan}");
        Assert.Contains(backend.Events, e => e.Kind == AudioEventKind.Pan && e.Volume < -0.7f);
    }

    [Fact]
    public void AWallBetweenMufflesTheSoundButATriggerVolumeDoesNot()
    {
        var (t, backend, source) = Room();
        source.Transform.Position = new Vector3(0, 0, 6);
        var trigger = t.Create("Zone");
        trigger.Transform.Position = new Vector3(0, 0, 2);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        t.Frames(1);
        source.Play();
        Assert.False(source.Occluded);
        var open = backend.Plays()[^1];

        var wall = t.Create("Wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        // The wall spans x from -2 to 2 and z from 2.9 to 3.1, so it cuts the straight line from
        // the listener to the source at z = 6.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.2f);
        t.Frames(1);
        source.Play();
        var muffled = backend.Plays()[^1];

        Assert.True(source.Occluded);
        // The distance is the same for both plays, so the wall's gain is the only difference
        // between the two volumes.
        Assert.Equal(open.Volume * source.OccludedGain, muffled.Volume, 3);
        Assert.Equal("step (muffled)", muffled.Clip);
        // The muffled copy keeps the clip's length and loses its highs: its steps are much smaller.
        var plain = source.Clip!.Samples;
        var soft = source.Clip.Muffled.Samples;
        Assert.Equal(plain.Length, soft.Length);
        Assert.True(Steps(soft) < 0.2 * Steps(plain));
    }

    /// <summary>
    /// Adds up the jumps between neighbouring samples, so fast changes weigh more than slow ones:
    /// 0, 1, -1 gives 1 + 2 = 3. Fewer than two samples give 0.
    /// </summary>
    private static double Steps(float[] s)
    {
        double sum = 0;
        for (var i = 1; i < s.Length; i++)
            sum += Math.Abs(s[i] - s[i - 1]);
        return sum;
    }
}
