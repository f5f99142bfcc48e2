/*
 * Keeps the music and sound switches in step with the stored configuration, where 0 means on and
 * any other value means off. Each switch is a pair of buttons with one showing at a time, and the
 * one showing offers the opposite of the current state. The first frame reads both stored values
 * and sets buttons and music from them; after that the click handlers store the new choice and
 * swap the pair.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The music and sound switches: shows the right buttons, stores the choice, starts or stops the music.</summary>
public class Settings : Component
{
    public Button? MusicOnBtn;
    public Button? SoundOnBtn;
    public Button? MusicOffBtn;
    public Button? SoundOffBtn;

    /// <summary>
    /// Copies of the stored values as of the last parameterless CheckForMusic; the click handlers
    /// write the configuration, not these.
    /// </summary>
    public int MusicVal;
    public int SoundVal;

    protected override void OnFirstFrame() => CheckForMusic();

    /// <summary>
    /// Despite its name it also sets the sound buttons. A stored music value of 1 stops the
    /// background music and shows MusicOnBtn; 0 plays it and shows MusicOffBtn.
    /// </summary>
    public void CheckForMusic()
    {
        MusicVal = GameConfiguration.GetIntegerKeyValue(GameConfiguration.MusicKey);
        SoundVal = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey);
        if (MusicVal != 0)
        {
            SetActive(MusicOffBtn, false);
            SetActive(MusicOnBtn, true);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.StopSounds(SoundType.BG_sound);
        }
        else
        {
            SetActive(MusicOnBtn, false);
            SetActive(MusicOffBtn, true);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.PlaySounds(SoundType.BG_sound);
        }
        if (SoundVal != 0)
        {
            SetActive(SoundOffBtn, false);
            SetActive(SoundOnBtn, true);
        }
        else
        {
            SetActive(SoundOnBtn, false);
            SetActive(SoundOffBtn, true);
        }
    }

    /// <summary>
    /// True turns the music on and is stored as 0; false is stored as 1.
    /// </summary>
    public void OnMusicBtnClick(bool val)
    {
        if (val)
        {
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.MusicKey, 0);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.PlaySounds(SoundType.BG_sound);
        }
        else
        {
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.MusicKey, 1);
            if (SoundManager.instance.IsLive())
                SoundManager.instance.StopSounds(SoundType.BG_sound);
        }
        // This overload only swaps the buttons; the parameterless one would also start or stop the
        // music a second time.
        CheckForMusic(val);
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(SoundType.btn_click);
    }

    public void OnSoundBtnClick(bool val)
    {
        // Inverted like the music key: on (true) is stored as 0.
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.SoundKey, val ? 0 : 1);
        CheckForSound(val);
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(SoundType.btn_click);
    }

    public void CheckForMusic(bool val)
    {
        SetActive(MusicOnBtn, !val);
        SetActive(MusicOffBtn, val);
    }

    public void CheckForSound(bool val)
    {
        SetActive(SoundOnBtn, !val);
        SetActive(SoundOffBtn, val);
    }

    private static void SetActive(Button? button, bool active)
    {
        if (button.IsLive())
            button.SceneObject.SetActive(active);
    }
}
