using System.Numerics;
using Dezar.Engine;
using static Dezar.Game.Assets.SoundSynth;

namespace Dezar.Game.Assets;

/// <summary>The game's built-in sounds, those of the sound manager's table and those other components play, each a
/// recipe over <see cref="SoundSynth"/>: mono, 22 050 Hz, peak-normalised, with fixed seeds so that every run makes
/// the same samples.</summary>
public static class SoundLibrary
{
    /// <summary>Every built-in sound: its name, its recipe, the length it is made to have, and how it starts and ends.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } =
    [
        new("music_eerie", MusicEerie, 8f, 12f, LoudStart: true, Loop: true),
        new("bell", Bell, 1.5f, 4f, LoudStart: true),
        new("door_creak", DoorCreak, 0.6f, 2f),
        new("main_door", MainDoor, 1f, 3f),
        new("child_laugh", ChildLaugh, 0.6f, 2f),
        new("player_hurt", PlayerHurt, 0.15f, 0.8f),
        new("player_heal", PlayerHeal, 0.4f, 1.5f),
        new("witch_cackle", WitchCackle, 0.8f, 2.5f),
        new("enemy_hurt", EnemyHurt, 0.3f, 1.2f),
        new("enemy_attack", EnemyAttack, 0.3f, 1.2f),
        new("scream", Scream, 0.8f, 2.5f),
        new("button_click", ButtonClick, 0.01f, 0.099f, LoudStart: true),
        new("game_over", GameOver, 1.5f, 4f),
        new("level_complete", LevelComplete, 0.8f, 2.5f),
        new("ghost_whisper", GhostWhisper, 1f, 3f),
        new("key_beep", KeyBeep, 0.05f, 0.25f),
        new("enemy_footstep", EnemyFootstep, 0.2f, 0.8f),
        new("heartbeat", Heartbeat, 0.5f, 1.2f, Loop: true),
        new("breathing", Breathing, 1.5f, 4f, Loop: true),
        new("sting", Sting, 0.6f, 2.5f, LoudStart: true),
        new("ambience_house", AmbienceHouse, 20f, 40f, LoudStart: true, Loop: true),
        new("step_wood", StepWood, 0.1f, 0.5f),
        new("step_stone", StepStone, 0.1f, 0.5f),
        new("step_snow", StepSnow, 0.15f, 0.6f),
    ];

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>The clips made to play on a looping source: each joins its end to its start without a seam.</summary>
    public static IReadOnlyList<string> Loops { get; } = Recipes.Where(r => r.Loop).Select(r => r.Name).ToArray();

    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
            library.Add(Create(name));
    }

    public static AudioClip Create(string name)
    {
        foreach (var recipe in Recipes)
            if (recipe.Name == name)
                return new AudioClip(name, recipe.Make(), SampleRate);
        throw new ArgumentException($"there is no built-in sound named \"{name}\"", nameof(name));
    }

    /// <summary>Ten seconds that loop without a seam: every sustained partial and modulator makes a whole number of
    /// cycles in the loop (frequencies are multiples of 0.1 Hz), the melody's tails wrap round to the start and the
    /// wind is rendered past the end and crossfaded into the beginning.</summary>
    private static float[] MusicEerie()
    {
        const float loopSeconds = 10f;
        var n = ToSamples(loopSeconds);
        var mix = new float[n];

        AddSustainedSines(mix, [55.0f, 55.2f, 82.4f, 110.1f], [0.30f, 0.24f, 0.10f, 0.07f], [0f, 1.1f, 0.4f, 2.0f]);

        // A diminished chord, each note a detuned pair with two overtones, swelling once per loop.
        var pad = new float[n];
        ReadOnlySpan<float> chord = [220.0f, 261.6f, 311.1f];
        Span<float> frequencies = stackalloc float[chord.Length * 6];
        Span<float> amplitudes = stackalloc float[chord.Length * 6];
        Span<float> phases = stackalloc float[chord.Length * 6];
        var p = 0;
        foreach (var note in chord)
        {
            for (var h = 1; h <= 3; h++)
            {
                for (var side = -1; side <= 1; side += 2)
                {
                    frequencies[p] = (note + 0.3f * side) * h;
                    amplitudes[p] = 0.06f / h;
                    phases[p] = h * (side < 0 ? 0.7f : 1.9f);
                    p++;
                }
            }
        }

        AddSustainedSines(pad, frequencies, amplitudes, phases);

        for (var i = 0; i < n; i++)
        {
            var swell = 0.3f + 0.7f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / n));
            mix[i] += pad[i] * swell;
        }

        // A slow, slightly flat music box in A minor with a raised seventh.
        ReadOnlySpan<int> melody = [0, 3, 7, 8, 7, 3, 2, -1, 0, 3, 7, 12, 11, 8, 7, int.MinValue];
        const float step = loopSeconds / 16f;
        for (var k = 0; k < melody.Length; k++)
        {
            if (melody[k] == int.MinValue)
                continue;
            var f = 880f * MathF.Pow(2f, melody[k] / 12f) * 0.993f;
            var at = k * step;
            AddDecayingSine(mix, at, f, 0.13f, 0.75f, 0.003f, wrap: true);
            AddDecayingSine(mix, at, f * 2.01f, 0.03f, 0.3f, 0.003f, wrap: true);
            if (f * 6.27f < SampleRate * 0.45f)
                AddDecayingSine(mix, at, f * 6.27f, 0.035f, 0.08f, 0.002f, wrap: true);
        }

        AddWind(mix, loopSeconds);
        Finish(mix, 0f, 0f, 0.85f);
        return mix;
    }

    private static void AddWind(float[] mix, float loopSeconds)
    {
        var n = mix.Length;
        var overlap = ToSamples(0.5f);
        var random = new SynthRandom(0x57494E44u);
        var low = new StateVariableFilter(450f, 2.5f);
        var howl = new StateVariableFilter(1200f, 9f);
        var gain = 0.5f;
        var targetGain = 0.5f;
        var wind = new float[n + overlap];
        var w = 2f * MathF.PI / loopSeconds;
        for (var i = 0; i < wind.Length; i++)
        {
            if ((i & 31) == 0)
            {
                var t = i / (float)SampleRate;
                low.Set(450f + 300f * MathF.Sin(w * t) + 120f * MathF.Sin(3f * w * t + 1f), 2.5f);
                howl.Set(1150f + 350f * MathF.Sin(w * t + 2f), 9f);
                targetGain = 0.55f + 0.3f * MathF.Sin(2f * w * t + 0.7f) + 0.15f * MathF.Sin(5f * w * t);
            }

            gain += 0.002f * (targetGain - gain);
            var noise = random.NextSigned();
            wind[i] = gain * (0.9f * low.BandPass(noise) + 0.25f * howl.BandPass(noise));
        }

        for (var i = 0; i < n; i++)
        {
            var v = wind[i];
            if (i < overlap)
            {
                var t = i / (float)overlap;
                v = v * t + wind[n + i] * (1f - t);
            }

            mix[i] += 0.5f * v;
        }
    }

    /// <summary>A cast bell: inharmonic partials (hum, prime, minor third, fifth, nominal and above), each doubled a
    /// hair sharp so that it beats, with higher partials dying faster, over a short metallic strike.</summary>
    private static float[] Bell()
    {
        var x = Allocate(3.0f);
        const float prime = 440f;
        ReadOnlySpan<float> ratios = [0.5f, 1.0f, 1.183f, 1.506f, 2.0f, 2.514f, 2.662f, 3.011f, 4.166f, 5.433f, 6.79f];
        ReadOnlySpan<float> amps = [0.35f, 0.6f, 0.5f, 0.3f, 0.8f, 0.35f, 0.25f, 0.3f, 0.2f, 0.12f, 0.08f];
        ReadOnlySpan<float> taus = [1.6f, 1.2f, 0.95f, 0.7f, 0.8f, 0.45f, 0.4f, 0.35f, 0.22f, 0.15f, 0.1f];
        for (var i = 0; i < ratios.Length; i++)
        {
            AddDecayingSine(x, 0f, prime * ratios[i], amps[i], taus[i]);
            AddDecayingSine(x, 0f, prime * ratios[i] * 1.0015f + 0.4f, amps[i] * 0.5f, taus[i] * 0.9f);
        }

        var random = new SynthRandom(0xBE11u);
        AddNoise(x, ref random, 0f, 0.03f, Filter.BandPass, 3500f, 3500f, 1.2f, 0.5f, 0f, 0.005f);
        Finish(x, 0f, 0.25f, 0.9f);
        return x;
    }

    private static float[] DoorCreak()
    {
        var x = Allocate(1.4f);
        AddCreak(x, 0.02f, 1.35f, 35f, 125f, new Vector3(650f, 1450f, 2600f), 14f, 1f, 0xC4EAu);
        Finish(x, 0.03f, 0.12f, 0.9f);
        return x;
    }

    /// <summary>A heavy door: a low, slow creak, then the slam (a falling low thump, a boom of low-passed noise and
    /// two wooden knocks) and the latch rattling.</summary>
    private static float[] MainDoor()
    {
        var x = Allocate(2.3f);
        AddCreak(x, 0.05f, 1.3f, 18f, 55f, new Vector3(380f, 820f, 1700f), 10f, 0.45f, 0xD00Bu);
        const float slam = 1.4f;
        AddPitchDrop(x, slam, 0.8f, 75f, 38f, 0.05f, 0.9f, 0.22f);
        var random = new SynthRandom(0x7D0Du);
        AddNoise(x, ref random, slam, 0.5f, Filter.LowPass, 240f, 160f, 0.8f, 1.4f, 0f, 0.08f);
        AddDecayingSine(x, slam, 140f, 0.35f, 0.06f);
        AddDecayingSine(x, slam, 95f, 0.3f, 0.12f);
        ReadOnlySpan<float> rattle = [1.53f, 1.6f, 1.65f];
        foreach (var at in rattle)
        {
            AddDecayingSine(x, at, 1800f, 0.06f, 0.012f);
            AddDecayingSine(x, at, 2650f, 0.04f, 0.008f);
        }

        Finish(x, 0.03f, 0.3f, 0.9f);
        return x;
    }

    /// <summary>A hinge creak: stick-slip friction as a train of irregular impulses whose rate rises and falls as the
    /// door turns, ringing a few resonances of the wood that shift with the rate.</summary>
    private static void AddCreak(float[] dst, float start, float length, float rateLow, float rateHigh,
        Vector3 resonances, float q, float amplitude, uint seed)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        var part = new float[count];
        var random = new SynthRandom(seed);
        var r1 = new StateVariableFilter(resonances.X, q);
        var r2 = new StateVariableFilter(resonances.Y, q);
        var r3 = new StateVariableFilter(resonances.Z, q);
        var nextPulse = 0;
        var shape = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count;
            if ((i & 31) == 0)
            {
                shape = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 1.5f * t + 0.3f);
                var shift = 0.9f + 0.2f * shape;
                r1.Set(resonances.X * shift, q);
                r2.Set(resonances.Y * shift, q);
                r3.Set(resonances.Z * shift, q);
            }

            var pulse = 0f;
            if (i >= nextPulse)
            {
                pulse = 0.6f + 0.4f * random.NextFloat();
                var rate = (rateLow + (rateHigh - rateLow) * shape) * (1f + 0.18f * random.NextSigned());
                nextPulse = i + Math.Max(1, (int)(SampleRate / rate));
            }

            var env = Math.Min(1f, t / 0.08f) * Math.Min(1f, (1f - t) / 0.15f);
            part[i] = env * (r1.BandPass(pulse) + 0.7f * r2.BandPass(pulse) + 0.5f * r3.BandPass(pulse) + 0.05f * pulse);
        }

        NormalisePeak(part, amplitude);
        for (var i = 0; i < count; i++)
            dst[first + i] += part[i];
    }

    /// <summary>A giggle: six short, high "ha" bursts, each opening with breath, falling a little from one to the
    /// next.</summary>
    private static float[] ChildLaugh()
    {
        var x = Allocate(1.3f);
        var random = new SynthRandom(0xC41Du);
        for (var k = 0; k < 6; k++)
        {
            var p = 560f * (1f - 0.035f * k);
            AddVoice(x, ref random, 0.04f + 0.175f * k, k == 5 ? 0.2f : 0.12f, new VoiceShape
            {
                PitchStart = p * 0.95f, PitchPeak = p * 1.08f, PitchEnd = p * 0.88f, PeakAt = 0.35f,
                Jitter = 0.01f, Breath = 0.12f, AspirationLead = 0.03f,
                FormantsStart = new Vector3(1000f, 1900f, 3300f), FormantsEnd = new Vector3(900f, 1750f, 3200f),
                FormantGains = new Vector3(1f, 0.6f, 0.35f), FormantQ = 5f,
                Attack = 0.015f, Release = 0.05f, Amplitude = 1f - 0.08f * k,
            });
        }

        Finish(x, 0.01f, 0.05f, 0.85f);
        return x;
    }

    private static float[] PlayerHurt()
    {
        var x = Allocate(0.4f);
        var random = new SynthRandom(0x4A27u);
        AddVoice(x, ref random, 0f, 0.38f, new VoiceShape
        {
            PitchStart = 140f, PitchPeak = 165f, PitchEnd = 95f, PeakAt = 0.15f, Jitter = 0.05f, Breath = 0.25f,
            FormantsStart = new Vector3(620f, 1100f, 2450f), FormantsEnd = new Vector3(520f, 950f, 2300f),
            FormantGains = new Vector3(1f, 0.6f, 0.3f), FormantQ = 5f, Attack = 0.012f, Release = 0.18f,
        });
        Finish(x, 0.004f, 0.04f, 0.9f);
        return x;
    }

    /// <summary>A soft rising chime: a G major arpeggio of gently struck sines over a faint rising sparkle.</summary>
    private static float[] PlayerHeal()
    {
        var x = Allocate(1.2f);
        ReadOnlySpan<float> notes = [784f, 988f, 1175f, 1568f];
        for (var k = 0; k < notes.Length; k++)
        {
            var at = 0.09f * k;
            AddDecayingSine(x, at, notes[k], 0.5f, 0.5f, 0.01f);
            AddDecayingSine(x, at, notes[k] * 2f, 0.12f, 0.25f, 0.01f);
            AddDecayingSine(x, at, notes[k] * 3f, 0.04f, 0.12f, 0.01f);
        }

        var random = new SynthRandom(0x4EA1u);
        AddNoise(x, ref random, 0f, 0.8f, Filter.BandPass, 3000f, 7000f, 6f, 0.08f, 0.3f, 0.3f);
        Finish(x, 0.005f, 0.15f, 0.75f);
        return x;
    }

    /// <summary>A cackle: quick "heh" bursts climbing from low to high, rough and shaking, ending in a long one.</summary>
    private static float[] WitchCackle()
    {
        var x = Allocate(1.6f);
        var random = new SynthRandom(0x3174u);
        const int bursts = 9;
        for (var k = 0; k < bursts; k++)
        {
            var p = 240f * MathF.Pow(2.4f, k / (float)(bursts - 1));
            var last = k == bursts - 1;
            AddVoice(x, ref random, 0.03f + 0.13f * k, last ? 0.38f : 0.095f, new VoiceShape
            {
                PitchStart = p, PitchPeak = p * 1.05f, PitchEnd = p * (last ? 0.8f : 0.92f), PeakAt = 0.25f,
                VibratoRate = 9f, VibratoDepth = last ? 0.07f : 0.05f, Jitter = 0.03f, Breath = 0.3f,
                AspirationLead = 0.02f,
                FormantsStart = new Vector3(750f, 1650f, 2750f), FormantsEnd = new Vector3(700f, 1500f, 2600f),
                FormantGains = new Vector3(1f, 0.7f, 0.5f), FormantQ = 6f, Attack = 0.01f,
                Release = last ? 0.15f : 0.035f,
            });
        }

        Finish(x, 0.01f, 0.06f, 0.9f);
        return x;
    }

    /// <summary>A shriek of pain: a high voice jumping up and sliding down, rough (fast tremolo) and noisy.</summary>
    private static float[] EnemyHurt()
    {
        var x = Allocate(0.75f);
        var random = new SynthRandom(0xE4E7u);
        AddVoice(x, ref random, 0f, 0.74f, new VoiceShape
        {
            PitchStart = 850f, PitchPeak = 1350f, PitchEnd = 650f, PeakAt = 0.2f, VibratoRate = 13f,
            VibratoDepth = 0.03f, Jitter = 0.04f, Breath = 0.35f, TremoloRate = 40f, TremoloDepth = 0.35f,
            FormantsStart = new Vector3(950f, 2300f, 3400f), FormantsEnd = new Vector3(800f, 1800f, 3000f),
            FormantGains = new Vector3(1f, 0.8f, 0.5f), FormantQ = 4f, Attack = 0.015f, Release = 0.3f,
        });
        Finish(x, 0.005f, 0.05f, 0.9f);
        return x;
    }

    /// <summary>A claw swipe (noise swept up fast) and a growling snarl under it.</summary>
    private static float[] EnemyAttack()
    {
        var x = Allocate(0.75f);
        var random = new SynthRandom(0xA77Au);
        AddNoise(x, ref random, 0f, 0.22f, Filter.BandPass, 400f, 4200f, 1.2f, 1.1f, 0.08f, 0.08f);
        AddVoice(x, ref random, 0.1f, 0.62f, new VoiceShape
        {
            PitchStart = 90f, PitchPeak = 125f, PitchEnd = 75f, PeakAt = 0.3f, Jitter = 0.08f, Breath = 0.45f,
            TremoloRate = 32f, TremoloDepth = 0.75f,
            FormantsStart = new Vector3(600f, 1050f, 2500f), FormantsEnd = new Vector3(500f, 950f, 2300f),
            FormantGains = new Vector3(1f, 0.7f, 0.4f), FormantQ = 5f, Attack = 0.04f, Release = 0.2f,
            Amplitude = 0.9f,
        });
        Finish(x, 0.003f, 0.06f, 0.9f);
        return x;
    }

    private static float[] Scream()
    {
        var x = Allocate(1.6f);
        var random = new SynthRandom(0x5C2Eu);
        AddVoice(x, ref random, 0f, 1.58f, new VoiceShape
        {
            PitchStart = 620f, PitchPeak = 1150f, PitchEnd = 820f, PeakAt = 0.25f, VibratoRate = 6f,
            VibratoDepth = 0.025f, Jitter = 0.02f, Breath = 0.45f,
            FormantsStart = new Vector3(1000f, 1450f, 3000f), FormantsEnd = new Vector3(1100f, 1700f, 3200f),
            FormantGains = new Vector3(1f, 0.8f, 0.55f), FormantQ = 4f, Attack = 0.08f, Release = 0.4f,
        });
        Finish(x, 0.01f, 0.1f, 0.9f);
        return x;
    }

    private static float[] ButtonClick()
    {
        var x = Allocate(0.035f);
        var random = new SynthRandom(0xC11Cu);
        AddNoise(x, ref random, 0f, 0.004f, Filter.BandPass, 4000f, 4000f, 0.8f, 1f, 0f, 0.0008f);
        AddDecayingSine(x, 0f, 2300f, 0.6f, 0.004f);
        AddDecayingSine(x, 0f, 1100f, 0.4f, 0.006f);
        Finish(x, 0f, 0.008f, 0.9f);
        return x;
    }

    /// <summary>A low sting: a dark diminished chord of detuned saws sinking a tritone while a low-pass closes on it,
    /// over a boom.</summary>
    private static float[] GameOver()
    {
        var x = Allocate(2.8f);
        ReadOnlySpan<float> chord = [55f, 110f, 130.81f, 155.56f];
        foreach (var f in chord)
        {
            AddGlidingSaw(x, 0f, 2.8f, f, f * 0.7071f, 2.2f, 0.25f);
            AddGlidingSaw(x, 0f, 2.8f, f * 1.004f, f * 1.004f * 0.7071f, 2.2f, 0.2f);
        }

        LowPassSweep(x, 1400f, 180f, 1.2f);
        FadeExponentially(x, 1.6f);

        AddPitchDrop(x, 0f, 1.8f, 90f, 35f, 0.15f, 0.9f, 0.5f);
        Finish(x, 0.004f, 0.5f, 0.9f);
        return x;
    }

    /// <summary>A fanfare: a quick C major arpeggio of brassy notes landing on a held chord with a bright sparkle.</summary>
    private static float[] LevelComplete()
    {
        var x = Allocate(1.8f);
        AddBrightNote(x, 0f, 0.13f, 523.25f, 0.5f);
        AddBrightNote(x, 0.11f, 0.13f, 659.26f, 0.5f);
        AddBrightNote(x, 0.22f, 0.13f, 783.99f, 0.5f);
        AddBrightNote(x, 0.33f, 1.35f, 1046.5f, 0.5f);
        AddBrightNote(x, 0.33f, 1.35f, 659.26f, 0.3f);
        AddBrightNote(x, 0.33f, 1.35f, 783.99f, 0.3f);
        AddDecayingSine(x, 0.33f, 2093f, 0.15f, 0.4f, 0.004f);
        AddDecayingSine(x, 0.40f, 2637f, 0.12f, 0.35f, 0.004f);
        AddDecayingSine(x, 0.47f, 3136f, 0.1f, 0.3f, 0.004f);
        Finish(x, 0.003f, 0.3f, 0.9f);
        return x;
    }

    /// <summary>A ghostly whisper: two breathed vowels ("ooh-ah", "ah-oh") that flutter, a drawn-out "sss" and a
    /// faint breath under everything.</summary>
    private static float[] GhostWhisper()
    {
        var x = Allocate(2.3f);
        var random = new SynthRandom(0x6057u);
        AddVoice(x, ref random, 0.1f, 0.7f, new VoiceShape
        {
            Breath = 1f, FormantsStart = new Vector3(380f, 900f, 2400f), FormantsEnd = new Vector3(700f, 1150f, 2600f),
            FormantGains = new Vector3(1f, 0.8f, 0.6f), FormantQ = 7f, Attack = 0.2f, Release = 0.3f,
            TremoloRate = 5.5f, TremoloDepth = 0.3f,
        });
        AddVoice(x, ref random, 0.75f, 0.55f, new VoiceShape
        {
            Breath = 1f, FormantsStart = new Vector3(700f, 1200f, 2600f), FormantsEnd = new Vector3(450f, 1000f, 2500f),
            FormantGains = new Vector3(1f, 0.8f, 0.6f), FormantQ = 7f, Attack = 0.15f, Release = 0.25f,
            TremoloRate = 4.5f, TremoloDepth = 0.35f,
        });
        AddNoise(x, ref random, 1.35f, 0.8f, Filter.BandPass, 5000f, 4200f, 2.5f, 0.35f, 0.25f, 0.4f);
        AddNoise(x, ref random, 0f, 2.3f, Filter.BandPass, 300f, 600f, 1f, 0.12f, 0.5f, 0f);
        Finish(x, 0.05f, 0.3f, 0.8f);
        return x;
    }

    private static float[] KeyBeep()
    {
        var x = Allocate(0.12f);
        AddDecayingSine(x, 0f, 1400f, 1f, 0f);
        AddDecayingSine(x, 0f, 4200f, 0.15f, 0f);
        Finish(x, 0.003f, 0.012f, 0.8f);
        return x;
    }

    /// <summary>Her step: a heavy heel on old boards (a low thud and a dull knock) and the board giving under it.</summary>
    private static float[] EnemyFootstep()
    {
        var x = Allocate(0.45f);
        AddPitchDrop(x, 0.005f, 0.3f, 120f, 48f, 0.03f, 0.9f, 0.07f);
        AddDecayingSine(x, 0.005f, 210f, 0.35f, 0.03f, 0.002f);
        var random = new SynthRandom(0xF007u);
        AddNoise(x, ref random, 0.005f, 0.12f, Filter.LowPass, 900f, 300f, 0.9f, 0.5f, 0.002f, 0.03f);
        AddCreak(x, 0.08f, 0.3f, 60f, 140f, new Vector3(520f, 1150f, 2100f), 12f, 0.18f, 0xF008u);
        Finish(x, 0.003f, 0.06f, 0.9f);
        return x;
    }

    /// <summary>A heartbeat at 75 a minute, "lub-dub": two soft low thumps, the second quieter; one beat a loop.</summary>
    private static float[] Heartbeat()
    {
        var x = Allocate(0.8f);
        AddPitchDrop(x, 0.02f, 0.2f, 75f, 42f, 0.04f, 1f, 0.05f);
        AddPitchDrop(x, 0.3f, 0.2f, 65f, 38f, 0.04f, 0.7f, 0.045f);
        LowPassSweep(x, 260f, 260f, 0.8f);
        Finish(x, 0.01f, 0.2f, 0.85f);
        return x;
    }

    /// <summary>Breathing held short: a shaky in-breath and a longer out-breath through the mouth, one breath a loop.</summary>
    private static float[] Breathing()
    {
        var x = Allocate(2.4f);
        var random = new SynthRandom(0xB4EAu);
        AddVoice(x, ref random, 0.05f, 0.8f, new VoiceShape
        {
            Breath = 1f, FormantsStart = new Vector3(800f, 1400f, 2600f), FormantsEnd = new Vector3(900f, 1600f, 2800f),
            FormantGains = new Vector3(1f, 0.7f, 0.4f), FormantQ = 4f, Attack = 0.25f, Release = 0.2f,
            TremoloRate = 7f, TremoloDepth = 0.25f, Amplitude = 0.8f,
        });
        AddVoice(x, ref random, 1.05f, 1.1f, new VoiceShape
        {
            Breath = 1f, FormantsStart = new Vector3(650f, 1150f, 2450f), FormantsEnd = new Vector3(500f, 1000f, 2300f),
            FormantGains = new Vector3(1f, 0.6f, 0.3f), FormantQ = 4f, Attack = 0.1f, Release = 0.6f,
        });
        Finish(x, 0.04f, 0.2f, 0.8f);
        return x;
    }

    /// <summary>The moment she sees you: a clash of high strings a half step apart, struck hard and scraped, over a
    /// deep boom.</summary>
    private static float[] Sting()
    {
        var x = Allocate(1.6f);
        ReadOnlySpan<float> cluster = [466.16f, 493.88f, 523.25f, 987.77f, 1046.5f];
        foreach (var f in cluster)
        {
            AddGlidingSaw(x, 0f, 1.5f, f, f * 0.985f, 1.6f, 0.18f);
            AddGlidingSaw(x, 0f, 1.5f, f * 1.006f, f * 0.99f, 1.6f, 0.14f);
        }

        LowPassSweep(x, 6000f, 1500f, 1.4f);
        FadeExponentially(x, 0.45f);

        AddPitchDrop(x, 0f, 1.2f, 80f, 32f, 0.12f, 0.8f, 0.35f);
        Finish(x, 0.002f, 0.3f, 0.9f);
        return x;
    }

    /// <summary>The house at night, 27 s a loop so that it meets the 10 s music in a new place each time round: a low
    /// draught under the doors, gusts that rise and fall, and the beams settling now and then.</summary>
    private static float[] AmbienceHouse()
    {
        const float loopSeconds = 27f;
        var n = ToSamples(loopSeconds);
        var overlap = ToSamples(1f);
        var random = new SynthRandom(0xA3B1u);
        var rumble = new StateVariableFilter(160f, 0.9f);
        var gust = new StateVariableFilter(700f, 3f);
        var air = new float[n + overlap];
        var w = 2f * MathF.PI / loopSeconds;
        for (var i = 0; i < air.Length; i++)
        {
            var t = i / (float)SampleRate;
            if ((i & 31) == 0)
                gust.Set(600f + 250f * MathF.Sin(2f * w * t + 0.4f), 3f);
            var level = 0.5f + 0.35f * MathF.Sin(3f * w * t) + 0.15f * MathF.Sin(7f * w * t + 1.3f);
            var noise = random.NextSigned();
            air[i] = 0.8f * rumble.LowPass(noise) + 0.3f * level * level * gust.BandPass(noise);
        }

        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var v = air[i];
            if (i < overlap)
            {
                // Equal power: the two ends are unrelated noise, whose levels add as squares.
                var a = i / (float)overlap;
                v = v * MathF.Sin(0.5f * MathF.PI * a) + air[n + i] * MathF.Cos(0.5f * MathF.PI * a);
            }

            x[i] = v;
        }

        AddCreak(x, 4.2f, 1.1f, 20f, 60f, new Vector3(300f, 700f, 1500f), 10f, 0.25f, 0xA3B2u);
        AddCreak(x, 13.6f, 0.8f, 30f, 80f, new Vector3(420f, 900f, 1900f), 12f, 0.18f, 0xA3B3u);
        AddCreak(x, 21.1f, 1.4f, 15f, 45f, new Vector3(260f, 610f, 1300f), 9f, 0.22f, 0xA3B4u);
        NormalisePeak(x, 0.8f);
        return x;
    }

    /// <summary>A shoe on a wooden floor: a hollow knock.</summary>
    private static float[] StepWood()
    {
        var x = Allocate(0.22f);
        AddDecayingSine(x, 0f, 170f, 0.6f, 0.035f, 0.002f);
        AddDecayingSine(x, 0f, 410f, 0.3f, 0.02f, 0.001f);
        var random = new SynthRandom(0x57E1u);
        AddNoise(x, ref random, 0f, 0.06f, Filter.BandPass, 1200f, 700f, 1.5f, 0.35f, 0.001f, 0.015f);
        Finish(x, 0.002f, 0.05f, 0.8f);
        return x;
    }

    /// <summary>A shoe on stone: a short, hard scuff with little body.</summary>
    private static float[] StepStone()
    {
        var x = Allocate(0.18f);
        var random = new SynthRandom(0x57E2u);
        AddNoise(x, ref random, 0f, 0.09f, Filter.BandPass, 3200f, 2200f, 1.2f, 0.7f, 0.001f, 0.02f);
        AddDecayingSine(x, 0f, 320f, 0.25f, 0.012f, 0.001f);
        Finish(x, 0.002f, 0.04f, 0.8f);
        return x;
    }

    /// <summary>A boot in snow: the crunch of many small grains giving way one after another.</summary>
    private static float[] StepSnow()
    {
        var x = Allocate(0.36f);
        var random = new SynthRandom(0x57E3u);
        for (var k = 0; k < 18; k++)
        {
            var at = 0.01f + 0.28f * random.NextFloat() * random.NextFloat();
            AddNoise(x, ref random, at, 0.02f, Filter.BandPass, 2600f + 1800f * random.NextFloat(), 2400f, 2f,
                0.25f + 0.2f * random.NextFloat(), 0.001f, 0.006f);
        }

        AddNoise(x, ref random, 0f, 0.3f, Filter.LowPass, 500f, 300f, 0.8f, 0.2f, 0.02f, 0.1f);
        Finish(x, 0.005f, 0.06f, 0.8f);
        return x;
    }
}
