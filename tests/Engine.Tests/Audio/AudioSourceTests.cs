/*
 * Checks audio sources playing clips through a backend, on a test clock that moves only when
 * Frames is called, 0.02 s a frame. The theories run once with the silent backend and once with
 * the recording one, so both must agree on when a voice is playing. The recording backend also
 * keeps a list of events, from which one test reads sources, clips, times and voices. The last
 * test calls the silent backend directly, without a world.
 */
namespace Dezar.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are zeros; only their number matters, since it sets the length: 0.5 s gives
    /// 22050 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    public static TheoryData<string> Backends => new() { "silent", "recording" };

    private static IAudioBackend Make(string kind) => kind == "silent" ? new SilentAudioBackend() : new RecordingAudioBackend();

    [Theory]
    [MemberData(nameof(Backends))]
    public void PlaysForTheClipsLengthAndStops(string backend)
    {
        var t = new SceneTestWorld(Make(backend));
        var source = t.Create("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip("bell", 0.5f);

        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        t.Frames(20); // 0.4 s
        Assert.True(source.IsPlaying);
        // Six more frames bring the total to 26, or 0.52 s, just past the clip's 0.5 s.
        t.Frames(6);
        Assert.False(source.IsPlaying);

        source.Play();
        t.Frames(2);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stopping a source that is already silent must do nothing, and above all not throw.
        source.Stop();
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void PlayingAgainStartsOverAndLoopingPlaysUntilStopped(string backend)
    {
        var t = new SceneTestWorld(Make(backend));
        var source = t.Create("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip("step", 0.5f);
        source.Play();
        t.Frames(15);
        source.Play();
        t.Frames(15); // 0.6 s after the first play, 0.3 s after the second
        Assert.True(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 100 frames are 2 s, four times the clip's length, so only looping can keep it playing.
        t.Frames(100);
        Assert.True(source.IsPlaying);
        // Audio runs on unscaled time: a paused game still hears its music.
        t.World.Clock.TimeScale = 0f;
        t.Frames(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void DisablingOrDestroyingTheSourceSilencesIt(string backend)
    {
        var t = new SceneTestWorld(Make(backend));
        var source = t.Create("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip("music", 1f);
        source.Loop = true;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Playing a disabled source is no exception: the call leaves it silent and writes a line
        // to the log.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains("audio source 'Speaker' is inactive or disabled and cannot play 'music'", t.Log.Lines);

        source.Enabled = true;
        source.Play();
        // The voice has to be noted before the source is destroyed. The last recorded event is the
        // Play just made; the silent backend keeps no events, so the cast gives null and voice 0
        // is asked about instead.
        var voice = (t.World.Audio.Backend as RecordingAudioBackend)?.Events[^1].Voice ?? 0;
        t.World.Destroy(source.SceneObject);
        t.Frames(1);
        Assert.False(t.World.Audio.Backend.IsPlaying(voice));
        Assert.Null(t.World.Audio.SourceOf(voice));
    }

    [Fact]
    public void RecordingSaysWhichClipPlayedOnWhichSourceAndWhen()
    {
        var recording = new RecordingAudioBackend();
        var t = new SceneTestWorld(recording);
        var music = t.Create("Music").AddComponent<AudioSource>();
        var effects = t.Create("Effects").AddComponent<AudioSource>();
        var played = new List<string>();
        // Subscribed before the first frame, so that the play made by PlayOnStart is counted too.
        t.World.Audio.Played += (source, clip) => played.Add($"{source.Name}:{clip.Name}");

        music.Clip = Clip("theme", 10f);
        music.Loop = true;
        music.Volume = 0.5f;
        // Nothing sounds yet: the first frame starts the music, which is why its play is recorded
        // at 0.02 and not at 0.
        music.PlayOnStart = true;
        t.Frames(5);
        effects.Clip = Clip("door", 0.2f);
        effects.Play();
        t.Frames(1);
        effects.Clip = Clip("bell", 0.2f);
        effects.Play();
        // Set after six frames, at 0.12 s, and passed on during the seventh, hence the Volume
        // event at 0.14.
        music.Volume = 0.25f;
        t.Frames(1);
        music.Stop();

        Assert.Equal(new[] { "Music:theme", "Effects:door", "Effects:bell" }, played);
        var plays = recording.Plays();
        Assert.Equal(new[] { "Music", "Effects", "Effects" }, plays.Select(p => p.Source));
        Assert.Equal(new[] { "theme", "door", "bell" }, plays.Select(p => p.Clip));
        Assert.Equal(new[] { true, false, false }, plays.Select(p => p.Loop));
        Assert.Equal(0.02, plays[0].Time, 6);
        Assert.Equal(0.10, plays[1].Time, 6);
        // One source keeps one voice for its successive clips, while two sources hold different
        // voices.
        Assert.Equal(plays[1].Voice, plays[2].Voice);
        Assert.NotEqual(plays[0].Voice, plays[1].Voice);

        var rest = recording.Events.Where(e => e.Kind != AudioEventKind.Play).ToList();
        // The bell cuts the door off by playing over it; the volume change reaches the music's voice a frame later.
        Assert.Equal(new[] { AudioEventKind.Volume, AudioEventKind.Stop }, rest.Select(e => e.Kind));
        Assert.Equal(0.25f, rest[0].Volume);
        Assert.Equal(0.14, rest[0].Time, 6);
        Assert.Equal(0.25f, recording.VolumeOf(plays[0].Voice));
        Assert.Equal("theme", rest[1].Clip);
    }

    [Fact]
    public void SilentBackendIgnoresUnknownVoicesAndReusesReleasedOnes()
    {
        var backend = new SilentAudioBackend();
        // No voice exists yet, so these three calls use numbers the backend never gave out and
        // must pass without an exception.
        backend.Stop(3);
        backend.SetVolume(-1, 1f);
        Assert.False(backend.IsPlaying(7));
        var a = backend.CreateVoice();
        var b = backend.CreateVoice();
        backend.Play(a, Clip("x", 1f), loop: false, volume: 1f);
        // No time passes in this test, so the 1 s clip can only have ended through the release.
        backend.ReleaseVoice(a);
        Assert.False(backend.IsPlaying(a));
        Assert.Equal(a, backend.CreateVoice());
        Assert.NotEqual(a, b);
        // A clip without samples has no length and is over as soon as it is played.
        backend.Play(b, new AudioClip("empty", []), loop: false, volume: 1f);
        Assert.False(backend.IsPlaying(b));
    }
}
