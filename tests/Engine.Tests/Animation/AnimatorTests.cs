/*
 * Pins down how the Animator component plays clips and keeps parameters. Most tests build objects
 * in a SceneTestWorld, give an Animator a clip, step frames of 0.02 s and compare the animated
 * property with a value interpolated by hand from the keys. Tracks reach their target through a
 * child path and read their keys at the playback time, or at a parameter's value when they name a
 * driver. Switching an animator or its object on again restarts the clip, and several checks rely
 * on the first pose being there before another frame runs.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void DampedFloatApproachesItsTargetWithoutOvershoot()
    {
        var t = new SceneTestWorld();
        var animator = t.Create("Enemy").AddComponent<Animator>();
        var fast = t.Create("Other").AddComponent<Animator>();
        var previous = 0f;
        for (var frame = 1; frame <= 50; frame++)
        {
            // The last two arguments are the damping time and the time step. The value moves only
            // through these calls, as no frame is run in this test.
            animator.SetFloat("Blend", 1f, 0.2f, 0.02f);
            fast.SetFloat("Blend", 1f, 0.1f, 0.02f);
            var value = animator.GetFloat("Blend");
            // The previous value as lower bound and the target as upper bound make each step both
            // monotonic and free of overshoot.
            Assert.InRange(value, previous, 1f);
            Assert.True(fast.GetFloat("Blend") >= value, $"frame {frame}: a shorter damping time is not slower");
            // After 0.1 s, half the damping time, the value must have left 0 clearly but still be
            // well short of 1, which rules out both a stall and a jump.
            if (frame == 5)
                Assert.InRange(value, 0.05f, 0.6f);
            previous = value;
        }
        Assert.InRange(animator.GetFloat("Blend"), 0.99f, 1f);

        // Back down, and a zero damping time sets the value at once.
        animator.SetFloat("Blend", 0.5f, 0.1f, 0.02f);
        Assert.InRange(animator.GetFloat("Blend"), 0.5f, 0.999f);
        animator.SetFloat("Blend", 0f, 0f, 0.02f);
        Assert.Equal(0f, animator.GetFloat("Blend"));
        // Parameters that were never set read as 0 and false instead of failing.
        Assert.Equal(0f, animator.GetFloat("Unknown"));
        Assert.False(animator.GetBool("CanShoot"));
        animator.SetBool("CanShoot", true);
        Assert.True(animator.GetBool("CanShoot"));
    }

    /// <summary>
    /// One pass from opaque to clear in 1 s. Loop is not set, so the clip can finish, and the last
    /// key gives its length.
    /// </summary>
    private static AnimationClip Fade() => new()
    {
        Name = "Fade",
        Tracks =
        [
            new AnimationTrack { Property = AnimatedProperty.ImageAlpha, Keys = [new Keyframe(0f, 1f), new Keyframe(1f, 0f)] },
        ],
    };

    [Fact]
    public void ClipPlaysAtItsSpeedAndRestartsWhenTheObjectIsActivatedAgain()
    {
        var t = new SceneTestWorld();
        var fader = t.Create("Fader", t.Canvas());
        var image = fader.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0.3f);
        var animator = fader.AddComponent<Animator>();
        animator.Clip = Fade();
        animator.Speed = 2f;

        t.Frames(10); // 0.2 s at speed 2
        // 0.2 s at speed 2 is 0.4 s of the clip, so alpha is 1 - 0.4 = 0.6. The 0.3 set on the
        // image beforehand plays no part, since the track writes alpha outright.
        Assert.Equal(0.6f, image.Color.A, 4);
        t.Frames(20);
        // 30 frames at speed 2 come to 1.2 s, past the end at 1 s, and the last key's value is
        // held.
        Assert.Equal(0f, image.Color.A);
        Assert.True(animator.IsFinished);

        fader.SetActive(false);
        fader.SetActive(true);
        // No frame has run since the activation: the restart itself must write the first key, or
        // the old, faded picture would show for a moment.
        Assert.Equal(1f, image.Color.A);
        t.Frames(5);
        Assert.Equal(0.8f, image.Color.A, 4);

        // Speeding up a running fade carries on from where it is; game time standing still holds it.
        animator.Speed = 4f;
        t.Frames(1);
        // The clip stood at 0.2 s, and one frame at speed 4 adds 0.08 s, giving 1 - 0.28 = 0.72.
        // Working the time out anew as elapsed time times speed would give another result.
        Assert.Equal(0.72f, image.Color.A, 4);
        t.World.Clock.TimeScale = 0f;
        t.Frames(10);
        Assert.Equal(0.72f, image.Color.A, 4);
    }

    [Fact]
    public void ALoopingClipSwingsWhileEnabledAndHoldsItsPoseWhenDisabled()
    {
        var t = new SceneTestWorld();
        var hand = t.Create("Hand");
        var hammer = t.Create("Hammer", hand);
        var animator = hand.AddComponent<Animator>();
        // Switched off before the clip is assigned, so that the five frames below show a disabled
        // animator leaving the hammer alone.
        animator.Enabled = false;
        animator.Clip = new AnimationClip
        {
            Loop = true,
            Tracks =
            [
                new AnimationTrack
                {
                    // The path is relative to the animator's own object, here the hand.
                    Path = "Hammer",
                    Property = AnimatedProperty.LocalEulerAngles,
                    Keys = [new Keyframe(0f, Vector3.Zero), new Keyframe(0.25f, new Vector3(60, 0, 0)), new Keyframe(0.5f, Vector3.Zero)],
                },
            ],
        };
        t.Frames(5);
        Assert.Equal(0f, hammer.Transform.LocalEulerAngles.X, 3);

        animator.Enabled = true;
        t.Frames(5); // 0.1 s
        // 0.1 s of the 0.25 s upswing to 60 degrees: 60 * 0.1 / 0.25 = 24.
        Assert.Equal(24f, hammer.Transform.LocalEulerAngles.X, 2);
        t.Frames(25); // 0.6 s: once round and 0.1 s in
        Assert.Equal(24f, hammer.Transform.LocalEulerAngles.X, 2);
        // Playback time wraps at the clip's length of 0.5 s, so 0.6 s reads as 0.1.
        Assert.Equal(0.1f, animator.PlaybackTime, 4);

        t.Frames(2);
        animator.Enabled = false;
        // Stopped 0.14 s into the swing, so the held angle is not the rest pose and a reset on
        // disabling would be noticed.
        var held = hammer.Transform.LocalEulerAngles.X;
        t.Frames(5);
        Assert.Equal(held, hammer.Transform.LocalEulerAngles.X, 3);
        animator.Enabled = true;
        // Enabling starts again from the first key at once, without waiting for a frame.
        Assert.Equal(0f, hammer.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void ParametersDrivePosesAndWeights()
    {
        var t = new SceneTestWorld();
        var enemy = t.Create("Enemy");
        var body = t.Create("Body", enemy);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var legs = t.Create("Legs", enemy);
        var gun = t.Create("Gun", enemy);
        gun.Transform.LocalPosition = new Vector3(0.3f, 0, 0.5f);
        var animator = enemy.AddComponent<Animator>();
        animator.Clip = new AnimationClip
        {
            Loop = true,
            Length = 1f,
            Tracks =
            [
                // Standing (0), walking (0.5), attacking (1): the body leans further forward.
                new AnimationTrack
                {
                    // With a driver, the parameter's value takes the place of time when the keys
                    // are read, so the key times here are values of "Blend".
                    Path = "Body",
                    Property = AnimatedProperty.LocalEulerAngles,
                    Driver = "Blend",
                    Keys = [new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(10, 0, 0)), new Keyframe(1f, new Vector3(40, 0, 0))],
                },
                // A walk cycle that only shows as far as "Blend" says.
                new AnimationTrack
                {
                    Path = "Legs",
                    Property = AnimatedProperty.LocalEulerAngles,
                    Weight = "Blend",
                    Keys = [new Keyframe(0f, new Vector3(-30, 0, 0)), new Keyframe(0.5f, new Vector3(30, 0, 0)), new Keyframe(1f, new Vector3(-30, 0, 0))],
                },
                new AnimationTrack
                {
                    Path = "Gun",
                    Property = AnimatedProperty.LocalPosition,
                    Driver = "CanShoot",
                    Keys = [new Keyframe(0f, new Vector3(0.3f, 0, 0.5f)), new Keyframe(1f, new Vector3(0.3f, 0, 0.4f))],
                },
            ],
        };

        t.Frames(1);
        Assert.Equal(0f, body.Transform.LocalEulerAngles.X, 3);
        // At 0.02 s the cycle itself stands at -27.6 degrees; a weight of 0 hides it entirely.
        Assert.Equal(0f, legs.Transform.LocalEulerAngles.X, 3);
        // The track turns the body only, so the position it was given must survive.
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.LocalPosition);

        animator.SetFloat("Blend", 0.75f);
        t.Frames(12); // 0.26 s into the cycle
        // 0.75 lies halfway between the keys at 0.5 and 1, hence halfway between 10 and 40
        // degrees.
        Assert.Equal(25f, body.Transform.LocalEulerAngles.X, 2);
        // The first frame counts too: 13 frames make 0.26 s, where the cycle is at 1.2 degrees,
        // and the weight of 0.75 brings that to 0.9.
        Assert.Equal(0.75f * (-30f + 60f * 0.26f / 0.5f), legs.Transform.LocalEulerAngles.X, 2);

        animator.SetBool("CanShoot", true);
        t.Frames(1);
        // A bool drives a track as 1 or 0, so one frame takes the gun from one key to the other
        // with no blend between.
        Assert.Equal(0.4f, gun.Transform.LocalPosition.Z, 4);
        animator.SetBool("CanShoot", false);
        t.Frames(1);
        Assert.Equal(0.5f, gun.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void TracksOnOneObjectAddUpAndBadTracksAreSkippedWithALine()
    {
        var t = new SceneTestWorld();
        var door = t.Create("Door");
        var lamp = t.Create("Lamp", door);
        var light = lamp.AddComponent<Light>();
        var sign = t.Create("Sign", door);
        var animator = door.AddComponent<Animator>();
        animator.Enabled = false;
        animator.Clip = new AnimationClip
        {
            Name = "Open",
            Tracks =
            [
                new AnimationTrack { Property = AnimatedProperty.LocalEulerAngles, Keys = [new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0, 90, 0))] },
                new AnimationTrack { Property = AnimatedProperty.LocalEulerAngles, Keys = [new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0, 0, 10))] },
                new AnimationTrack { Path = "Lamp", Property = AnimatedProperty.LightIntensity, Keys = [new Keyframe(0f, 1f), new Keyframe(1f, 3f)] },
                new AnimationTrack { Path = "Sign", Property = AnimatedProperty.Active, Keys = [new Keyframe(0f, 1f), new Keyframe(0.5f, 0f)] },
                new AnimationTrack { Path = "Hinge", Property = AnimatedProperty.LocalPosition, Keys = [new Keyframe(0f, 1f)] },
                new AnimationTrack { Path = "Sign", Property = AnimatedProperty.ImageAlpha, Keys = [new Keyframe(0f, 1f)] },
                new AnimationTrack { Property = AnimatedProperty.LocalScale, Keys = [new Keyframe(1f, Vector3.One), new Keyframe(0f, Vector3.Zero)] },
                new AnimationTrack { Property = AnimatedProperty.LocalScale },
            ],
        };
        animator.Enabled = true;
        t.Frames(25); // 0.5 s
        var euler = door.Transform.LocalEulerAngles;
        // Both rotation tracks target the door and each gives half its turn at 0.5 s: 45 degrees
        // about Y and 5 about Z. If the later track replaced the earlier one, Y would be 0.
        Assert.Equal(45f, euler.Y, 2);
        Assert.Equal(5f, euler.Z, 2);
        Assert.Equal(2f, light.Intensity, 4);
        Assert.False(sign.ActiveSelf);
        t.Frames(50);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 2);
        // Both scale tracks are faulty, one with keys out of order and one without keys, so the
        // scale keeps its starting value.
        Assert.Equal(Vector3.One, door.Transform.LocalScale);

        // The opened door stays where the game puts it once the clip has ended.
        door.Transform.LocalPosition = new Vector3(5, 0, 0);
        t.Frames(2);
        Assert.Equal(new Vector3(5, 0, 0), door.Transform.LocalPosition);

        // Enabled again, it plays again; its faults were already told.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 2);

        // Track numbers count from 0. The whole log is compared, so the second playback must not
        // repeat these lines, and the four good tracks must add none.
        Assert.Equal(new[]
        {
            "animator 'Door': clip 'Open' track 4 names no child 'Hinge'; it is skipped",
            "animator 'Door': clip 'Open' track 5 animates ImageAlpha but 'Door/Sign' has no image; it is skipped",
            "animator 'Door': clip 'Open' track 6 has key 1 at 0 before key 0 at 1; it is skipped",
            "animator 'Door': clip 'Open' track 7 has no keys; it is skipped",
        }, t.Log.Lines);
    }

    [Fact]
    public void ClonesShareTheClipButNotThePlayback()
    {
        var t = new SceneTestWorld();
        var template = t.Create("Fader");
        var image = template.AddComponent<Image>();
        var animator = template.AddComponent<Animator>();
        animator.Clip = Fade();
        animator.SetFloat("Blend", 0.5f);
        // Half the fade at normal speed, so the template stands at alpha 0.5 when it is cloned.
        t.Frames(25);
        var copy = t.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        var copiedAnimator = copy.GetComponent<Animator>()!;
        Assert.Same(animator.Clip, copiedAnimator.Clip);
        // Parameters belong to the playback state: the clone starts with none set, although the
        // template's "Blend" is 0.5.
        Assert.Equal(0f, copiedAnimator.GetFloat("Blend"));
        Assert.Equal(1f, copy.GetComponent<Image>()!.Color.A);
        // Cloning must not rewind the template either.
        Assert.Equal(0.5f, image.Color.A, 4);
    }
}

/// <summary>
/// Covers the same playback with the clip read from scene JSON rather than built in code, run in a
/// plain World.
/// </summary>
public class AnimatorSceneFileTests
{
    [Fact]
    public void AClipWrittenInASceneFilePlays()
    {
        // Each key value is written as four numbers, and the alpha tracks take the first. The
        // fader starts inactive, so its clip begins only when the test activates it.
        var library = Dezar.Engine.Tests.Content.ContentFixtures.Library("""
            [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Fader", "active": false, "components": [
                { "type": "Image", "fields": { "Color": "#000000" } },
                { "type": "Animator", "fields": { "Speed": 2, "Clip": { "Name": "Fade", "Tracks": [
                  { "Property": "ImageAlpha", "Keys": [ { "Time": 0, "Value": [1, 0, 0, 0] }, { "Time": 1, "Value": [0, 0, 0, 0] } ] },
                  { "Path": "Label", "Property": "TextAlpha", "Driver": "Shown", "Keys": [ { "Time": 0, "Value": [0, 0, 0, 0] }, { "Time": 1, "Value": [1, 0, 0, 0] } ] } ] } } } ],
                "children": [ { "name": "Label", "components": [ { "type": "Text" } ] } ] } ] } ]
            """);
        var world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        world.LoadSceneNow(0);
        var fader = world.ActiveScene!.RootObjects[0].FindChild("Fader")!;
        fader.SetActive(true);
        for (var i = 0; i < 5; i++)
            world.RunFrame(0.02f);
        // Five frames of 0.02 s at speed 2 are 0.2 s of the clip, so alpha is 0.8.
        Assert.Equal(0.8f, fader.GetComponent<Image>()!.Color.A, 4);
        fader.GetComponent<Animator>()!.SetBool("Shown", false);
        world.RunFrame(0.02f);
        // "Shown" is false and reads the label's keys at 0, so the text stays clear however far
        // the fade has run.
        Assert.Equal(0f, fader.FindChild("Label")!.GetComponent<Text>()!.Color.A);
    }
}
