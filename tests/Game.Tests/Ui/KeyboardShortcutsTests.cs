/*
 * Checks that keys do the same as the on-screen buttons, and only when those buttons could be
 * used. Each test presses a key through the world's input and then reads the effect on panels, the
 * clock or counters. WithKeys adds the shortcuts component to a started game, which still has its
 * first objective panel open.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ui;

[Collection("Game")]
public sealed class KeyboardShortcutsTests
{
    private static GameTestWorld WithKeys()
    {
        var w = new GameTestWorld().Start();
        w.World.ActiveScene!.CreateObject("Keys").AddComponent<KeyboardShortcuts>();
        return w;
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void OKKeysPressTheObjectiveButtonOnlyOnceItIsInteractable(Key key)
    {
        using var w = WithKeys();
        // Too early: the OK button is not yet interactable, so the key must leave the panel open.
        w.Press(key);
        Assert.True(w.Ui.ObjectivePanel!.ActiveSelf);

        // After 1.1 seconds the panel stops time and enables OK. The same key now closes it, and
        // time runs again.
        w.Seconds(1.1f);
        w.Press(key);

        Assert.False(w.Ui.ObjectivePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void EscapePausesAndResumesAndHHidesAndUnhides()
    {
        using var w = WithKeys();
        w.PlayFromStart();

        w.Press(Key.Escape);
        Assert.True(w.Ui.GamePausePanel!.ActiveSelf);
        Assert.Equal(0f, w.Clock.TimeScale);
        w.Press(Key.Escape);
        Assert.False(w.Ui.GamePausePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);

        // No hiding place has been offered yet, so H does nothing until ShowHideButton is called.
        w.Press(Key.H);
        Assert.False(w.Manager.PlayerHiding());
        w.Manager.ShowHideButton(true, w.HideOutCamera);
        w.Press(Key.H);
        // Hiding does not take effect on the key press itself; half a second lets it complete.
        w.Seconds(0.5f);
        Assert.True(w.Manager.PlayerHiding());
        w.Press(Key.H);
        w.Seconds(0.5f);
        Assert.False(w.Manager.PlayerHiding());
    }

    [Fact]
    public void FAndACapturedLeftClickShootAndQChanges()
    {
        using var w = WithKeys();
        var scene = w.World.ActiveScene!;
        var shots = 0;
        var changes = 0;
        // These buttons are made after the shortcuts component and are not handed to it, so it has
        // to find them itself once they exist.
        scene.CreateObject("ShootBtn").AddComponent<Button>().AddListener(() => shots++);
        scene.CreateObject("ChangeBtn").AddComponent<Button>().AddListener(() => changes++);

        w.Press(Key.F);
        Assert.Equal(1, shots);

        // A free pointer belongs to the interface: its clicks do not fire.
        w.World.Input.SetPointerButton(PointerButton.Left, true);
        w.Frames(1);
        w.World.Input.SetPointerButton(PointerButton.Left, false);
        w.Frames(1);
        Assert.Equal(1, shots);

        // With the pointer captured a click belongs to the game, so the same press and release now
        // adds the second shot.
        w.World.Input.PointerCaptured = true;
        w.World.Input.SetPointerButton(PointerButton.Left, true);
        w.Frames(1);
        w.World.Input.SetPointerButton(PointerButton.Left, false);
        w.Frames(1);
        Assert.Equal(2, shots);

        w.Press(Key.Q);
        Assert.Equal(1, changes);
    }
}
