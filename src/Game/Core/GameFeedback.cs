using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>What the player sees and hears in passing: a sound, a warning line, a quick fade. The sound manager
/// and the in-game interface are optional partners here; when one is absent its part is skipped.</summary>
internal static class GameFeedback
{
    public static void PlaySound(SoundType sound)
    {
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(sound);
    }

    public static void Warn(string text)
    {
        if (UiController.instance.IsLive())
            UiController.instance.ShowWarning(text);
    }

    public static void QuickFade()
    {
        if (UiController.instance.IsLive())
            UiController.instance.QuickFadeIn();
    }
}
