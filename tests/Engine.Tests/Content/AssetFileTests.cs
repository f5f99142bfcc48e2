/*
 * Writes asset files into a temporary content folder, registers that folder with an AssetLibrary
 * and compares what the library returns with values worked out by hand. Small encoders build the
 * PNG, WAV and Ogg Vorbis bytes, so a test can set any header field, wrong ones included; models
 * go through ModelFile or SharpGLTF. Files must be put in place before Registered is called,
 * because registration itself reads them and throws SceneLoadException for a bad one. The fault
 * tests rely on that and check the error's file, field and message.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Dezar.Engine.Tests.Core;
using SharpGLTF.Schema2;
using Texture = Dezar.Engine.Content.Texture;

namespace Dezar.Engine.Tests.Content;

/// <summary>Models, sounds and pictures read from content/models, content/sounds and content/textures, each from a
/// fixture written here byte by byte (or by our own writer), and every damaged or oversized file refused by name.</summary>
public sealed class AssetFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with a
    /// folder of its own and disposes of it afterwards.
    /// </summary>
    private readonly TempFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The path is relative to the content folder and its first part decides the kind of asset.
    /// Missing folders are created, and a file already there is overwritten.
    /// </summary>
    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(_content.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Register is where faults surface, so the fault tests hand this method itself to
    /// Assert.Throws.
    /// </summary>
    private AssetLibrary Registered()
    {
        var library = new AssetLibrary();
        AssetFiles.Register(library, _content.Path);
        return library;
    }

    // ---- pictures ----

    private static byte[] Png(int width, int height, byte colorType, byte depth, byte[] rows, byte interlace = 0, params (string Type, byte[] Data)[] extra)
    {
        // The rows come in ready filtered: each begins with its filter byte, followed by the
        // packed pixels. Nothing here checks them against the width, height or colour type, which
        // lets the fault tests build pictures that contradict their own header.
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take four bytes each, then come depth, colour type, compression, filter
        // method and interlace. Bytes 10 and 11 stay zero, the one value PNG defines for
        // compression and filter method.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        (header[8], header[9], header[12]) = (depth, colorType, interlace);
        PngEncoder.WriteChunk(file, "IHDR", header);
        // Extra chunks land between IHDR and IDAT, where PNG wants the palette and its
        // transparency.
        foreach (var (type, data) in extra)
            PngEncoder.WriteChunk(file, type, data);
        // The compressor must be closed before the bytes are taken, or the end of the zlib stream
        // would be missing; leaveOpen keeps the memory stream usable after that.
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(rows);
        PngEncoder.WriteChunk(file, "IDAT", packed.ToArray());
        PngEncoder.WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void APngOfEachKindAndFilterReadsToItsPixels()
    {
        // RGB, 3 x 2: the first row filtered by Sub, the second by Paeth, worked out by hand from the pixels
        // (10,20,30) (40,50,60) (70,80,90) / (15,25,35) (45,55,65) (75,85,95).
        byte[] rgbRows =
        [
            1, 10, 20, 30, 30, 30, 30, 30, 30, 30,
            4, 5, 5, 5, 5, 5, 5, 5, 5, 5,
        ];
        // In the second row Paeth picks the byte above each time. For the 45 the left is 15, above
        // is 40 and upper left is 10: the estimate 15 + 40 - 10 = 45 lies nearest to 40, so 5 is
        // stored.
        Put("textures/rgb.png", Png(3, 2, 2, 8, rgbRows));
        // A 2-bit palette of three colours, the second half see-through: one row of four pixels 0, 1, 2, 1 (Up filter).
        Put("textures/palette.png", Png(4, 1, 3, 2, [2, 0b00_01_10_01], extra: [("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255]), ("tRNS", [255, 128])]));
        // Grey and alpha, 16 bits a sample (the high byte counts), two pixels (0x8001, 0xFFFF) (0x4000, 0x8000) by
        // the Average filter: the second less half the first, byte by byte.
        Put("textures/grey.png", Png(2, 1, 4, 16, [3, 0x80, 0x01, 0xFF, 0xFF, 0x00, 0x00, 0x01, 0x81]));

        var library = Registered();

        // The file has no alpha, so 255 is filled in for each pixel.
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255, 15, 25, 35, 255, 45, 55, 65, 255, 75, 85, 95, 255 }, library.GetTexture("rgb")!.Rgba);
        // The transparency chunk has two entries for three colours: colour 1 gets alpha 128, and
        // colour 2, which has no entry, stays opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 0, 255, 0, 128 }, library.GetTexture("palette")!.Rgba);
        Assert.Equal(new byte[] { 0x80, 0x80, 0x80, 0xFF, 0x40, 0x40, 0x40, 0x80 }, library.GetTexture("grey")!.Rgba);
        // A picture is a sprite too, drawing that very texture.
        Assert.Same(library.GetTexture("rgb"), library.GetSprite("rgb")!.Texture);
    }

    // ---- sounds ----

    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] samples, bool formatFirst = true)
    {
        // Format 1 is whole-number PCM and 3 is floating point. The samples are raw little-endian
        // bytes, interleaved by channel, and are not checked against the other arguments.
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        // Bytes per second, then bytes per frame of all channels: 22050 Hz stereo at 16 bits gives
        // 88200 and 4.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        // A byte span is written as it is; a string would get a length prefix from BinaryWriter
        // and spoil the tag.
        w.Write("RIFF"u8);
        // The RIFF size counts what follows it: the WAVE tag, two chunk headers of 8 bytes, both
        // bodies and the padding. For the 8 sample bytes of the stereo file that is 4 + 8 + 16 + 8
        // + 8 = 44.
        w.Write(4 + 8 + fmt.Length + 8 + samples.Length + (samples.Length & 1));
        w.Write("WAVE"u8);
        // A body of odd length is followed by a zero byte that its length field leaves out, as
        // RIFF aligns chunks to two bytes. The three samples of byte.wav take this path.
        void Chunk(ReadOnlySpan<byte> tag, byte[] body)
        {
            w.Write(tag);
            w.Write(body.Length);
            w.Write(body);
            if ((body.Length & 1) != 0)
                w.Write((byte)0);
        }
        if (formatFirst)
            Chunk("fmt "u8, fmt);
        Chunk("data"u8, samples);
        if (!formatFirst)
            Chunk("fmt "u8, fmt);
        w.Flush();
        return file.ToArray();
    }

    [Fact]
    public void WavFilesOfEachSampleFormatReadToTheirSamples()
    {
        // Stereo 16-bit: left 0.5, right -0.25, then left -1, right 0.
        Put("sounds/stereo.wav", Wav(1, 2, 22050, 16, [0x00, 0x40, 0x00, 0xE0, 0x00, 0x80, 0x00, 0x00]));
        // 8-bit samples are unsigned with silence at 128, so 192 reads as (192 - 128) / 128 = 0.5
        // and 0 as -1.
        Put("sounds/byte.wav", Wav(1, 1, 8000, 8, [128, 192, 0]));
        // Little-endian 0xC00000 is negative in 24 bits: -4194304 / 8388608 = -0.5. A reader that
        // lost the sign would give 1.5.
        Put("sounds/deep.wav", Wav(1, 1, 44100, 24, [0x00, 0x00, 0xC0]));
        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.75f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -0.125f);
        Put("sounds/float.wav", Wav(3, 1, 48000, 32, floats));

        var library = Registered();

        var stereo = library.GetClip("stereo")!;
        Assert.Equal((2, 22050), (stereo.Channels, stereo.SampleRate));
        // Both channels stay interleaved in one array: 0x4000 is 16384 / 32768 = 0.5 on the left,
        // and 0xE000 is -8192 / 32768 = -0.25 on the right.
        Assert.Equal([0.5f, -0.25f, -1f, 0f], stereo.Samples);
        Assert.Equal([0f, 0.5f, -1f], library.GetClip("byte")!.Samples);
        Assert.Equal([-0.5f], library.GetClip("deep")!.Samples);
        Assert.Equal([0.75f, -0.125f], library.GetClip("float")!.Samples);
    }

    /// <summary>Bits packed from the low end of each byte up, as Vorbis packs its headers and packets.</summary>
    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = new();
        /// <summary>
        /// The position of the next bit within the last byte; 0 means that a new byte has to be
        /// started.
        /// </summary>
        private int _bit;

        /// <summary>
        /// Writes the lowest count bits of the value, least significant first, going on in the
        /// middle of a byte where the last call ended. Bits(1, 1) followed by Bits(2, 2) sets bits
        /// 0 and 2 and gives the byte 5.
        /// </summary>
        public BitWriter Bits(long value, int count)
        {
            for (var i = 0; i < count; i++)
            {
                if (_bit == 0)
                    _bytes.Add(0);
                if (((value >> i) & 1) != 0)
                    _bytes[^1] |= (byte)(1 << _bit);
                _bit = (_bit + 1) & 7;
            }
            return this;
        }

        /// <summary>
        /// Goes through Bits, so the bytes need not start on a byte boundary.
        /// </summary>
        public BitWriter Bytes(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
                Bits(b, 8);
            return this;
        }

        /// <summary>
        /// Unused high bits of the last byte are zero.
        /// </summary>
        public byte[] ToArray() => _bytes.ToArray();
    }

    /// <summary>
    /// An Ogg Vorbis stream of <paramref name="samples"/> samples of silence, written field by field: the three
    /// headers (one codebook of two one-bit words, one floor of type 1 without partitions, one residue, one mapping,
    /// one mode of short blocks), then packets whose floors are all unused. Each packet after the first gives half a
    /// short block, 128 samples; the last page's position cuts the stream to its length.
    /// </summary>
    private static byte[] SilentVorbis(int channels, int rate, int samples)
    {
        // The two block sizes share a byte as powers of two: 8 in the low half is 256 samples for
        // a short block, 11 in the high half is 2048 for a long one. Half of 256 is the 128
        // samples a packet adds.
        var identification = new BitWriter().Bits(1, 8).Bytes("vorbis"u8).Bits(0, 32).Bits(channels, 8).Bits(rate, 32)
            .Bits(0, 32).Bits(64000, 32).Bits(0, 32).Bits(8 | 11 << 4, 8).Bits(1, 8).ToArray();
        var comment = new BitWriter().Bits(3, 8).Bytes("vorbis"u8).Bits(5, 32).Bytes("dezar"u8).Bits(0, 32).Bits(1, 8).ToArray();
        // The lines after the first follow the decoder's reading order: codebook, time transform,
        // floor, residue, mapping, mode, framing bit. Vorbis stores many counts less one, so a
        // zero count there often means one. Nothing is aligned to bytes, so a single wrong width
        // shifts all the fields behind it.
        var setup = new BitWriter().Bits(5, 8).Bytes("vorbis"u8)
            .Bits(0, 8).Bits(0x564342, 24).Bits(1, 16).Bits(2, 24).Bits(0, 1).Bits(0, 1).Bits(0, 5).Bits(0, 5).Bits(0, 4)
            .Bits(0, 6).Bits(0, 16)
            .Bits(0, 6).Bits(1, 16).Bits(0, 5).Bits(0, 2).Bits(8, 4)
            .Bits(0, 6).Bits(0, 16).Bits(0, 24).Bits(0, 24).Bits(0, 24).Bits(0, 6).Bits(0, 8).Bits(0, 3).Bits(0, 1)
            .Bits(0, 6).Bits(0, 16).Bits(0, 1).Bits(0, 1).Bits(0, 2).Bits(0, 8).Bits(0, 8).Bits(0, 8)
            .Bits(0, 6).Bits(0, 1).Bits(0, 16).Bits(0, 16).Bits(0, 8)
            .Bits(1, 1).ToArray();
        // The first packet yields no samples, it only gives the next one something to overlap
        // with: 1024 samples need 1024 / 128 + 1 = 9 packets. The division rounds down, so the
        // sample count must be a multiple of 128. One zero byte holds the packet type and an
        // unused-floor bit for each channel; with a single mode no bits choose it.
        var audio = Enumerable.Range(0, samples / 128 + 1).Select(_ => new byte[] { 0 }).ToArray();
        using var file = new MemoryStream();
        // The identification header must have the first page to itself. Flag 0x02 marks the first
        // page and 0x04 the last, and the last page's position counts samples per channel, not in
        // total.
        OggPage(file, 0x02, 0, 0, [identification]);
        OggPage(file, 0x00, 0, 1, [comment, setup]);
        OggPage(file, 0x04, samples, 2, audio);
        return file.ToArray();
    }

    private static void OggPage(MemoryStream into, byte flags, long granule, int sequence, byte[][] packets)
    {
        // A packet's length is stored as a run of 255s closed by a smaller value: 300 becomes 255,
        // 45. A length of exactly 255 needs a closing 0, which is why the loop ends on a value
        // below 255 and not when nothing is left.
        var lacing = new List<byte>();
        foreach (var packet in packets)
        {
            for (var left = packet.Length; ; left -= 255)
            {
                lacing.Add((byte)Math.Min(left, 255));
                if (left < 255)
                    break;
            }
        }
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        page.AddRange(BitConverter.GetBytes(granule));
        // The same stream number goes on each page, so that a reader takes the pages as one
        // stream.
        page.AddRange(BitConverter.GetBytes(0x5EA1u));
        page.AddRange(BitConverter.GetBytes(sequence));
        // Room for the check sum at offset 22, after 4 + 1 + 1 + 8 + 4 + 4 bytes. It must be zero
        // while the sum is worked out.
        page.AddRange(new byte[4]);
        // The count is one byte, so a page holds at most 255 length values; with one-byte packets
        // that allows 254 * 128 = 32512 samples on the audio page.
        page.Add((byte)lacing.Count);
        page.AddRange(lacing);
        foreach (var packet in packets)
            page.AddRange(packet);
        var bytes = page.ToArray();
        // Ogg's CRC-32 takes the highest bit first, starts at zero and is not inverted at the end,
        // so the usual zlib CRC would give another result.
        uint crc = 0;
        foreach (var b in bytes)
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++)
                crc = (crc & 0x80000000) != 0 ? crc << 1 ^ 0x04C11DB7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), crc);
        into.Write(bytes);
    }

    [Fact]
    public void AnOggVorbisFileReadsToItsSamples()
    {
        Put("sounds/hush.ogg", SilentVorbis(1, 8000, 1024));
        Put("sounds/wide.ogg", SilentVorbis(2, 22050, 640));

        var library = Registered();

        var hush = library.GetClip("hush")!;
        Assert.Equal((1, 8000, 1024), (hush.Channels, hush.SampleRate, hush.Samples.Length));
        Assert.All(hush.Samples, s => Assert.Equal(0f, s));
        var wide = library.GetClip("wide")!;
        // Samples counts both channels: 2 * 640 = 1280.
        Assert.Equal((2, 22050, 1280), (wide.Channels, wide.SampleRate, wide.Samples.Length));
    }

    // ---- models ----

    private static MeshData Triangle(string name, Color color) => new(name,
        [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        [0, 1, 2],
        [color, color, color]);

    [Fact]
    public async Task AModelFileTakesThePlaceOfTheAssetOfItsNameWithItsColoursAndPicture()
    {
        var picture = new Texture("paint", 1, 1, [200, 100, 50, 255]);
        Put("models/Table.glb", ModelFile.WriteGlb(Triangle("Table", new Color(1f, 0.5f, 0.25f)), picture));
        var library = new AssetLibrary();
        var builtInMade = false;
        // The recipe has to be in the library before the files are registered, since the test is
        // about a file replacing it. The flag shows whether the recipe was ever run.
        library.AddMade("Table", () =>
        {
            builtInMade = true;
            return Triangle("Table", Color.White);
        });
        // No file bears this name, so the mesh must come through registration unchanged.
        library.Add(Triangle("Chair", Color.White));

        AssetFiles.Register(library, _content.Path);
        await library.MakeAllInBackground();
        // The recipe the file replaced is not made at all.
        Assert.False(builtInMade);

        var table = library.GetMesh("Table")!;
        Assert.Equal([0, 1, 2], table.Indices);
        Assert.Equal(new Vector3(1, 0, 0), table.Positions[1]);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), table.Colors![2]);
        Assert.Equal(Vector2.UnitY, table.Uvs[2]);
        // The picture is found under the model file's name, not under the name "paint" it was
        // given when written.
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, library.GetTexture("Table")!.Rgba);
        Assert.Equal(Color.White, library.GetMesh("Chair")!.Colors![0]);
    }

    [Fact]
    public void AModelsNodeHierarchyPlacesEachNodesMeshAndEachNamedNodeIsAMeshOfItsOwn()
    {
        // A lamp: the base at the origin; the arm a child of it, 2 m up and turned a quarter round Y; the shade a
        // child of the arm, 1 m along the arm's X. Each node carries the same unit triangle, coloured by its material.
        var model = ModelRoot.CreateModel();
        // The triangle's own colours are white, so the colour read back later shows that the
        // material's tint reached the vertices. The channel is held in a local because C# does not
        // allow setting a property on the struct that Value returns.
        Mesh Copy(string name, Vector4 tint)
        {
            var mesh = ModelFile.AddMesh(model, Triangle(name, Color.White));
            var channel = mesh.Primitives[0].Material.FindChannel("BaseColor")!.Value;
            channel.Color = tint;
            return mesh;
        }
        var lampBase = model.UseScene("Scene").CreateNode("Base");
        lampBase.Mesh = Copy("base", new Vector4(1, 0, 0, 1));
        var arm = lampBase.CreateNode("Arm");
        // System.Numerics multiplies row vectors from the left, so the left factor, the turn, is
        // applied first and the 2 m rise after it.
        arm.LocalMatrix = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2, 0);
        arm.Mesh = Copy("arm", new Vector4(0, 1, 0, 1));
        var shade = arm.CreateNode("Shade");
        shade.LocalMatrix = Matrix4x4.CreateTranslation(1, 0, 0);
        shade.Mesh = Copy("shade", new Vector4(0, 0, 1, 1));
        using var glb = new MemoryStream();
        model.WriteGLB(glb);
        Put("models/Lamp.glb", glb.ToArray());

        var library = Registered();

        var lamp = library.GetMesh("Lamp")!;
        // Three nodes of three vertices each, parents before children: 0 to 2 are the base, 3 to 5
        // the arm and 6 to 8 the shade.
        Assert.Equal(9, lamp.VertexCount);
        // The arm's vertex (1, 0, 0) turns to (0, 0, -1) and rises 2 m; the shade's origin lies 1 m along the arm.
        AssertNear(new Vector3(0, 2, -1), lamp.Positions[4]);
        AssertNear(new Vector3(0, 2, -1), lamp.Positions[6]);
        Assert.Equal(new Color(0, 0, 1), lamp.Colors![8]);
        // Each part alone, in its own node's frame.
        AssertNear(new Vector3(1, 0, 0), library.GetMesh("Lamp.Arm")!.Positions[1]);
        Assert.Equal(new Color(0, 1, 0), library.GetMesh("Lamp.Arm")!.Colors![0]);
        Assert.NotNull(library.GetMesh("Lamp.Shade"));
        Assert.NotNull(library.GetMesh("Lamp.Base"));
    }

    /// <summary>
    /// The sine and cosine of a quarter turn are not exact in floats, so positions are compared
    /// within a tenth of a millimetre.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    // ---- faults ----

    public static TheoryData<string, byte[], string, string> DamagedFiles
    {
        // Each row gives the file's path, its bytes, the field the error must name and a piece of
        // its message. Most rows break one thing in a file that is otherwise well formed.
        get
        {
            var good = Png(1, 1, 6, 8, [0, 1, 2, 3, 4]);
            var badCrc = (byte[])good.Clone();
            // The signature takes 8 bytes, the chunk's length and type 8 more and the IHDR body
            // 13, so byte 29 is the first of that chunk's check sum.
            badCrc[29] ^= 0xFF;
            var glb = ModelFile.WriteGlb(Triangle("T", Color.White));
            // The 9000 x 1 picture has hardly any pixel data, yet the error must name its size, so
            // the size is judged before the pixels. The 4 x 4 one would need 4 * (1 + 16) = 68
            // bytes and has five. Cutting the good file at 40 bytes ends it inside the IDAT
            // chunk's type.
            return new()
            {
                { "textures/a.png", [1, 2, 3, 4, 5, 6, 7, 8, 9], "signature", "not a PNG" },
                { "textures/a.png", badCrc, "IHDR", "check sum" },
                { "textures/a.png", Png(1, 1, 6, 8, [0, 1, 2, 3, 4], interlace: 1), "IHDR.interlace", "interlaced" },
                { "textures/a.png", Png(9000, 1, 6, 8, [0]), "IHDR.size", "9000 x 1" },
                { "textures/a.png", Png(1, 1, 2, 4, [0, 1]), "IHDR.colour", "colour type 2 with 4 bits" },
                { "textures/a.png", Png(4, 4, 6, 8, [0, 1, 2, 3, 4]), "IDAT", "pixels end" },
                { "textures/a.png", Png(1, 1, 6, 8, [7, 1, 2, 3, 4]), "IDAT", "unknown filter 7" },
                { "textures/a.png", good[..40], "", "before its IEND" },
                { "sounds/a.wav", "RIFX0000WAVE"u8.ToArray(), "RIFF", "not a WAVE" },
                { "sounds/a.wav", Wav(1, 6, 22050, 16, new byte[12]), "fmt.channels", "6 channels" },
                { "sounds/a.wav", Wav(2, 1, 22050, 4, new byte[4]), "fmt.format", "format 2 with 4 bits" },
                { "sounds/a.wav", Wav(1, 1, 22050, 16, new byte[4], formatFirst: false), "data", "before the fmt chunk" },
                { "sounds/a.wav", Wav(1, 1, 50, 16, new byte[4]), "fmt.rate", "50 samples a second" },
                { "sounds/a.ogg", "OggS and then nothing a decoder knows"u8.ToArray(), "vorbis", "cannot be decoded" },
                { "sounds/a.ogg", "RIFF"u8.ToArray(), "OggS", "not an Ogg file" },
                { "models/a.glb", glb[..(glb.Length / 2)], "gltf", "cannot be read" },
                { "models/a.glb", "glTF nonsense"u8.ToArray(), "gltf", "cannot be read" },
            };
        }
    }

    /// <summary>
    /// Whatever the decoder runs into must reach the caller as a SceneLoadException, with the file
    /// given relative to the content folder and with forward slashes.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsOneContentErrorNamingTheFileAndTheField(string file, byte[] bytes, string field, string problem)
    {
        Put(file, bytes);

        var error = Assert.Throws<SceneLoadException>(Registered);

        Assert.Equal(file, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("textures/big.png", AssetFiles.PictureLimit)]
    [InlineData("sounds/big.wav", AssetFiles.SoundLimit)]
    [InlineData("models/big.glb", AssetFiles.ModelLimit)]
    public void AFileOverItsKindsSizeLimitIsRefusedUnread(string file, long limit)
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, Path.GetDirectoryName(file)!));
        // One byte over the limit is the smallest size to refuse. The file holds only zeros and is
        // no valid asset, so an error about its size shows that the length was looked at before
        // the content. The inner using closes the file before the library opens it.
        using (var stream = File.Create(Path.Combine(_content.Path, file)))
            stream.SetLength(limit + 1);

        var error = Assert.Throws<SceneLoadException>(Registered);

        Assert.Equal(file, error.File);
        Assert.Contains($"is larger than {limit / (1024 * 1024)} MB", error.Message);
    }

    [Fact]
    public void TwoFilesForOneAssetAndFilesOfOtherKinds()
    {
        Put("sounds/bell.wav", Wav(1, 1, 8000, 8, [128]));
        // A file counts only with a known ending in the folder of its kind: this one is in a
        // folder of no kind, the next has the wrong ending for its folder.
        Put("notes/readme.txt", "not an asset"u8.ToArray());
        Put("textures/bell.txt", "not a picture"u8.ToArray());
        Assert.Equal(["sounds/bell.wav"], AssetFiles.Find(_content.Path));

        // These four bytes could not be decoded as a sound, yet the error expected is the clash of
        // names, reported on the .wav with the .ogg named in the message.
        Put("sounds/bell.ogg", "OggS"u8.ToArray());

        var error = Assert.Throws<SceneLoadException>(Registered);
        Assert.Equal("sounds/bell.wav", error.File);
        Assert.Contains("'bell' is also sounds/bell.ogg", error.Message);
    }

    [Fact]
    public void AModelWithItsBufferBesideItIsRead()
    {
        var models = Path.Combine(_content.Path, "models");
        Directory.CreateDirectory(models);
        SharpGLTF.Schema2.ModelRoot.ParseGLB(ModelFile.WriteGlb(Triangle("T", Color.White))).SaveGLTF(Path.Combine(models, "b.gltf"));
        // Makes sure the buffer really went into a file of its own; otherwise the test would pass
        // without reading a second file.
        Assert.NotEmpty(Directory.GetFiles(models, "*.bin"));

        Assert.NotNull(Registered().GetMesh("b"));
    }

    /// <summary>
    /// A .gltf names its buffer by a path, and here that path leads to something other than a plain
    /// file within the content folder. Reading a FIFO without a writer would wait for ever and
    /// /dev/zero has no end, so a refusal must come before any such read.
    /// </summary>
    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a path out of the folder")]
    [InlineData("a link out of the folder")]
    [InlineData("a device")]
    public void AModelsBufferIsReadThroughTheSameDoorAsTheModel(string buffer)
    {
        // It lies beside the content folder, and the random name keeps tests running at once
        // apart.
        var outside = Path.Combine(_content.Path, "..", $"outside-{Guid.NewGuid():N}.bin");
        // Exactly the 36 bytes the model declares, so the length gives no reason to refuse it;
        // only its place does.
        File.WriteAllBytes(outside, new byte[36]);
        var uri = "a.bin";
        var bin = Path.Combine(_content.Path, "models", "a.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(bin)!);
        switch (buffer)
        {
            case "a FIFO":
                Core.PreferencesStoreDamageTests.MakeFifo(bin);
                break;
            case "a path out of the folder":
                // Counted from the models folder: one step up to the content folder, a second to
                // its parent. No a.bin is made in this case.
                uri = "../../" + Path.GetFileName(outside);
                break;
            case "a link out of the folder":
                File.CreateSymbolicLink(bin, outside);
                break;
            case "a device":
                File.CreateSymbolicLink(bin, "/dev/zero");
                break;
        }
        Put("models/a.gltf", System.Text.Encoding.UTF8.GetBytes(
            "{ \"asset\": { \"version\": \"2.0\" }, \"buffers\": [ { \"uri\": \"" + uri + "\", \"byteLength\": 36 } ] }"));

        try
        {
            var error = Assert.Throws<SceneLoadException>(Registered);

            Assert.Equal("models/a.gltf", error.File);
            Assert.Contains("cannot be read", error.Message);
        }
        finally
        {
            // The file is not in the content folder, so it is removed here whether the checks pass
            // or fail.
            File.Delete(outside);
        }
    }
}
