using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Ui;

/// <summary>
/// Desktop keys for the on-screen buttons: Esc pauses and resumes, Enter or Space is OK, E uses, H hides and
/// unhides, F (or the left mouse button while the mouse is captured for looking) shoots, Q changes between the gun
/// and the object in hand. A key presses the button itself, found by its object's name, so a hidden or not interactable
/// button ignores its key just as it ignores a tap.
/// </summary>
public class KeyboardShortcuts : Component
{
    public string PauseButton = "pauseBtn";
    public string ResumeButton = "GPResumeBtn";
    public string OkButton = "OkBtn";
    public string UseButton = "useBtn";
    public string HideButton = "hideBtn";
    public string UnhideButton = "unhideBtn";
    public string ShootButton = "ShootBtn";
    public string ChangeButton = "ChangeBtn";

    protected override void OnFrame()
    {
        // A showing advertisement covers the buttons: keys reach them no more than presses do.
        if (World.Ads.IsShowing)
            return;
        var input = World.Input;
        // While the pause panel is open its resume button is the one Esc means.
        if (input.WasKeyPressed(Key.Escape) && !Press(ResumeButton))
            Press(PauseButton);
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))
            Press(OkButton);
        if (input.WasKeyPressed(Key.E))
            Press(UseButton);
        if (input.WasKeyPressed(Key.H) && !Press(UnhideButton))
            Press(HideButton);
        // A free pointer clicks the interface; only a captured one fires.
        if (input.WasKeyPressed(Key.F) || (input.PointerCaptured && input.WasPointerPressed(PointerButton.Left)))
            Press(ShootButton);
        if (input.WasKeyPressed(Key.Q))
            Press(ChangeButton);
    }

    private bool Press(string buttonName)
    {
        var button = World.Ui.FindButton(buttonName);
        return button != null && button.Click();
    }
}
