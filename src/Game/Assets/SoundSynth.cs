using System.Numerics;
using System.Runtime.InteropServices;

namespace Dezar.Game.Assets;

/// <summary>Building blocks of the built-in sounds: oscillators, noise, filters and envelopes that add into a mono
/// sample buffer. Loops run on floats with no allocation inside; sines come from rotating a phasor, which costs two
/// multiplications a sample where a sine call costs far more.</summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Below this level a decaying partial is inaudible under the rest and stops being computed.</summary>
    private const float DecayLengthInTaus = 6f;

    public enum Filter
    {
        LowPass,
        BandPass,
        HighPass,
    }

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float[] Allocate(float seconds) => new float[ToSamples(seconds)];

    /// <summary>Sines lasting the whole buffer, rotated together a vector of them at a time (independent oscillators
    /// keep the processor busy where one alone waits on itself). Their phases are set afresh from double precision
    /// every block, so a buffer holding a whole number of cycles ends exactly where it begins.</summary>
    public static void AddSustainedSines(float[] dst, ReadOnlySpan<float> frequencies, ReadOnlySpan<float> amplitudes,
        ReadOnlySpan<float> phases)
    {
        const int block = 1024;
        var lanes = Vector<float>.Count;
        var width = (frequencies.Length + lanes - 1) / lanes * lanes;
        var re = new float[width];
        var im = new float[width];
        var cr = new float[width];
        var ci = new float[width];
        var amp = new float[width];
        for (var k = 0; k < frequencies.Length; k++)
        {
            var w = TwoPi * frequencies[k] / SampleRate;
            cr[k] = MathF.Cos(w);
            ci[k] = MathF.Sin(w);
            amp[k] = amplitudes[k];
        }

        var vre = MemoryMarshal.Cast<float, Vector<float>>(re.AsSpan());
        var vim = MemoryMarshal.Cast<float, Vector<float>>(im.AsSpan());
        var vcr = MemoryMarshal.Cast<float, Vector<float>>(cr.AsSpan());
        var vci = MemoryMarshal.Cast<float, Vector<float>>(ci.AsSpan());
        var vamp = MemoryMarshal.Cast<float, Vector<float>>(amp.AsSpan());
        for (var start = 0; start < dst.Length; start += block)
        {
            for (var k = 0; k < frequencies.Length; k++)
            {
                var exact = phases[k] + 2.0 * Math.PI * frequencies[k] * start / SampleRate;
                re[k] = (float)Math.Cos(exact);
                im[k] = (float)Math.Sin(exact);
            }

            var end = Math.Min(dst.Length, start + block);
            for (var i = start; i < end; i++)
            {
                var sum = Vector<float>.Zero;
                for (var g = 0; g < vre.Length; g++)
                {
                    var r = vre[g];
                    var m = vim[g];
                    sum += vamp[g] * m;
                    vre[g] = r * vcr[g] - m * vci[g];
                    vim[g] = r * vci[g] + m * vcr[g];
                }

                dst[i] += Vector.Sum(sum);
            }
        }
    }

    /// <summary>Multiplies the whole clip by a fall from 1 with time constant <paramref name="tau"/> seconds.</summary>
    public static void FadeExponentially(float[] x, float tau)
    {
        var decay = MathF.Exp(-1f / (tau * SampleRate));
        var env = 1f;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= env;
            env *= decay;
        }
    }

    /// <summary>A sine struck at <paramref name="start"/> that dies away with time constant <paramref name="tau"/>
    /// (0: does not decay). With <paramref name="wrap"/> the tail runs on from the buffer's start, for loops.</summary>
    public static void AddDecayingSine(float[] dst, float start, float frequency, float amplitude, float tau,
        float attack = 0f, float length = 0f, bool wrap = false)
    {
        var first = ToSamples(start);
        var count = length > 0 ? ToSamples(length) : tau > 0 ? ToSamples(tau * DecayLengthInTaus) : dst.Length - first;
        count = wrap ? Math.Min(count, dst.Length) : Math.Min(count, dst.Length - first);
        var w = TwoPi * frequency / SampleRate;
        var decay = tau > 0 ? MathF.Exp(-1f / (tau * SampleRate)) : 1f;
        var cr = MathF.Cos(w) * decay;
        var ci = MathF.Sin(w) * decay;
        var re = amplitude;
        var im = 0f;
        var attackSamples = ToSamples(attack);
        var index = first;
        for (var i = 0; i < count; i++)
        {
            if (index >= dst.Length)
                index -= dst.Length;
            var v = im;
            if (i < attackSamples)
                v *= i / (float)attackSamples;
            dst[index++] += v;
            var nre = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nre;
        }
    }

    /// <summary>A low sine whose pitch falls quickly from <paramref name="fromHz"/> towards <paramref name="toHz"/>
    /// while it dies away: the body of a thud or a boom.</summary>
    public static void AddPitchDrop(float[] dst, float start, float length, float fromHz, float toHz, float dropTau,
        float amplitude, float decayTau)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        var phase = 0f;
        var dropStep = MathF.Exp(-1f / (dropTau * SampleRate));
        var decayStep = MathF.Exp(-1f / (decayTau * SampleRate));
        var drop = 1f;
        var env = amplitude;
        for (var i = 0; i < count; i++)
        {
            var f = toHz + (fromHz - toHz) * drop;
            phase += f / SampleRate;
            if (phase >= 1f)
                phase -= 1f;
            dst[first + i] += env * MathF.Sin(TwoPi * phase);
            drop *= dropStep;
            env *= decayStep;
        }
    }

    /// <summary>Filtered white noise whose filter moves from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// (exponentially), shaped by a linear attack, an exponential decay (tau 0: none) and a short release.</summary>
    public static void AddNoise(float[] dst, ref SynthRandom random, float start, float length, Filter filter,
        float fromHz, float toHz, float q, float amplitude, float attack, float decayTau)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        if (count <= 0)
            return;
        var svf = new StateVariableFilter(fromHz, q);
        var attackSamples = ToSamples(attack);
        var releaseSamples = Math.Max(1, Math.Min(ToSamples(0.01f), count / 4));
        var decayStep = decayTau > 0 ? MathF.Exp(-1f / (decayTau * SampleRate)) : 1f;
        var decay = 1f;
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            if ((i & 15) == 0 && ratio != 1f)
                svf.Set(fromHz * MathF.Pow(ratio, i / (float)count), q);
            var n = random.NextSigned();
            var y = filter switch
            {
                Filter.LowPass => svf.LowPass(n),
                Filter.HighPass => svf.HighPass(n),
                _ => svf.BandPass(n),
            };
            var env = amplitude;
            if (i < attackSamples)
                env *= i / (float)attackSamples;
            else
                decay *= decayStep;
            var left = count - 1 - i;
            if (left < releaseSamples)
                env *= left / (float)releaseSamples;
            dst[first + i] += y * env * decay;
        }
    }

    /// <summary>A sawtooth whose pitch glides (exponentially over <paramref name="glideTime"/>), band-limited so that
    /// high notes do not alias.</summary>
    public static void AddGlidingSaw(float[] dst, float start, float length, float fromHz, float toHz,
        float glideTime, float amplitude)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        var glideSamples = Math.Max(1, ToSamples(glideTime));
        var ratio = toHz / fromHz;
        var phase = 0f;
        var inc = fromHz / SampleRate;
        for (var i = 0; i < count; i++)
        {
            if ((i & 31) == 0)
                inc = fromHz * MathF.Pow(ratio, Math.Min(1f, i / (float)glideSamples)) / SampleRate;
            dst[first + i] += amplitude * Saw(ref phase, inc);
        }
    }

    /// <summary>A brass-like note: a sawtooth through a low-pass that opens at the attack and then settles, with a
    /// late gentle vibrato.</summary>
    public static void AddBrightNote(float[] dst, float start, float length, float frequency, float amplitude)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        var svf = new StateVariableFilter(frequency * 8f, 0.9f);
        var attackSamples = ToSamples(0.012f);
        var releaseSamples = Math.Min(ToSamples(0.08f), count / 2);
        var phase = 0f;
        var vibratoPhase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            if ((i & 15) == 0)
                svf.Set(frequency * (2.5f + 6f * MathF.Exp(-t / 0.09f)), 0.9f);
            var vibrato = t > 0.2f ? 1f + 0.004f * MathF.Sin(TwoPi * vibratoPhase) : 1f;
            vibratoPhase += 5.5f / SampleRate;
            var y = svf.LowPass(Saw(ref phase, frequency * vibrato / SampleRate));
            var env = amplitude;
            if (i < attackSamples)
                env *= i / (float)attackSamples;
            var left = count - 1 - i;
            if (left < releaseSamples)
                env *= left / (float)releaseSamples;
            dst[first + i] += y * env;
        }
    }

    /// <summary>One vocal burst: a glottal sawtooth mixed with breath noise, through three formant band-passes.</summary>
    public static void AddVoice(float[] dst, ref SynthRandom random, float start, float length, VoiceShape v)
    {
        var first = ToSamples(start);
        var count = Math.Min(ToSamples(length), dst.Length - first);
        if (count <= 0)
            return;
        var f1 = new StateVariableFilter(v.FormantsStart.X, v.FormantQ);
        var f2 = new StateVariableFilter(v.FormantsStart.Y, v.FormantQ);
        var f3 = new StateVariableFilter(v.FormantsStart.Z, v.FormantQ);
        var tilt = new StateVariableFilter(Math.Max(v.PitchPeak, v.PitchStart) * 4f, 0.7f);
        var attackSamples = Math.Max(1, ToSamples(v.Attack));
        var releaseSamples = Math.Max(1, Math.Min(ToSamples(v.Release), count / 2));
        var leadSamples = ToSamples(v.AspirationLead);
        var onsetSamples = ToSamples(0.012f);
        var pitch = v.PitchStart;
        var phase = 0f;
        var jitter = 1f;
        var vibratoPhase = 0f;
        var tremoloPhase = 0f;
        var vibratoInc = v.VibratoRate / SampleRate;
        var tremoloInc = v.TremoloRate / SampleRate;
        for (var i = 0; i < count; i++)
        {
            if ((i & 15) == 0)
            {
                var t = i / (float)count;
                var f = Vector3.Lerp(v.FormantsStart, v.FormantsEnd, t);
                f1.Set(f.X, v.FormantQ);
                f2.Set(f.Y, v.FormantQ);
                f3.Set(f.Z, v.FormantQ);
                pitch = t < v.PeakAt
                    ? v.PitchStart * MathF.Pow(v.PitchPeak / v.PitchStart, t / v.PeakAt)
                    : v.PitchPeak * MathF.Pow(v.PitchEnd / v.PitchPeak, (t - v.PeakAt) / (1f - v.PeakAt));
            }

            var p = pitch * jitter;
            if (v.VibratoDepth > 0)
            {
                p *= 1f + v.VibratoDepth * MathF.Sin(TwoPi * vibratoPhase);
                vibratoPhase += vibratoInc;
                if (vibratoPhase >= 1f)
                    vibratoPhase -= 1f;
            }

            var inc = p / SampleRate;
            var glottal = tilt.LowPass(Saw(ref phase, inc));
            if (phase < inc && v.Jitter > 0)
                jitter = 1f + v.Jitter * random.NextSigned();

            var breath = v.Breath;
            if (i < leadSamples)
                breath = 1f;
            else if (i < leadSamples + onsetSamples)
                breath = 1f + (v.Breath - 1f) * (i - leadSamples) / onsetSamples;
            var source = glottal * (1f - breath) + random.NextSigned() * breath * 1.6f;
            var y = v.FormantGains.X * f1.BandPass(source) + v.FormantGains.Y * f2.BandPass(source) +
                    v.FormantGains.Z * f3.BandPass(source);

            var env = v.Amplitude;
            if (i < attackSamples)
                env *= i / (float)attackSamples;
            var left = count - 1 - i;
            if (left < releaseSamples)
                env *= left / (float)releaseSamples;
            if (v.TremoloDepth > 0)
            {
                env *= 1f - v.TremoloDepth * (0.5f + 0.5f * MathF.Sin(TwoPi * tremoloPhase));
                tremoloPhase += tremoloInc;
                if (tremoloPhase >= 1f)
                    tremoloPhase -= 1f;
            }

            dst[first + i] += y * env;
        }
    }

    /// <summary>Sweeps a low-pass over the whole buffer from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void LowPassSweep(float[] buffer, float fromHz, float toHz, float q)
    {
        var svf = new StateVariableFilter(fromHz, q);
        var ratio = toHz / fromHz;
        for (var i = 0; i < buffer.Length; i++)
        {
            if ((i & 15) == 0)
                svf.Set(fromHz * MathF.Pow(ratio, i / (float)buffer.Length), q);
            buffer[i] = svf.LowPass(buffer[i]);
        }
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void NormalisePeak(Span<float> buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
    }

    /// <summary>Makes a buffer ready to ship: raised-cosine fades (0 seconds: none, for hits and loops), no DC offset
    /// (removed under the fade window so that the ends stay at zero) and the loudest sample at <paramref name="peak"/>.</summary>
    public static void Finish(float[] buffer, float fadeIn, float fadeOut, float peak)
    {
        var n = buffer.Length;
        var fadeInSamples = ToSamples(fadeIn);
        var fadeOutSamples = ToSamples(fadeOut);
        double sum = 0;
        double weight = 0;
        for (var i = 0; i < n; i++)
        {
            var w = FadeWeight(i, n, fadeInSamples, fadeOutSamples);
            buffer[i] *= w;
            sum += buffer[i];
            weight += w;
        }

        var dc = weight > 0 ? (float)(sum / weight) : 0f;
        for (var i = 0; i < n; i++)
            buffer[i] -= dc * FadeWeight(i, n, fadeInSamples, fadeOutSamples);
        NormalisePeak(buffer, peak);
    }

    private static float FadeWeight(int i, int n, int fadeIn, int fadeOut)
    {
        if (i < fadeIn)
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        var fromEnd = n - 1 - i;
        if (fromEnd < fadeOut)
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * fromEnd / fadeOut);
        return 1f;
    }

    /// <summary>One sample of a band-limited sawtooth (a polynomial step correction at the wrap).</summary>
    private static float Saw(ref float phase, float inc)
    {
        phase += inc;
        if (phase >= 1f)
            phase -= 1f;
        var y = 2f * phase - 1f;
        if (phase < inc)
        {
            var t = phase / inc;
            y -= t + t - t * t - 1f;
        }
        else if (phase > 1f - inc)
        {
            var t = (phase - 1f) / inc;
            y -= t * t + t + t + 1f;
        }

        return y;
    }
}
