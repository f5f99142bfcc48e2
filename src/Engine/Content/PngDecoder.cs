/*
 * Decode walks the file's chunks once, checking length and check sum before it reads a chunk's
 * data, and gathers the header, palette, transparency and the IDAT bytes. After IEND, Inflate
 * unpacks the joined IDAT bytes into rows that each begin with a filter byte. Unfilter then
 * restores one row at a time, and WritePixel turns each pixel into four RGBA bytes through Sample.
 * Rows have to be handled from top to bottom, since a row may be stored as differences from the
 * one above. The class holds no mutable state; the buffers belong to one call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dezar.Engine.Content;

/// <summary>
/// Reads a PNG picture into RGBA bytes: greyscale, grey with alpha, RGB, RGBA and palette pictures of 1 to 16 bits
/// per channel, with a palette's transparency, not interlaced. A fault is an <see cref="InvalidDataException"/>
/// naming the chunk or the field that is wrong.
/// </summary>
public static class PngDecoder
{
    /// <summary>The widest and tallest picture read; a larger one is taken for a slip of the paint program.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("signature: not a PNG file");
        var at = Signature.Length;
        // The colour type starts at -1 to mean that no IHDR has been read yet; the IDAT case and
        // the check after the loop both test for it.
        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // A chunk is 4 bytes of length, 4 of type, the data, then 4 of check sum. The first 8
            // bytes must be there before length and type can be read.
            if (at + 8 > file.Length)
                throw new InvalidDataException("the file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            // The sum is done in long, so a huge length cannot wrap round and pass. Once this
            // holds, the casts of length to int below lose nothing.
            if (length > int.MaxValue || at + 12 + (long)length > file.Length)
                throw new InvalidDataException($"{type}: the chunk runs past the end of the file");
            var data = file.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            // The check sum covers the type and the data but not the length, hence the slice of 4
            // + length bytes from at + 4.
            if (Crc32.Of(file.Slice(at + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException($"{type}: the chunk's check sum is wrong");
            at += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13)
                        throw new InvalidDataException("IHDR: the header is not 13 bytes");
                    // The clamp keeps a side above int.MaxValue from turning negative in the cast,
                    // so it fails the size test below as a large number.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                    (depth, colorType) = (data[8], data[9]);
                    if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                        throw new InvalidDataException($"IHDR.size: {width} x {height} pixels; a picture is 1 to {MaxSide} pixels a side");
                    if (!ValidDepth(colorType, depth))
                        throw new InvalidDataException($"IHDR.colour: colour type {colorType} with {depth} bits is not a PNG kind");
                    if (data[10] != 0 || data[11] != 0)
                        throw new InvalidDataException("IHDR.method: unknown compression or filter method");
                    if (data[12] != 0)
                        throw new InvalidDataException("IHDR.interlace: interlaced pictures are not read; save it without interlacing");
                    break;
                case "PLTE":
                    if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768)
                        throw new InvalidDataException("PLTE: a palette holds 1 to 256 colours of 3 bytes");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    if (colorType < 0)
                        throw new InvalidDataException("IDAT: the pixels come before the IHDR header");
                    // One compressed stream may be cut at any byte across several IDAT chunks, so
                    // the pieces are joined here and unpacked after the loop.
                    compressed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Ancillary chunks (lower-case first letter) may be skipped; a critical one we do not know may not.
                    if (char.IsUpper(type[0]))
                        throw new InvalidDataException($"{type}: an unknown critical chunk");
                    break;
            }
        }
        if (colorType < 0)
            throw new InvalidDataException("IHDR: the file has no header");
        if (colorType == 3 && palette == null)
            throw new InvalidDataException("PLTE: a palette picture without a palette");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        var stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        // The filters work on bytes, not pixels, so pictures with less than 8 bits a pixel use a
        // distance of 1 byte.
        var bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Each row has one filter byte in front. At MaxSide and 64 bits a pixel this is 65537 x
        // 8192 bytes, which still fits one array; a larger MaxSide needs this product and the RGBA
        // size checked again.
        var raw = Inflate(compressed, (long)(stride + 1) * height);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take for the row above the first.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            row[1..].CopyTo(line);
            // Afterwards line holds the restored bytes. The swap at the end of the loop makes it
            // the row above for the next turn, and the older buffer is overwritten by the next
            // copy.
            Unfilter(row[0], line, previous, bytesPerPixel, y);
            for (var x = 0; x < width; x++)
                WritePixel(line, x, colorType, depth, palette, transparency, rgba.AsSpan((y * width + x) * 4, 4));
            (previous, line) = (line, previous);
        }
        return new Texture(name, width, height, rgba);
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static byte[] Inflate(MemoryStream compressed, long expected)
    {
        var raw = new byte[expected];
        compressed.Position = 0;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            // Read may hand back fewer bytes than asked for, so the loop goes on until raw is
            // full; 0 means that the stream ended early.
            while (read < raw.Length)
            {
                var n = zlib.Read(raw, read, raw.Length - read);
                if (n == 0)
                    throw new InvalidDataException($"IDAT: the pixels end after {read} of {expected} bytes");
                read += n;
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("IDAT", StringComparison.Ordinal))
        {
            // A fault raised by the unpacking itself gets the IDAT prefix here; the message thrown
            // in the loop above already has it and passes by the catch filter unchanged.
            throw new InvalidDataException($"IDAT: the compressed pixels are damaged ({e.Message})");
        }
        return raw;
    }

    /// <summary>
    /// Undoes the row's filter in place. The additions wrap at 256, and the left-to-right order
    /// matters, since line[i - bpp] must already be restored when it is used.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> previous, int bpp, int y)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as 0, so its bytes stay as
                // they are.
                for (var i = bpp; i < line.Length; i++)
                    line[i] += line[i - bpp];
                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                    line[i] += previous[i];
                break;
            case 3:
                // The sum is formed in int, so it does not wrap before it is halved: 200 and 101
                // give 301 / 2 = 150.
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + previous[i]) / 2);
                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                    line[i] += Paeth(i >= bpp ? line[i - bpp] : (byte)0, previous[i], i >= bpp ? previous[i - bpp] : (byte)0);
                break;
            default:
                throw new InvalidDataException($"IDAT: row {y} has the unknown filter {filter}");
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        // Picks whichever of a, b and c lies nearest to a + b - c, with ties going to a, then b.
        // For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is
        // 20.
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample <paramref name="index"/> of a row of samples <paramref name="depth"/> bits wide, scaled to 0..255.</summary>
    private static int Sample(ReadOnlySpan<byte> line, int index, int depth, bool scale = true)
    {
        switch (depth)
        {
            case 8:
                return line[index];
            case 16:
                // The high byte comes first and serves as the 8-bit value; the low byte is
                // dropped.
                return line[index * 2];
            default:
                var bit = index * depth;
                // Samples are packed from the high bits down. With 2 bits, sample 5 starts at bit
                // 10: byte 1, shifted right by 8 - 2 - 2 = 4 and masked with 3. A value of 2 then
                // scales to 2 * 255 / 3 = 170.
                var value = (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                return scale ? value * 255 / ((1 << depth) - 1) : value;
        }
    }

    private static void WritePixel(ReadOnlySpan<byte> line, int x, int colorType, int depth, byte[]? palette, byte[]? transparency, Span<byte> into)
    {
        switch (colorType)
        {
            case 0:
            {
                var g = (byte)Sample(line, x, depth);
                // The transparent grey is compared with the unscaled sample: at 4 bits a 5 is
                // compared as 5, not as 85, and at 16 bits both bytes count.
                var raw = depth == 16 ? line[x * 2] << 8 | line[x * 2 + 1] : Sample(line, x, depth, scale: false);
                var clear = transparency is { Length: >= 2 } && raw == (transparency[0] << 8 | transparency[1]);
                (into[0], into[1], into[2], into[3]) = (g, g, g, clear ? (byte)0 : (byte)255);
                break;
            }
            case 2:
                (into[0], into[1], into[2], into[3]) = ((byte)Sample(line, x * 3, depth), (byte)Sample(line, x * 3 + 1, depth), (byte)Sample(line, x * 3 + 2, depth), 255);
                break;
            case 3:
            {
                var i = Sample(line, x, depth, scale: false);
                // The last byte the colour needs is i * 3 + 2. Index 3 in a palette of three
                // colours would need byte 11 of 9.
                if (i * 3 + 2 >= palette!.Length)
                    throw new InvalidDataException($"IDAT: a pixel names colour {i} of a palette of {palette.Length / 3}");
                (into[0], into[1], into[2]) = (palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2]);
                // The transparency list may be shorter than the palette; colours past its end are
                // opaque.
                into[3] = transparency != null && i < transparency.Length ? transparency[i] : (byte)255;
                break;
            }
            case 4:
            {
                var g = (byte)Sample(line, x * 2, depth);
                (into[0], into[1], into[2], into[3]) = (g, g, g, (byte)Sample(line, x * 2 + 1, depth));
                break;
            }
            default:
                for (var c = 0; c < 4; c++)
                    into[c] = (byte)Sample(line, x * 4 + c, depth);
                break;
        }
    }
}
