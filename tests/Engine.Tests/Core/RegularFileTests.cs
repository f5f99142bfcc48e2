/*
 * Tests RegularFile's reading, writing and replacing against entries that are not plain files of
 * the game's own. Planted builds a folder for the game beside one that must stay untouched, and
 * the Hostile table puts one bad entry in place and returns the path to open. The same table
 * drives the read and the write theories, so a new entry is tested both ways. The remaining tests
 * cover hard links, links that stay inside, invalid text, long paths and folders.
 */
using System.Text;

namespace Dezar.Engine.Tests.Core;

/// <summary>Every file the game opens goes through one door: what it lets through, and the one line it says otherwise.</summary>
public class RegularFileTests
{
    /// <summary>
    /// Written to the outside file beforehand; finding it unchanged shows that nothing was written
    /// through a link.
    /// </summary>
    private const string Keep = "keep me";

    /// <summary>A folder the game reads or writes ("own") and one beside it that it must leave alone.</summary>
    private sealed class Planted : IDisposable
    {
        private readonly TempFolder _root = new();

        public Planted()
        {
            Directory.CreateDirectory(Own);
            Directory.CreateDirectory(Outside);
            File.WriteAllText(Target, Keep);
        }

        public string Own => _root.File("own");

        public string Outside => _root.File("outside");

        public string Target => Path.Combine(Outside, "target.txt");

        /// <summary>
        /// The path most cases plant at; the constructor leaves it empty so that each case can
        /// create its own kind of entry.
        /// </summary>
        public string Name => Path.Combine(Own, "file.json");

        public void Dispose() => _root.Dispose();
    }

    /// <summary>Each plants its case and gives the path the game would open.</summary>
    private static readonly Dictionary<string, Func<Planted, string>> Hostile = new()
    {
        ["a FIFO"] = p => Plant(p, () => PreferencesStoreDamageTests.MakeFifo(p.Name)),
        ["a device"] = p => Plant(p, () => File.CreateSymbolicLink(p.Name, "/dev/zero")),
        ["a link out of its folder"] = p => Plant(p, () => File.CreateSymbolicLink(p.Name, p.Target)),
        ["a link loop"] = p => Plant(p, () => File.CreateSymbolicLink(p.Name, p.Name)),
        ["an oversized file"] = p => Plant(p, () =>
        {
            using var stream = File.Create(p.Name);
            // One byte over the limit, the smallest size that must be refused.
            stream.SetLength(RegularFile.SmallLimit + 1);
        }),
        ["a folder"] = p => Plant(p, () => Directory.CreateDirectory(p.Name)),
        ["a file under a folder link"] = p =>
        {
            // Here the last part of the path is a real file and a folder above it is the link, so
            // checking only the final entry would miss it.
            Directory.CreateSymbolicLink(Path.Combine(p.Own, "inbox"), p.Outside);
            return Path.Combine(p.Own, "inbox", "target.txt");
        },
    };

    private static string Plant(Planted p, Action plant)
    {
        plant();
        return p.Name;
    }

    /// <summary>
    /// Only the names are passed as theory data; each test looks up the function and runs it on its
    /// own Planted.
    /// </summary>
    public static TheoryData<string> HostileNames => new(Hostile.Keys);

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void AHostileFileIsRefusedAtOnceWithOneLine(string planted)
    {
        using var p = new Planted();
        var path = Hostile[planted](p);

        var error = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllText(path, RegularFile.SmallLimit, p.Own));

        // The message starts with the path and stays on one line, so it can go into a log as it
        // is.
        Assert.StartsWith(path, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal(Keep, File.ReadAllText(p.Target));
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void AWriteInTheDataFolderNeverGoesThroughWhatWasPlanted(string planted)
    {
        using var p = new Planted();
        var path = Hostile[planted](p);
        // Listing the outside folder as well as reading the target also catches new files created
        // there.
        var before = Directory.GetFileSystemEntries(p.Outside, "*", SearchOption.AllDirectories).Order().ToArray();

        // Exceptions are recorded rather than asserted at once, because which of the two calls
        // must fail depends on the case.
        var append = Record.Exception(() =>
        {
            using var stream = RegularFile.OpenWrite(path, FileMode.Append, p.Own);
            stream.Write("written"u8);
        });
        var replace = Record.Exception(() => RegularFile.Replace(path, "written"u8, p.Own));

        // A file of the game's own that grew too big may still be written (a log rotates it away).
        if (planted != "an oversized file")
            Assert.IsAssignableFrom<IOException>(append);
        // In the other cases Replace may succeed, since it can put a new file in place of the
        // entry; only the outside folder has to stay as it was.
        if (planted is "a folder" or "a file under a folder link")
            Assert.IsAssignableFrom<IOException>(replace);
        Assert.Equal(Keep, File.ReadAllText(p.Target));
        Assert.Equal(before, Directory.GetFileSystemEntries(p.Outside, "*", SearchOption.AllDirectories).Order());
    }

    [Fact]
    public void AHardLinkToAFileElsewhereIsNeverWrittenThrough()
    {
        using var p = new Planted();
        using (var ln = System.Diagnostics.Process.Start("ln", [p.Target, p.Name]))
            ln.WaitForExit();

        // A hard link is a regular file, so a check for links does not reveal it. Appending would
        // change the target's content too, and is refused.
        var error = Assert.ThrowsAny<IOException>(() => RegularFile.OpenWrite(p.Name, FileMode.Append, p.Own).Dispose());
        Assert.Contains("another name", error.Message);
        // Replacing is allowed because it puts a new file under this name, leaving the old content
        // to the other name.
        RegularFile.Replace(p.Name, "new"u8, p.Own);

        Assert.Equal(Keep, File.ReadAllText(p.Target));
        Assert.Equal("new", File.ReadAllText(p.Name));
    }

    [Fact]
    public void ALinkInsideItsFolderIsReadAndAReplacementTakesTheLinksPlace()
    {
        using var p = new Planted();
        var real = Path.Combine(p.Own, "real.json");
        File.WriteAllText(real, "{}");
        File.CreateSymbolicLink(p.Name, real);

        // Reading through a link is accepted as long as its target lies inside the folder.
        Assert.Equal("{}", RegularFile.ReadAllText(p.Name, RegularFile.SmallLimit, p.Own));
        RegularFile.Replace(p.Name, "{ }"u8, p.Own);

        Assert.Equal(FileKind.Regular, RegularFile.KindOf(p.Name, followLink: false));
        Assert.Equal("{}", File.ReadAllText(real));
        // Only the two names remain, so the replacement leaves no temporary file.
        Assert.Equal(new[] { p.Name, real }, Directory.GetFileSystemEntries(p.Own).Order());
    }

    /// <summary>
    /// Positions count from zero and include a byte-order mark: FF is byte 1 in the first row. In
    /// the second the mark takes bytes 0 to 2, "{" is byte 3, and the surrogate encoded as ED A0
    /// 80, which UTF-8 forbids, begins at byte 4.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7b, 0xff, 0x7d }, "byte 1")]
    [InlineData(new byte[] { 0xef, 0xbb, 0xbf, 0x7b, 0xed, 0xa0, 0x80 }, "byte 4")]
    public void TextThatIsNotUtf8IsRefusedNamingWhere(byte[] bytes, string where)
    {
        using var p = new Planted();
        File.WriteAllBytes(p.Name, bytes);

        var error = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllText(p.Name, RegularFile.SmallLimit, p.Own));

        Assert.Contains("not UTF-8 text", error.Message);
        Assert.Contains(where, error.Message);
    }

    [Fact]
    public void AnOverlongPathIsShownShortened()
    {
        // The path has 10,255 characters, yet the message must stay under 400 and the shortened
        // form must keep the file name at its end.
        var path = "/" + new string('x', 10_243) + "/prefs.json";

        var error = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(path, RegularFile.SmallLimit));

        Assert.True(error.Message.Length < 400, error.Message);
        Assert.EndsWith("prefs.json", RegularFile.Show(path));
    }

    [Fact]
    public void ANewFileIsNeverCreatedOverAnOldOne()
    {
        using var p = new Planted();
        File.WriteAllText(p.Name, Keep);

        // Disposing inside the lambda closes the stream if the open wrongly succeeds.
        var error = Assert.ThrowsAny<IOException>(() => RegularFile.OpenWrite(p.Name, FileMode.CreateNew, p.Own).Dispose());

        Assert.Contains("exists", error.Message);
        Assert.Equal(Keep, File.ReadAllText(p.Name, Encoding.UTF8));
    }

    [Fact]
    public void AFolderOfItsOwnIsNotALinkNorReachedThroughOne()
    {
        using var p = new Planted();
        var inbox = Path.Combine(p.Own, "inbox");
        Directory.CreateDirectory(inbox);
        Assert.True(RegularFile.IsOwnFolder(inbox, p.Own));

        Directory.Delete(inbox);
        // The same path now leads outside through a link, so the answer must change although the
        // name did not.
        Directory.CreateSymbolicLink(inbox, p.Outside);

        Assert.False(RegularFile.IsOwnFolder(inbox, p.Own));
        Assert.False(RegularFile.IsOwnFolder(p.Outside, p.Own));
    }
}
