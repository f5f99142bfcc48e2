/*
 * Measures how early an approaching enemy can be noticed: her footsteps, the heartbeat, the sting
 * and her pause to look at the player. Hunting builds the world and gives an EnemyWarnings its
 * four sources and clips. The main test records sounds through the audio system's Played event and
 * the rest frame by frame, then compares the times with that of the first blow. The others check
 * the dread curve alone and the silence when effects are off.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Enemies;

/// <summary>The hunting enemy is heard and seen coming before her first blow.</summary>
[Collection("Game")]
public sealed class EnemyWarningsTests
{
    private static (GameTestWorld W, EnemyWarnings Warnings) Hunting()
    {
        var w = new GameTestWorld().Start();
        w.PlayFromStart();
        w.AddBodyVolume();
        w.AddNavFloor();
        w.AddEnemyTemplate(EnemyType.witch);
        w.Player.SceneObject.AddComponent<AudioListener>();
        var root = w.Scene.CreateObject("EnemyWarnings");
        var warnings = root.AddComponent<EnemyWarnings>();
        // Only the footsteps are made spatial, so they get louder as she nears; the other sources
        // have no place in the world and follow the volume they are given.
        AudioSource Source(string name, bool spatial = false)
        {
            var s = w.Scene.CreateObject(name, root.Transform).AddComponent<AudioSource>();
            s.Spatial = spatial;
            s.MinDistance = 2f;
            s.MaxDistance = 26f;
            return s;
        }
        warnings.footstepSource = Source("Footsteps", spatial: true);
        warnings.heartbeatSource = Source("Heartbeat");
        warnings.breathingSource = Source("Breathing");
        warnings.stingSource = Source("Sting");
        AudioClip Clip(string name) => new(name, new float[2205], 22050);
        warnings.footstepClip = Clip("enemy_footstep");
        warnings.heartbeatClip = Clip("heartbeat");
        warnings.breathingClip = Clip("breathing");
        warnings.stingClip = Clip("sting");
        w.Frames(1);
        return (w, warnings);
    }

    [Fact]
    public void HerStepsTheHeartbeatAndTheStingComeWellBeforeHerFirstBlowAndSheStopsToLook()
    {
        var (w, warnings) = Hunting();
        // A tuple cannot be disposed, so the world gets its own using here.
        using var _ = w;
        w.PlacePlayer(new Vector3(0, 0, 0));
        // She starts 16 m away and the bell stands half a metre in front of the player, so her way
        // leads straight to them.
        var ai = w.SpawnEnemy(0, new Vector3(0, 0, 16), w.AddProp("Bell", "Trap", new Vector3(0, 0, 0.5f)));
        w.Played.Clear();

        var steps = new List<(double Time, float Volume)>();
        double? sting = null, firstLook = null, hit = null;
        var heartbeat = new List<float>();
        var footsteps = warnings.footstepSource!;
        // The volume is taken at the moment a step sounds, because it changes with her distance.
        // For the sting only the first time is kept.
        w.World.Audio.Played += (source, clip) =>
        {
            if (ReferenceEquals(source, footsteps))
                steps.Add((w.Clock.Time, source.EffectiveVolume));
            if (clip.Name == "sting")
                sting ??= w.Clock.Time;
        };
        // Runs for up to 1500 frames, or 30 s, and ends in the frame of the first blow, so the
        // last entries of the lists belong to that moment.
        for (var i = 0; i < 1500 && hit == null; i++)
        {
            w.Frames(1);
            if (ai.IsLookingAtPlayer)
                firstLook ??= w.Clock.Time;
            // A heartbeat that is not playing is entered as 0, which is why the comparison at the
            // end starts from the first value above 0.
            heartbeat.Add(warnings.heartbeatSource!.IsPlaying ? warnings.heartbeatSource.Volume : 0f);
            if (w.Manager.GetPlayerHealth() < 100)
                hit = w.Clock.Time;
        }

        // Comes first because a comparison with a null time is false, and the checks below would
        // then fail with a misleading message.
        Assert.NotNull(hit);
        // A step counts as heard from a volume of 0.1 upwards; fainter ones before it do not
        // extend the warning.
        var heard = steps.First(s => s.Volume > 0.1f).Time;
        Assert.True(hit - heard >= 2.5, $"her steps are heard {hit - heard:0.0} s before the first blow");
        Assert.True(steps.Count >= 4, $"only {steps.Count} footsteps");
        Assert.True(steps[^1].Volume > 2 * steps[0].Volume, "her steps do not grow louder as she comes");
        Assert.NotNull(sting);
        Assert.True(sting < hit - 1.0, $"the sting comes at {sting}, the blow at {hit}");
        Assert.NotNull(firstLook);
        Assert.True(hit - firstLook >= 1.0, $"she looks at the player only {hit - firstLook:0.00} s before the blow");
        Assert.True(heartbeat[^1] > 0.6f && heartbeat.Max() > 2 * heartbeat.First(v => v > 0f), "the heartbeat does not rise");
    }

    /// <summary>
    /// Between 16 m and 2.5 m the closeness runs from 0 to 1: at 9.25 m it is 6.75 / 13.5 = 0.5,
    /// squared 0.25. Beyond either end it is held at 0 or 1, as the cases at 20 m and 1 m show.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(16f, 0f)]
    [InlineData(9.25f, 0.25f)]
    [InlineData(2.5f, 1f)]
    [InlineData(1f, 1f)]
    public void DreadRisesAsTheSquareOfHerCloseness(float distance, float dread) =>
        Assert.Equal(dread, EnemyWarnings.DreadAt(distance, 2.5f, 16f), 3);

    [Fact]
    public void WithEffectsSwitchedOffSheIsSilent()
    {
        var (w, warnings) = Hunting();
        using var _ = w;
        // For this setting 1 stands for effects off; it is set before she appears, so none of her
        // sounds can start earlier.
        w.Prefs.SetInt("Sound", 1);
        w.PlacePlayer(new Vector3(0, 0, 0));
        w.SpawnEnemy(0, new Vector3(0, 0, 12), w.AddProp("Bell", "Trap", new Vector3(0, 0, 0.5f)));
        // Drops whatever was played while the world was set up, so the empty list below speaks
        // only for her approach.
        w.Played.Clear();
        w.Seconds(4f);
        Assert.Empty(w.Played);
        Assert.False(warnings.heartbeatSource!.IsPlaying);
    }
}
