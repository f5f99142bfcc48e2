/*
 * Turns the bytes of a sound file into an AudioClip of interleaved float samples. DecodeWav walks
 * the RIFF chunks, keeps the fields of the fmt chunk and hands the first data chunk to Samples,
 * which checks those fields and converts each value. DecodeOgg leaves the decoding to NVorbis and
 * gathers its output block by block. Both paths hold to the same limits on channels, rate and
 * length, and no state is kept between calls.
 */
using System.Buffers.Binary;

namespace Dezar.Engine.Content;

/// <summary>
/// Reads a sound file into a clip's samples: WAV (8, 16, 24 and 32-bit integer PCM, 32 and 64-bit float) and Ogg
/// Vorbis, mono or stereo. A fault is an <see cref="InvalidDataException"/> naming the chunk or the field.
/// </summary>
public static class SoundFileDecoder
{
    /// <summary>The longest sound read, in seconds: more is taken for a slip of the sound editor.</summary>
    public const int MaxSeconds = 600;

    public static AudioClip DecodeWav(string name, ReadOnlySpan<byte> file)
    {
        // The length test must come first, since Tag indexes without checking. The size in the
        // RIFF header is not read; the real file length bounds the walk.
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException("RIFF: not a WAVE file");
        var at = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        while (at + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(at, 4));
            var body = at + 8;
            // The sum is done in long because body plus a size near int.MaxValue would overflow an
            // int.
            if (size > int.MaxValue || body + (long)size > file.Length)
            {
                // Editors that stream leave the data chunk's size open: take what the file holds.
                if (type != "data")
                    throw new InvalidDataException($"{type.Trim()}: the chunk runs past the end of the file");
                size = (uint)(file.Length - body);
            }
            var data = file.Slice(body, (int)size);
            if (type == "fmt ")
            {
                if (data.Length < 16)
                    throw new InvalidDataException("fmt: the format chunk is shorter than 16 bytes");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[2..]);
                // Capped before the cast, so a huge rate cannot turn negative; Samples then
                // rejects it as out of range.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[14..]);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && data.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[24..]);
                haveFormat = true;
            }
            else if (type == "data")
            {
                if (!haveFormat)
                    throw new InvalidDataException("data: the samples come before the fmt chunk");
                return new AudioClip(name, Samples(data, format, channels, rate, bits), rate, channels);
            }
            // Chunks are padded to an even length and the size leaves the pad byte out: a body at
            // 20 with size 5 puts the next header at 26.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "data: the file has no samples" : "fmt: the file has no format chunk");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        if (channels is not (1 or 2))
            throw new InvalidDataException($"fmt.channels: {channels} channels; a sound is mono or stereo");
        if (rate is < 1000 or > 192000)
            throw new InvalidDataException($"fmt.rate: {rate} samples a second; 1000 to 192000 are read");
        // Also guards the arithmetic below: past this point bits is a whole, non-zero number of
        // bytes.
        var kind = (format, bits) switch
        {
            (1, 8 or 16 or 24 or 32) => format,
            (3, 32 or 64) => format,
            _ => throw new InvalidDataException($"fmt.format: format {format} with {bits} bits; integer PCM of 8 to 32 bits or float of 32 or 64 bits are read"),
        };
        var step = bits / 8;
        // Rounds down to whole frames, dropping a cut-off tail: 11 bytes of 16-bit stereo give 5
        // values, then 4.
        var count = data.Length / step / channels * channels;
        if ((long)count > (long)MaxSeconds * rate * channels)
            throw new InvalidDataException($"data: {count / channels / rate} s of sound; at most {MaxSeconds} s are read");
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * step, step);
            // Integers are scaled to -1 up to just under 1. 8-bit values are unsigned around 128,
            // so 0 gives -1. The 24-bit bytes are placed at the top of an int and shifted back to
            // carry the sign: FF FF FF becomes -1. Floats are not clamped.
            samples[i] = kind == 3
                ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            // Only float input can fail here, including a double too large for a float, which the
            // cast turns into infinity.
            if (!float.IsFinite(samples[i]))
                throw new InvalidDataException($"data: sample {i} is not a number");
        }
        return samples;
    }

    public static AudioClip DecodeOgg(string name, byte[] file)
    {
        if (file.Length < 4 || !Tag(file, 0, "OggS"))
            throw new InvalidDataException("OggS: not an Ogg file");
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var (channels, rate) = (reader.Channels, reader.SampleRate);
            if (channels is not (1 or 2))
                throw new InvalidDataException($"vorbis.channels: {channels} channels; a sound is mono or stereo");
            if (rate is < 1000 or > 192000)
                throw new InvalidDataException($"vorbis.rate: {rate} samples a second; 1000 to 192000 are read");
            // Counts single values, not frames: 44100 Hz stereo allows 52,920,000.
            var limit = (long)MaxSeconds * rate * channels;
            var samples = new List<float>();
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the block is added, so a long stream stops at the limit instead of
                // being decoded whole.
                if (samples.Count + (long)read > limit)
                    throw new InvalidDataException($"vorbis: more than {MaxSeconds} s of sound");
                samples.AddRange(buffer.AsSpan(0, read));
            }
            if (samples.Count == 0)
                throw new InvalidDataException("vorbis: the stream holds no samples");
            return new AudioClip(name, samples.ToArray(), rate, channels);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // Gives decoder errors the one exception type callers expect; the filter lets the
            // checks above keep their own messages.
            throw new InvalidDataException($"vorbis: the stream cannot be decoded ({e.Message})");
        }
    }

    /// <summary>
    /// The caller makes sure that four bytes exist from at onwards.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        for (var i = 0; i < 4; i++)
            if (file[at + i] != tag[i])
                return false;
        return true;
    }
}
