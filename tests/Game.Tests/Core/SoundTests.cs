/*
 * Checks that sounds and the settings panel obey the two stored keys "Music" and "Sound", where 0
 * or an unwritten key means on and the other values tried here mean off. Started builds a running
 * world with chosen keys, BuildSettings puts a settings panel into its scene, and Shown reads back
 * which buttons are visible. The tests compare these with the world's record of played clips, its
 * two audio sources and the stored keys. The record also holds what starting up played, so it is
 * cleared before the step under test.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Core;

[Collection("Game")]
public sealed class SoundTests
{
    /// <summary>
    /// The keys are written before Start, so the game starts up under them; a null leaves its key
    /// unwritten. Start itself may play the scene's music, which is why the record is emptied
    /// before the world is handed over.
    /// </summary>
    private static GameTestWorld Started(int? music = null, int? sound = null)
    {
        var w = new GameTestWorld();
        if (music is int m)
            w.Prefs.SetInt("Music", m);
        if (sound is int s)
            w.Prefs.SetInt("Sound", s);
        w.Start();
        w.Played.Clear();
        return w;
    }

    [Theory]
    [InlineData(null, null, SoundType.BG_sound, "Music:BG_sound")]
    [InlineData(null, null, SoundType.door, "Effects:door")]
    [InlineData(1, null, SoundType.BG_sound, "")]
    [InlineData(null, 1, SoundType.scream, "")]
    [InlineData(null, 1, SoundType.BG_sound, "Music:BG_sound")]
    [InlineData(2, null, SoundType.BG_sound, "")]
    [InlineData(null, null, (SoundType)16, "")]
    [InlineData(null, null, (SoundType)(-1), "")]
    [InlineData(null, null, SoundType.Code, "Effects:Code")]
    public void SoundsPlayOnTheirSourceOnlyWhileTheirKindIsSwitchedOn(int? music, int? sound, SoundType type, string expected)
    {
        // Each key silences its own source alone: with "Sound" at 1 a scream gives an empty
        // record, while BG_sound still gives "Music:BG_sound". The numbers 16 and -1 must play
        // nothing and must not throw.
        using var w = Started(music, sound);

        w.Sound.PlaySounds(type);

        Assert.Equal(expected, string.Join(",", w.Played.Select(p => $"{p.Source}:{p.Clip}")));
    }

    [Fact]
    public void TheGameSceneStartsItsMusicAndOneEffectCutsOffTheOther()
    {
        using var w = new GameTestWorld();
        w.Start();
        Assert.Contains(("Music", "BG_sound"), w.Played);
        Assert.True(w.Sound.BGAudioSource!.IsPlaying);

        // Effects share one source, so the scream replaces the door's clip instead of sounding
        // beside it.
        w.Sound.PlaySounds(SoundType.door);
        w.Sound.PlaySounds(SoundType.scream);
        Assert.Equal("scream", w.Sound.SoundAudioSource!.Clip!.Name);

        // The scream is the current clip, yet stopping trap silences it: a stop acts on the whole
        // source of that kind, whatever it is playing. The music goes on until its own type is
        // stopped.
        w.Sound.StopSounds(SoundType.trap);
        Assert.False(w.Sound.SoundAudioSource.IsPlaying);
        Assert.True(w.Sound.BGAudioSource.IsPlaying);
        w.Sound.StopSounds(SoundType.BG_sound);
        Assert.False(w.Sound.BGAudioSource.IsPlaying);
    }

    private static Settings BuildSettings(GameTestWorld w)
    {
        var scene = w.World.ActiveScene!;
        var panel = scene.CreateObject("SettingsPanel");
        var settings = panel.AddComponent<Settings>();
        settings.MusicOnBtn = scene.CreateObject("MusicOnBtn", panel.Transform).AddComponent<Button>();
        settings.MusicOffBtn = scene.CreateObject("MusicOffBtn", panel.Transform).AddComponent<Button>();
        settings.SoundOnBtn = scene.CreateObject("SoundOnBtn", panel.Transform).AddComponent<Button>();
        settings.SoundOffBtn = scene.CreateObject("SoundOffBtn", panel.Transform).AddComponent<Button>();
        // The buttons are assigned before this frame runs, so the panel has them when it first
        // sets them by the keys.
        w.Frames(1);
        return settings;
    }

    /// <summary>
    /// Lists the active buttons in a fixed order. A visible Off button means the kind is on, so
    /// both kinds on reads "MusicOffBtn,SoundOffBtn".
    /// </summary>
    private static string Shown(Settings s) => string.Join(",",
        new[] { s.MusicOnBtn!, s.MusicOffBtn!, s.SoundOnBtn!, s.SoundOffBtn! }.Where(b => b.SceneObject.ActiveSelf).Select(b => b.Name));

    [Theory]
    [InlineData(null, null, "MusicOffBtn,SoundOffBtn", true)]
    [InlineData(1, null, "MusicOnBtn,SoundOffBtn", false)]
    [InlineData(null, 1, "MusicOffBtn,SoundOnBtn", true)]
    [InlineData(5, 5, "MusicOnBtn,SoundOnBtn", false)]
    public void SettingsShowTheButtonsAndTheMusicThatTheKeysSay(int? music, int? sound, string shown, bool musicPlays)
    {
        using var w = Started(music, sound);
        // With the music stopped first, a playing source at the end can only come from the
        // settings panel being built.
        w.Sound.StopSounds(SoundType.BG_sound);

        var settings = BuildSettings(w);

        Assert.Equal(shown, Shown(settings));
        Assert.Equal(musicPlays, w.Sound.BGAudioSource!.IsPlaying);
    }

    [Fact]
    public void SwitchingEffectsOffIsSilentAndSwitchingThemOnIsHeard()
    {
        using var w = Started();
        var settings = BuildSettings(w);
        w.Played.Clear();

        settings.OnSoundBtnClick(false);
        Assert.Equal(1, w.Prefs.GetInt("Sound"));
        Assert.Equal("MusicOffBtn,SoundOnBtn", Shown(settings));
        // The button's click is an effect too, so it must stay unheard when effects go off and be
        // heard when they come on.
        Assert.Empty(w.Played);

        settings.OnSoundBtnClick(true);
        Assert.Equal(0, w.Prefs.GetInt("Sound"));
        Assert.Equal("MusicOffBtn,SoundOffBtn", Shown(settings));
        Assert.Equal(new[] { "btn_click" }, w.EffectsPlayed);
    }

    [Fact]
    public void SwitchingMusicOffAndOnStoresTheKeySwapsTheButtonsAndClicks()
    {
        using var w = Started();
        var settings = BuildSettings(w);
        w.Played.Clear();

        settings.OnMusicBtnClick(false);
        Assert.Equal(1, w.Prefs.GetInt("Music"));
        Assert.False(w.Sound.BGAudioSource!.IsPlaying);
        Assert.Equal("MusicOnBtn,SoundOffBtn", Shown(settings));
        // Effects are still on here, so even switching the music off gives exactly one click.
        Assert.Equal(new[] { "btn_click" }, w.EffectsPlayed);

        settings.OnMusicBtnClick(true);
        Assert.Equal(0, w.Prefs.GetInt("Music"));
        Assert.True(w.Sound.BGAudioSource.IsPlaying);
        Assert.Equal("MusicOffBtn,SoundOffBtn", Shown(settings));
    }

    [Fact]
    public void TheKeyAccessorsRead0AndABlankStringForUnwrittenKeys()
    {
        // The world is only constructed, not started: the static accessors already reach its
        // preferences. An unwritten string key reads as one space, so a check for an empty string
        // would not catch it.
        using var w = new GameTestWorld();
        Assert.Equal(0, GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey));
        Assert.Equal(" ", GameConfiguration.GetStringKeyValue("Nothing"));
        Assert.Equal(0f, GameConfiguration.GetFloatKeyValue("Nothing"));
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.GiveRewardKey, 1);
        Assert.Equal(1, w.Prefs.GetInt("Rewarded"));
    }
}
