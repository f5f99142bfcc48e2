/*
 * Checks when PointerCapture.Decide answers that the mouse should be held, using a small world
 * with a first-person player, a canvas button and a panel that starts hidden. Build makes that
 * world afresh for each case. The theory changes at most one aspect of it and asks a new
 * PointerCapture once, while the escape test puts several questions in sequence to a single
 * instance.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Tests;

public class PointerCaptureTests
{
    public enum Situation
    {
        Playing,
        HudButtonOnly,
        PanelWithButton,
        PanelWithButtonNotYetInteractable,
        TimeStopped,
        ControllerDisabled,
        WindowUnfocused,
    }

    [Theory]
    [InlineData(Situation.Playing, true)]
    [InlineData(Situation.HudButtonOnly, true)]
    [InlineData(Situation.PanelWithButton, false)]
    [InlineData(Situation.PanelWithButtonNotYetInteractable, true)]
    [InlineData(Situation.TimeStopped, false)]
    [InlineData(Situation.ControllerDisabled, false)]
    [InlineData(Situation.WindowUnfocused, false)]
    public void CapturesOnlyWhileThePlayerLooksAndNoPanelWantsTheMouse(Situation situation, bool captured)
    {
        var (world, controller, panel, panelButton) = Build();
        // Playing and HudButtonOnly have no case: both use the world as built, where pauseBtn is
        // already present. WindowUnfocused changes only the focus argument passed to Decide.
        switch (situation)
        {
            case Situation.PanelWithButton:
                panel.SetActive(true);
                break;
            // The panel is open here too, yet capture is expected: an open panel whose button
            // cannot be used does not free the pointer.
            case Situation.PanelWithButtonNotYetInteractable:
                panel.SetActive(true);
                panelButton.Interactable = false;
                break;
            case Situation.TimeStopped:
                world.Clock.TimeScale = 0f;
                break;
            case Situation.ControllerDisabled:
                controller.Enabled = false;
                break;
        }

        Assert.Equal(captured, new PointerCapture().Decide(world, situation != Situation.WindowUnfocused, escapePressed: false, clicked: false));
    }

    [Fact]
    public void EscapeLetsGoUntilTheNextClick()
    {
        var (world, _, _, _) = Build();
        // The calls must share this instance, since a fresh one captures in the same world without
        // a click, as the Playing case shows.
        var capture = new PointerCapture();

        world.Input.PointerCaptured = capture.Decide(world, true, escapePressed: false, clicked: false);
        Assert.True(world.Input.PointerCaptured);
        world.Input.PointerCaptured = capture.Decide(world, true, escapePressed: true, clicked: false);
        Assert.False(world.Input.PointerCaptured);
        // With neither escape nor click, the earlier release must still hold.
        Assert.False(capture.Decide(world, true, escapePressed: false, clicked: false));
        Assert.True(capture.Decide(world, true, escapePressed: false, clicked: true));
    }

    private static (World, FirstPersonController, SceneObject, Button) Build()
    {
        var world = new SceneTest().World;
        var scene = world.ActiveScene!;
        var player = scene.CreateObject("Player");
        var controller = player.AddComponent<FirstPersonController>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Widget(scene, "pauseBtn", canvas, new Vector2(100, 40)).AddComponent<Button>();
        var panel = Widget(scene, "Panel", canvas, new Vector2(600, 400));
        var button = Widget(scene, "OkBtn", panel, new Vector2(200, 50)).AddComponent<Button>();
        panel.SetActive(false);
        // The frame runs with the panel hidden; a situation's changes come afterwards, so Decide
        // has to notice them without another frame.
        world.RunFrame(0.02f);
        return (world, controller, panel, button);
    }

    private static SceneObject Widget(Scene scene, string name, SceneObject parent, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size;
        obj.AddComponent<Image>();
        return obj;
    }
}
