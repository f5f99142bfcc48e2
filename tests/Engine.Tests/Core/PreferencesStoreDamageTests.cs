/*
 * Drives PreferencesStore with real files in a temporary folder, preparing the damage first and
 * then building the store, which reads its file in the constructor. Loading is tested from
 * tolerated damage, through single dropped values, to a file set aside whole under a ".corrupt-"
 * name. Saving is tested for retries, logging, links and leftover temporary files. Tests that
 * depend on time replace the store's Now with a local variable they move forward, so none of them
 * sleeps.
 */
using System.Diagnostics;
using System.Text;

namespace Dezar.Engine.Tests.Core;

/// <summary>A preferences file that was damaged, planted or cannot be saved never stops the game or loses values.</summary>
public class PreferencesStoreDamageTests
{
    /// <summary>
    /// Coins reads in every row while its neighbour does not: a boolean, a string with a lone
    /// surrogate, a key with a lone surrogate, and 99999999999, which is above the int limit of
    /// 2147483647. The unreadable key cannot be quoted in the log, so that row looks for "not valid
    /// text" instead.
    /// </summary>
    [Theory]
    [InlineData("{ \"Coins\": 7, \"Sound\": true }", "'Sound'")]
    [InlineData("{ \"Coins\": 7, \"Name\": \"\\ud800\" }", "'Name'")]
    [InlineData("{ \"Coins\": 7, \"\\ud800\": 1 }", "not valid text")]
    [InlineData("{ \"Coins\": 7, \"Big\": 99999999999 }", "'Big'")]
    public void ValuesThatReadAreKeptAndTheDroppedKeysAreNamed(string content, string named)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log(false);
        var lines = new LogRecorder(log);

        var prefs = new PreferencesStore(path, log);

        Assert.Equal(7, prefs.GetInt("Coins"));
        Assert.Single(prefs.Keys);
        var line = Assert.Single(lines.Lines);
        Assert.Contains("dropped", line);
        Assert.Contains(named, line);
        var copy = Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
        // The copy holds the content as it was, so the dropped values can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(copy));

        prefs.Flush();
        // Loading again after the flush finds the one good key and makes no second copy.
        Assert.Single(new PreferencesStore(path, log).Keys);
        Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
    }

    private const string Plain = "{ \"Coins\": 7, \"Name\": \"Kiri\u00ebl\" }";

    /// <summary>
    /// GetBytes never writes a byte-order mark, so the rows that need one put the preamble in front
    /// themselves.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedButReadable => new()
    {
        { "a byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Plain)] },
        { "zero bytes at the end", [.. Encoding.UTF8.GetBytes(Plain), 0, 0, 0, 0] },
        { "comments", Encoding.UTF8.GetBytes("// saved by hand\n{ \"Coins\": 7, /* gift */ \"Name\": \"Kiri\u00ebl\" }") },
        { "a trailing comma", Encoding.UTF8.GetBytes("{ \"Coins\": 7, \"Name\": \"Kiri\u00ebl\", }") },
        { "UTF-16 with a mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Plain)).ToArray() },
        { "UTF-16 without a mark", Encoding.Unicode.GetBytes(Plain) },
        { "big-endian UTF-16", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(Plain)).ToArray() },
        { "UTF-16 ending in zeros", [.. Encoding.Unicode.GetBytes(Plain), 0, 0] },
        { "UTF-32", Encoding.UTF32.GetPreamble().Concat(Encoding.UTF32.GetBytes(Plain)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedButReadable))]
    public void AFileThatReadsTolerantlyKeepsEveryValue(string damage, byte[] bytes)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllBytes(path, bytes);
        var log = new Log(false);
        var lines = new LogRecorder(log);

        var prefs = new PreferencesStore(path, log);

        // The damage text is the failure message, so a failing row names its case.
        Assert.True(prefs.GetInt("Coins") == 7, damage);
        Assert.Equal("Kiri\u00ebl", prefs.GetString("Name"));
        // Damage that costs no value is not reported and leaves no copy behind.
        Assert.Empty(lines.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void UnpairedUtf16IsSetAside()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // Little-endian UTF-16: the mark FF FE, then "{", then the bytes 00 D8, which form the
        // lone high surrogate U+D800, then "}". With its text broken outside any value, the whole
        // file is given up.
        File.WriteAllBytes(path, [0xff, 0xfe, (byte)'{', 0, 0x00, 0xd8, (byte)'}', 0]);
        var log = new Log(false);
        var lines = new LogRecorder(log);

        Assert.Empty(new PreferencesStore(path, log).Keys);

        Assert.Contains("unreadable", Assert.Single(lines.Lines));
    }

    [Fact]
    public void AnInvalidUtf8ByteDropsOnlyItsValue()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // The byte FF never occurs in valid UTF-8. It sits inside the string of Name, so only that
        // key is lost and Coins still reads, unlike the UTF-16 case above.
        File.WriteAllBytes(path, [.. Encoding.ASCII.GetBytes("{ \"Coins\": 7, \"Name\": \""), 0xff, .. Encoding.ASCII.GetBytes("\" }")]);
        var prefs = new PreferencesStore(path, new Log(false));

        Assert.Equal(7, prefs.GetInt("Coins"));
        Assert.False(prefs.HasKey("Name"));
    }

    /// <summary>
    /// Reading any of these naively would hang or use up memory: a FIFO blocks until someone writes
    /// to it, /dev/zero never ends, and the large file is one byte over the limit.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("large")]
    public void ASpecialOrHugeFileIsSetAsideWithoutReadingIt(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "large":
                // SetLength gives the file its size without writing that much data.
                using (var stream = File.Create(path))
                    stream.SetLength(RegularFile.PreferencesLimit + 1);
                break;
        }
        var log = new Log(false);
        var lines = new LogRecorder(log);

        var prefs = new PreferencesStore(path, log);

        Assert.Empty(prefs.Keys);
        Assert.Contains("unreadable", Assert.Single(lines.Lines));
        // With followLink false the check looks at the entry itself, so Missing means that the
        // link or FIFO was moved away, not that its target is absent.
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(path, followLink: false));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void AfterAFailedSaveTheNextTryWaitsForAChangeAndASecond()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // A folder at the file's path makes the save fail.
        Directory.CreateDirectory(path);
        var now = TimeSpan.FromSeconds(100);
        // The lambda captures the variable, so every later change to now is seen by the store.
        var prefs = new PreferencesStore(path, new Log(false)) { Now = () => now };
        prefs.SetInt("Coins", 1);
        prefs.Flush();
        Directory.Delete(path);

        // The obstacle is gone, but neither this flush nor the one at 105 s saves, because no
        // value has changed since the failure at 100 s.
        prefs.Flush();
        now += TimeSpan.FromSeconds(5);
        prefs.Flush();
        Assert.False(File.Exists(path), "saved again with nothing new to save");

        prefs.SetInt("Coins", 2);
        // The wait counts from the failure, not from the change: at 105.5 s the change is half a
        // second old but the failure is 5.5 s old, so this flush saves.
        now += TimeSpan.FromSeconds(0.5);
        prefs.Flush();
        Assert.True(File.Exists(path), "a change a second after the failure is saved");
        Assert.False(prefs.IsDirty);

        Directory.CreateDirectory(folder.File("other"));
        // The opposite case: this store fails at 105.5 s and has a new change, but the flush at
        // 106 s comes too soon.
        var failing = new PreferencesStore(folder.File("other"), new Log(false)) { Now = () => now };
        failing.SetInt("Coins", 1);
        failing.Flush();
        Directory.Delete(folder.File("other"));
        failing.SetInt("Coins", 2);
        now += TimeSpan.FromSeconds(0.5);
        failing.Flush();
        Assert.False(File.Exists(folder.File("other")), "tried again within a second of the failure");
        // FlushNow does not wait out the delay.
        failing.FlushNow();
        Assert.Equal(2, new PreferencesStore(folder.File("other"), new Log(false)).GetInt("Coins"));
    }

    [Fact]
    public void AFailingSaveIsLoggedOnceUntilItsCauseChanges()
    {
        using var folder = new TempFolder();
        var sub = folder.File("sub");
        var path = Path.Combine(sub, PreferencesStore.FileName);
        Directory.CreateDirectory(path);
        var now = TimeSpan.FromSeconds(100);
        var log = new Log(false);
        var lines = new LogRecorder(log);
        var prefs = new PreferencesStore(path, log) { Now = () => now };

        for (var i = 0; i < 5; i++)
        {
            prefs.SetInt("Coins", i + 1);
            // Each pass brings a new value and moves past the retry delay, so each flush really
            // tries to save and fails; otherwise a single log line would prove nothing.
            now += PreferencesStore.RetryDelay * 2;
            prefs.Flush();
        }
        Assert.Single(lines.Lines);

        // Swapping the folder for a file makes the save fail for another reason, which earns one
        // more line: ten failures, two lines.
        Directory.Delete(sub, recursive: true);
        File.WriteAllText(sub, "a file where the folder was");
        for (var i = 0; i < 5; i++)
        {
            prefs.SetInt("Coins", 10 + i);
            now += PreferencesStore.RetryDelay * 2;
            prefs.Flush();
        }

        Assert.Equal(2, lines.Lines.Count);
        Assert.All(lines.Lines, l => Assert.Contains("could not be saved", l));
    }

    [Fact]
    public void PlantedLinksAreNeverWrittenThrough()
    {
        using var folder = new TempFolder();
        var outside = folder.File("outside.txt");
        File.WriteAllText(outside, "keep me");
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, PreferencesStore.FileName);
        // A save that wrote to the fixed name ".tmp" would follow this link and overwrite the
        // outside file.
        File.CreateSymbolicLink(path + ".tmp", outside);
        var prefs = new PreferencesStore(path, new Log(false));

        prefs.SetInt("Coins", 3);
        prefs.Flush();

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path, followLink: false));
        Assert.Equal(3, new PreferencesStore(path, new Log(false)).GetInt("Coins"));
        // The planted link is left where it was and the save leaves no temporary file of its own.
        Assert.Equal(new[] { path, path + ".tmp" }, Directory.GetFileSystemEntries(data).Order());
    }

    [Fact]
    public void TemporaryFilesOfAnInterruptedSaveAreRemovedAtTheNextStart()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // The name has the form path, GUID, ".tmp"; the plain ".tmp" link in the test above does
        // not match it and stays.
        var leftover = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllText(leftover, "{");
        File.WriteAllText(path, "{ \"Coins\": 4 }");

        var prefs = new PreferencesStore(path, new Log(false));

        Assert.Equal(4, prefs.GetInt("Coins"));
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// Sums stop at the ends of the int range instead of wrapping: 2147483647 + 500 stays
    /// 2147483647, while 2147483000 + 500 fits and gives 2147483500. There is no floor at zero, as
    /// 40 - 50 gives -10.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 500, 2147483647)]
    [InlineData(2147483000, 500, 2147483500)]
    [InlineData(-2147483648, -1, -2147483648)]
    [InlineData(40, -50, -10)]
    public void AddingToAStoredAmountHoldsItInTheIntegerRange(int stored, int delta, int expected)
    {
        var prefs = new PreferencesStore(null, new Log(false));
        prefs.SetInt("Coins", stored);

        Assert.Equal(expected, prefs.AddInt("Coins", delta));
        Assert.Equal(expected, prefs.GetInt("Coins"));
    }

    /// <summary>
    /// Needs the mkfifo command on the machine. The exit code is checked so that a FIFO that was
    /// not made fails here, rather than letting a test run against a missing file.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var process = Process.Start("mkfifo", path);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
