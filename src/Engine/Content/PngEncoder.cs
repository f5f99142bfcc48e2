/*
 * Encode packs the rows through zlib, each led by a filter byte of 0, then writes the signature
 * and the IHDR, IDAT and IEND chunks to a memory stream. WriteChunk frames one chunk with its
 * length and check sum, and can be called by itself on another stream.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dezar.Engine.Content;

/// <summary>Writes a texture as an 8-bit RGBA PNG, each row unfiltered: what the model export embeds, and what a
/// paint program opens.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture texture)
    {
        using var pixels = new MemoryStream();
        // The zlib stream has to be closed before pixels is read, since closing writes out its
        // last bytes; leaveOpen keeps pixels usable afterwards.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = texture.Width * 4;
            for (var y = 0; y < texture.Height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(texture.Rgba, y * stride, stride);
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)texture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)texture.Height);
        (header[8], header[9], header[10], header[11], header[12]) = (8, 6, 0, 0, 0);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", pixels.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    public static void WriteChunk(Stream into, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        into.Write(word);
        var name = System.Text.Encoding.ASCII.GetBytes(type);
        into.Write(name);
        into.Write(data);
        // The check sum runs over the name and then on over the data, leaving out the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Of(name), data));
        into.Write(word);
    }
}
