/*
 * Checks that input arriving between frames is not lost when a later report cancels it before a
 * frame has read it. The first test goes through the whole UI to a button's listener; the second
 * drives InputState alone, where BeginFrame turns the reports gathered so far into the state that
 * the queries read.
 */
using System.Numerics;

namespace Dezar.Engine.Tests.Input;

/// <summary>A device that reports a press and its release before the next frame (a quick click, or one sent by a tool).</summary>
public class BetweenFramesTests
{
    [Fact]
    public void APressAndReleaseBetweenTwoFramesClickTheButtonOnce()
    {
        var w = new SceneTestWorld();
        var button = w.Button("Ok", w.Canvas(), new Vector2(200, 80));
        var clicks = 0;
        button.AddListener(() => clicks++);
        w.World.Input.SetPointer(new Vector2(640, 360));
        w.Frames(1);

        w.World.Input.SetPointerButton(PointerButton.Left, true);
        w.World.Input.SetPointerButton(PointerButton.Left, false);
        w.Frames(1);
        // Both reports came before this frame, yet it shows only the press; the release is held
        // over to the next.
        Assert.True(w.World.Input.WasPointerPressed(PointerButton.Left));
        w.Frames(1);
        Assert.True(w.World.Input.WasPointerReleased(PointerButton.Left));
        w.Frames(3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHeldButtonStillReadsAsHeldAndAKeyTappedBetweenFramesReadsAsPressedOnce()
    {
        var w = new InputState();
        w.SetPointerButton(PointerButton.Left, true);
        w.BeginFrame();
        // Reporting a held button again is no new press.
        w.SetPointerButton(PointerButton.Left, true);
        w.BeginFrame();
        Assert.True(w.IsPointerDown(PointerButton.Left));
        Assert.False(w.WasPointerPressed(PointerButton.Left));

        w.SetKey(Key.E, true);
        w.SetKey(Key.E, false);
        w.BeginFrame();
        Assert.True(w.WasKeyPressed(Key.E));
        w.BeginFrame();
        Assert.False(w.WasKeyPressed(Key.E));
        Assert.False(w.IsKeyDown(Key.E));
    }
}
