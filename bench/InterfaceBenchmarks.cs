/*
 * Measures a whole interface frame, from pointer input through the world's update to the finished
 * draw list. Setup builds one scene under a single canvas plus a set of animated objects, then
 * calls Frame several times before measuring starts. Frame derives the pointer's position and
 * button from a running counter, so the input sequence is the same in each run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>
/// One frame of a busy interface: 40 panels of buttons with labels and a filled bar, 50 animators playing clips,
/// a moving pointer, and the host's draw list. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private World _world = null!;
    private int _frame;

    /// <summary>With clicks, the "clicked" log line of each click is the only allocation.</summary>
    [Params(false, true)]
    public bool Clicks;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.Add("S", _ => { });
        _world.LoadSceneNow(0);
        var scene = _world.ActiveScene!;
        _world.Ui.SetScreenSize(1920, 1080);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var p = 0; p < 40; p++)
        {
            var panel = scene.CreateObject("Panel" + p, canvas.Transform);
            var rect = panel.AddComponent<UiRect>();
            rect.Size = new Vector2(300, 200);
            // Eight columns and five rows: panel 9 is in column 1, row 1, at (-360, -130). The
            // spacing of 140 by 120 is smaller than a panel, so neighbours overlap.
            rect.Offset = new Vector2(p % 8 * 140 - 500, p / 8 * 120 - 250);
            panel.AddComponent<Image>();
            for (var b = 0; b < 3; b++)
            {
                var button = scene.CreateObject("Button" + b, panel.Transform);
                button.AddComponent<UiRect>().Offset = new Vector2(0, b * 60 - 60);
                button.AddComponent<Image>();
                button.AddComponent<Button>().AddListener(() => { });
                var label = scene.CreateObject("Label", button.Transform);
                label.AddComponent<Text>().Value = "Play";
            }
            var bar = scene.CreateObject("Bar", panel.Transform);
            bar.AddComponent<UiRect>().Size = new Vector2(200, 10);
            var image = bar.AddComponent<Image>();
            image.Filled = true;
            image.FillAmount = 0.5f;
        }
        // One clip object is shared by all 50 animators, so a change to it would reach them all.
        var clip = new AnimationClip
        {
            Loop = true,
            Tracks =
            [
                new AnimationTrack { Property = AnimatedProperty.LocalEulerAngles, Keys = [new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(60, 0, 0)), new Keyframe(1, Vector3.Zero)] },
                new AnimationTrack { Property = AnimatedProperty.LocalPosition, Driver = "Blend", Keys = [new Keyframe(0, Vector3.Zero), new Keyframe(1, Vector3.UnitY)] },
            ],
        };
        for (var i = 0; i < 50; i++)
        {
            var animator = scene.CreateObject("Animated" + i).AddComponent<Animator>();
            animator.Clip = clip;
        }
        // These frames run before measuring so that first-time work is not counted; they also
        // advance the counter to 10.
        for (var i = 0; i < 10; i++)
            Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        // Moves 7 and 3 pixels a frame and wraps at the screen's edge: frame 300 gives (180, 900).
        _world.Input.SetPointer(new Vector2(_frame * 7 % 1920, _frame * 3 % 1080));
        // With Clicks on, the button is down for two frames and up for two, which makes one press
        // and release in four frames.
        _world.Input.SetPointerButton(PointerButton.Left, Clicks && _frame % 4 < 2);
        _world.RunFrame(1f / 60f);
        return _world.Ui.BuildDrawList().Length;
    }
}
