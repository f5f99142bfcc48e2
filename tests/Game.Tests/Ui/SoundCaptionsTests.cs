/*
 * Checks the captions that put meaningful sounds into words. CaptionOf is tested as a table of
 * clip, position and expected text; the second test plays sounds in a live game and reads Current.
 * Captions depend on a preference and on what caused the sound, not only on the clip.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Tests.Ui;

[Collection("Game")]
public sealed class SoundCaptionsTests
{
    /// <summary>
    /// The position is relative to a listener whose right is +X, so +Z is ahead. Height wins over
    /// direction: (0, 3, 4) is upstairs, not ahead. Nearness wins too: a whisper at (0, 0, -1) is
    /// beside you, not behind. The larger of the sideways and forward parts decides the rest, so
    /// (6, 0, 1) is to the right. A sound that is not spatial gets no place, and clips without
    /// meaning give null.
    /// </summary>
    [Theory]
    [InlineData("bell", 0f, 0f, 5f, false, "[a bell rings]")]
    [InlineData("enemy_footstep", 0f, 3f, 4f, true, "[footsteps upstairs]")]
    [InlineData("enemy_footstep", 0f, -3f, 4f, true, "[footsteps downstairs]")]
    [InlineData("enemy_footstep", 0f, 0f, -6f, true, "[footsteps behind you]")]
    [InlineData("enemy_footstep", 6f, 0f, 1f, true, "[footsteps to your right]")]
    [InlineData("enemy_footstep", -6f, 0f, 1f, true, "[footsteps to your left]")]
    [InlineData("enemy_footstep", 0f, 0f, 8f, true, "[footsteps ahead]")]
    [InlineData("door_creak", -6f, 0f, 1f, true, "[a door opens to your left]")]
    [InlineData("door_creak", 0f, 0f, -6f, true, "[a door opens behind you]")]
    [InlineData("door_creak", 0f, 0f, 1f, false, "[a door creaks]")]
    [InlineData("ghost_whisper", 0f, 0f, -1f, true, "[whispering right beside you]")]
    [InlineData("ghost_whisper", 0f, 0f, 1f, false, "[whispering]")]
    [InlineData("button_click", 0f, 0f, 1f, false, null)]
    [InlineData("music_eerie", 0f, 0f, 1f, false, null)]
    public void ASoundWithMeaningHasACaptionThatSaysWhereItIs(string clip, float x, float y, float z, bool spatial, string? caption) =>
        Assert.Equal(caption, SoundCaptions.CaptionOf(clip, new Vector3(x, y, z), Vector3.UnitX, spatial));

    /// <summary>
    /// The objective panel plays the scream effect as its own sting and must stay without a
    /// caption, while the same effect played directly has one.
    /// </summary>
    [Theory]
    [InlineData(1, "bell", "[a bell rings]")]
    [InlineData(0, "bell", "")]
    [InlineData(1, "panel", "")]
    [InlineData(1, "scream", "[a scream]")]
    public void CaptionsShowOnlyWhileThePlayerHasThemOnAndNotForAPanelsOwnSting(int captions, string sound, string shown)
    {
        using var w = new GameTestWorld();
        // Set before Start, so the game comes up with the preference already in place.
        w.Prefs.SetInt("Captions", captions);
        w.Start();
        w.PlayFromStart();
        var label = w.Scene.CreateObject("Caption", w.Ui.SceneObject.Transform).AddComponent<Text>();
        label.SceneObject.SetActive(false);
        var captionsComponent = w.Ui.SceneObject.AddComponent<SoundCaptions>();
        captionsComponent.label = label;
        // 2205 samples at 22050 per second make a silent clip of a tenth of a second; only its
        // name matters for the caption.
        w.Sound.trapSound = new AudioClip("bell", new float[2205], 22050);
        w.Sound.screamSound = new AudioClip("scream", new float[2205], 22050);
        w.Frames(1);

        switch (sound)
        {
            case "bell":
                w.Sound.PlaySounds(SoundType.trap);
                break;
            case "scream":
                w.Sound.PlaySounds(SoundType.scream);
                break;
            default:
                w.Ui.ShowObjectivePanel("The next objective");
                break;
        }
        w.Frames(1);
        Assert.Equal(shown, captionsComponent.Current);
        // Three seconds outlast the caption, which must clear itself without another sound.
        w.Seconds(3f);
        Assert.Equal("", captionsComponent.Current);
    }
}
