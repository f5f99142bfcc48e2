/*
 * Covers the ordinary contract of the preferences store: typed values in memory, a JSON file
 * written on Flush or at the end of a world's frame, and a fresh start when the file cannot be
 * used. A store given a null path works in memory only. Tests that need to prove something reached
 * the disk open a second store on the same path, since the first would answer from memory.
 */
using System.Text.Json;

namespace Dezar.Engine.Tests.Core;

public class PreferencesStoreTests
{
    [Fact]
    public void ValuesReadBackByTypeAndMissingKeysGiveTheCallersDefault()
    {
        var prefs = new PreferencesStore(null, new Log(false));
        prefs.SetInt("Coins", 500);
        prefs.SetFloat("Volume", 0.75f);
        prefs.SetString("Name", "Dezar");
        Assert.Equal(500, prefs.GetInt("Coins"));
        Assert.Equal(0.75f, prefs.GetFloat("Volume"));
        Assert.Equal("Dezar", prefs.GetString("Name"));
        Assert.Equal(0, prefs.GetInt("Never"));
        Assert.Equal(7, prefs.GetInt("Never", 7));
        Assert.Equal(" ", prefs.GetString("Never", " "));
        // An int is not converted when read as a float, nor a string when read as an int; a key of
        // another type gives the caller's default, just as a missing one does.
        Assert.Equal(-1f, prefs.GetFloat("Coins", -1f));
        Assert.Equal(3, prefs.GetInt("Name", 3));
        Assert.True(prefs.HasKey("Coins"));
        // Keys are compared with regard to case.
        Assert.False(prefs.HasKey("coins"));
    }

    [Fact]
    public void WritesOfAFrameAreOnDiskAtItsEndAndASecondStoreReadsThem()
    {
        using var folder = new TempFolder();
        using (var t = new FixedFrameWorld(folder.Path))
        {
            t.World.Prefs.SetInt("Coins", 700);
            t.World.Prefs.SetInt("SelectedLevel", int.MaxValue);
            t.World.Prefs.SetInt("Debt", int.MinValue);
            t.World.Prefs.SetFloat("Whole", 3f);
            t.World.Prefs.SetFloat("Tiny", 1e-20f);
            t.World.Prefs.SetFloat("Third", 1f / 3f);
            t.World.Prefs.SetString("Greeting", "Frohe Weihnachten, \"Dezar\" ü");
            // Setting a value only changes memory; the file appears when the frame ends.
            Assert.False(File.Exists(folder.File(PreferencesStore.FileName)));
            t.Frames();

            // Read while the first world still runs: what an earlier frame wrote is durable.
            var second = new PreferencesStore(folder.File(PreferencesStore.FileName), new Log(false));
            Assert.Equal(700, second.GetInt("Coins"));
            Assert.Equal(int.MaxValue, second.GetInt("SelectedLevel"));
            Assert.Equal(int.MinValue, second.GetInt("Debt"));
            Assert.Equal(3f, second.GetFloat("Whole"));
            // A whole float must stay a float after the round trip. Were 3 written without a
            // decimal part, it would come back as an int and this would give 3.
            Assert.Equal(0, second.GetInt("Whole"));
            // This value and the third below are compared exactly, so the text must carry enough
            // digits to restore the same float.
            Assert.Equal(1e-20f, second.GetFloat("Tiny"));
            Assert.Equal(1f / 3f, second.GetFloat("Third"));
            Assert.Equal(0f, second.GetFloat("Coins"));
            Assert.Equal("Frohe Weihnachten, \"Dezar\" ü", second.GetString("Greeting"));
        }
        Assert.False(File.Exists(folder.File(PreferencesStore.FileName + ".tmp")));
    }

    [Fact]
    public void FileIsAReadableJsonObjectOfKeyToValue()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        var prefs = new PreferencesStore(path, new Log(false));
        prefs.SetInt("Coins", 42);
        prefs.SetFloat("Volume", 2f);
        prefs.SetString("Name", "Tür");
        prefs.Flush();
        var text = File.ReadAllText(path);
        Assert.Contains("\"Coins\": 42", text);
        // The ".0" is what tells a whole float from an int when the file is read.
        Assert.Contains("\"Volume\": 2.0", text);
        // Letters outside ASCII are written as themselves, not as escapes, so a person can read
        // and edit the file.
        Assert.Contains("\"Name\": \"Tür\"", text);
        // A line break inside the trimmed text shows that the object is spread over several lines.
        Assert.Contains('\n', text.TrimEnd());
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal(3, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void MissingFileReadsAsEmpty()
    {
        using var folder = new TempFolder();
        var log = new Log(false);
        var lines = new LogRecorder(log);
        // Neither the file nor its folder exists. That is the normal first start, so nothing is
        // logged, and the folder is created only by the first save.
        var prefs = new PreferencesStore(folder.File("none/" + PreferencesStore.FileName), log);
        Assert.Empty(prefs.Keys);
        Assert.Empty(lines.Lines);
        prefs.SetInt("Coins", 1);
        prefs.Flush();
        Assert.True(File.Exists(folder.File("none/" + PreferencesStore.FileName)));
    }

    /// <summary>
    /// In these cases not one value can be kept: broken or empty text, a root that is not an
    /// object, or a single value of a wrong type or size. The file is then moved away, whereas a
    /// file with some readable values keeps those.
    /// </summary>
    [Theory]
    [InlineData("{ \"Coins\": 5")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{ \"Coins\": true }")]
    [InlineData("{ \"Coins\": { \"nested\": 1 } }")]
    [InlineData("{ \"Coins\": 99999999999 }")]
    [InlineData("{ \"Volume\": 1e99 }")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    public void CorruptFileStartsEmptyAndIsKeptAsideWithOneLogLine(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log(false);
        var lines = new LogRecorder(log);

        var prefs = new PreferencesStore(path, log);

        Assert.Empty(prefs.Keys);
        Assert.Single(lines.Lines);
        Assert.Contains(path, lines.Lines[0]);
        // Moved and not copied, so the next save cannot overwrite the damaged content.
        Assert.False(File.Exists(path));
        var aside = Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The log line names both paths, so the user can find the file that was set aside.
        Assert.Contains(aside[0], lines.Lines[0]);

        // The store must still be usable after the bad start and write a new file to the old path.
        prefs.SetInt("Coins", 3);
        prefs.Flush();
        Assert.Equal(3, new PreferencesStore(path, log).GetInt("Coins"));
    }

    [Fact]
    public void EachCorruptFileIsKept()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // The three stores follow each other within moments, so the names of the files set aside
        // must differ even then, or an earlier one would be lost.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            _ = new PreferencesStore(path, new Log(false));
        }
        Assert.Equal(3, Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*").Length);
    }

    [Fact]
    public void FailedWriteIsLoggedOnceAndKeepsTheValues()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // A folder where the file should be: the rename onto it fails.
        Directory.CreateDirectory(path);
        var log = new Log(false);
        var lines = new LogRecorder(log);
        var prefs = new PreferencesStore(path, log);
        prefs.SetInt("Coins", 9);
        prefs.Flush();
        prefs.SetInt("Coins", 10);
        prefs.Flush();
        // Two flushes give one line, so a lasting failure does not fill the log.
        Assert.Single(lines.Lines);
        Assert.Contains("could not be saved", lines.Lines[0]);
        Assert.Equal(10, prefs.GetInt("Coins"));
        // The store still counts as unsaved, which keeps the value due for a later save.
        Assert.True(prefs.IsDirty);
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so such a value is refused when set and not later,
    /// when the whole file is saved.
    /// </summary>
    [Fact]
    public void NonFiniteFloatsAreRefused()
    {
        var prefs = new PreferencesStore(null, new Log(false));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("x", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("x", float.PositiveInfinity));
    }
}
