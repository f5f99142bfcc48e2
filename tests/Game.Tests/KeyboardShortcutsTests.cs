/*
 * Drives the KeyboardShortcuts component with tapped keys and checks the outcome on the panels,
 * the clock and the hiding state. WithKeys adds the component to a started game scene, and Tap
 * sends a key and then runs the one frame in which it takes effect.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests;

[Collection("Game")]
public sealed class KeyboardShortcutsTests
{
    private static GameTestWorld WithKeys()
    {
        var w = new GameTestWorld().Start();
        w.World.ActiveScene!.CreateObject("Keys").AddComponent<KeyboardShortcuts>();
        return w;
    }

    private static void Tap(GameTestWorld w, Key key)
    {
        w.World.Input.Tap(key);
        w.Frames(1);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void OK_keys_press_the_objective_button_only_once_it_is_interactable(Key key)
    {
        using var w = WithKeys();
        Tap(w, key);
        Assert.True(w.Ui.ObjectivePanel!.ActiveSelf);

        // The tap before this wait must leave the panel open; 1.1 s is 55 frames of 0.02 s, enough
        // for the button to become interactable.
        w.Seconds(1.1f);
        Tap(w, key);

        Assert.False(w.Ui.ObjectivePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_H_hides_and_unhides()
    {
        using var w = WithKeys();
        w.PlayFromStart();

        Tap(w, Key.Escape);
        Assert.True(w.Ui.GamePausePanel!.ActiveSelf);
        Assert.Equal(0f, w.Clock.TimeScale);
        Tap(w, Key.Escape);
        Assert.False(w.Ui.GamePausePanel.ActiveSelf);
        Assert.Equal(1f, w.Clock.TimeScale);

        // H has no effect until ShowHideButton has been called with true.
        Tap(w, Key.H);
        Assert.False(w.Manager.PlayerHiding());
        w.Manager.ShowHideButton(true, w.HideOutCamera);
        Tap(w, Key.H);
        w.Seconds(0.5f);
        Assert.True(w.Manager.PlayerHiding());
        Tap(w, Key.H);
        w.Seconds(0.5f);
        Assert.False(w.Manager.PlayerHiding());
    }
}
