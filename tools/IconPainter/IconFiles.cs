using System.Buffers.Binary;
using System.Text;

namespace Dezar.Tools.IconPainter;

/// <summary>The icon containers of macOS (.icns) and Windows (.ico), both holding PNG images as they are.</summary>
public static class IconFiles
{
    /// <summary>The .icns element types that hold a PNG of each size.</summary>
    private static readonly (int Size, string Type)[] IcnsTypes =
        [(16, "icp4"), (32, "icp5"), (128, "ic07"), (256, "ic08"), (512, "ic09")];

    private static readonly int[] IcoSizes = [16, 32, 48, 256];

    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var file = new MemoryStream();
        var elements = IcnsTypes.Where(t => pngs.ContainsKey(t.Size)).ToArray();
        WriteIcnsHeader(file, "icns", 8 + elements.Sum(e => 8 + pngs[e.Size].Length));
        foreach (var (size, type) in elements)
        {
            WriteIcnsHeader(file, type, 8 + pngs[size].Length);
            file.Write(pngs[size]);
        }
        return file.ToArray();
    }

    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var images = IcoSizes.Where(pngs.ContainsKey).ToArray();
        using var file = new MemoryStream();
        var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)images.Length);
        var offset = 6 + 16 * images.Length;
        foreach (var size in images)
        {
            // A size of 256 does not fit the byte; the format writes it as 0.
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(pngs[size].Length);
            writer.Write(offset);
            offset += pngs[size].Length;
        }
        foreach (var size in images)
            writer.Write(pngs[size]);
        writer.Flush();
        return file.ToArray();
    }

    private static void WriteIcnsHeader(Stream file, string type, int length)
    {
        file.Write(Encoding.ASCII.GetBytes(type));
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, length);
        file.Write(number);
    }
}
