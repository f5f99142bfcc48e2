/*
 * Starts the game as a separate process on planted input and checks its exit code, its wording and
 * that the folder beside its data stays as it was. Two tables drive two theories: a Case plants
 * its input and returns the arguments of a run that ends by itself, while a RunningCase plants for
 * a game that is left running, polled until it has reacted and then killed. Hand-written entries
 * are joined with entries generated from one list of hostile kinds of file. Both theories plant
 * first, snapshot the outside folder next and start the game last. A separate test sets games
 * against each other over the lock of one data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dezar.Engine;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The game started headless on a full disk, damaged or planted files and bad numbers: each case is planted in a fresh
/// data folder (with a folder beside it that the game must leave alone), then the exit code and the message are checked.
/// </summary>
public class DamagedFilesTests
{
    /// <summary>
    /// The text of the file that planted links lead to. A game that wrote through such a link would
    /// change it, which the last assertion of both theories would show.
    /// </summary>
    private const string Keep = "keep me";

    /// <summary>
    /// The folders of one case: Data is handed to the game, and Outside is its sibling, which
    /// Snapshot watches. Content folders are also built under Outside, so a game that altered its
    /// own content would be caught too.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(string name)
        {
            // Only the part of the name before the first space is used: "16 a scene file as a
            // FIFO" gives "damaged-16". Many cases therefore ask for the same folder name.
            Root = GameProcess.TempFolder("damaged-" + name.Split(' ')[0]);
            Data = Path.Combine(Root, "data");
            Outside = Path.Combine(Root, "outside");
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Outside);
            File.WriteAllText(Target, Keep);
        }

        public string Root { get; }

        public string Data { get; }

        public string Outside { get; }

        public string Target => Path.Combine(Outside, "target.txt");

        public string InData(string name) => Path.Combine(Data, name);

        public string Prefs => InData("prefs.json");

        public string Log => InData("log.txt");

        /// <summary>
        /// Looks at the kind without following a link, so a log planted as a FIFO or a link reads
        /// as empty text instead of blocking or returning the target's text. A missing log reads as
        /// empty too.
        /// </summary>
        public string ReadLog() => RegularFile.KindOf(Log, followLink: false) == FileKind.Regular ? File.ReadAllText(Log) : "";

        /// <summary>A content folder beside the data folder with one build list.</summary>
        public string Content(string buildList)
        {
            // The same folder as GameContent uses, so a case calls one or the other. It holds
            // nothing but the build list: a scene file that the list names does not exist here.
            var dir = Path.Combine(Outside, "content");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "build.jsonc"), buildList);
            return dir;
        }

        /// <summary>A copy of the game's own content folder.</summary>
        public string GameContent()
        {
            // Prefers the content beside the executable and falls back to the repository's folder
            // when there is none.
            var source = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "content");
            if (!Directory.Exists(source))
                source = FindRepositoryContent();
            var dir = Path.Combine(Outside, "content");
            // Walks files only, so an empty folder is not copied. File.Copy refuses to overwrite,
            // which limits a fixture to one call of this method.
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(dir, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            return dir;
        }

        /// <summary>Every entry under the outside folder: its kind, a link's target and a file's bytes.</summary>
        public Dictionary<string, string> Snapshot()
        {
            var result = new Dictionary<string, string>();
            foreach (var entry in Directory.EnumerateFileSystemEntries(Outside, "*", SearchOption.AllDirectories))
            {
                var info = new FileInfo(entry);
                // The kind is taken from the entry itself and not from a link's target. Only a
                // regular file is then opened, since reading a planted FIFO would block the test.
                var kind = RegularFile.KindOf(entry, followLink: false);
                var what = kind switch
                {
                    FileKind.SymbolicLink => "link " + info.LinkTarget,
                    FileKind.Regular => "file " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry))),
                    _ => kind.ToString(),
                };
                // Paths relative to Outside serve as keys, so a file that is added, removed or
                // renamed shows up as a difference, as does one whose bytes change.
                result[Path.GetRelativePath(Outside, entry)] = what;
            }
            return result;
        }
    }

    private static string FindRepositoryContent()
    {
        // Climbs from the test's own folder until one holds the solution file. The parent of the
        // root is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EscapeFromDezar.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no content folder");
    }

    /// <summary>Where the message is looked for: standard error, or the log file in the data folder.</summary>
    private enum Said
    {
        Errors,
        Log,
    }

    /// <summary>
    /// Plant runs first, since it both prepares the fixture and returns the arguments. Check runs
    /// after the exit code and message have been found right, and null means there is nothing more
    /// to check. An Exit of 2 also makes the theory demand exactly one line on standard error.
    /// </summary>
    private sealed record Case(Func<Fixture, string[]> Plant, int Exit, Said Where, string Message, Action<Fixture, GameProcess.Result>? Check = null)
    {
        /// <summary>The program the planted arguments are for; the game itself unless a case wraps it.</summary>
        public string Program { get; init; } = GameProcess.Executable;
    }

    /// <summary>
    /// Five frames let a run end by itself; cases that the game survives look for "exiting after 5
    /// frames" in its log.
    /// </summary>
    private static readonly string[] Headless = { "--headless", "--fixed-dt", "0.02", "--frames", "5" };

    /// <summary>
    /// A case's own options come last. When a case passes --fixed-dt again, the command line holds
    /// it twice, first 0.02 and then the value under test, and the expected message is about the
    /// second.
    /// </summary>
    private static string[] Run(Fixture f, params string[] more) => [.. Headless, "--data-dir", f.Data, .. more];

    /// <summary>
    /// Plays level 0 by bot for a chosen number of frames. It spells out its options instead of
    /// using Headless, whose frame count is fixed at 5.
    /// </summary>
    private static string[] Autoplay(Fixture f, int frames) =>
        ["--headless", "--fixed-dt", "0.02", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--autoplay", "0", "--data-dir", f.Data];

    /// <summary>
    /// Runs the game on a content folder that consists of this build list alone, so a faulty list
    /// must be reported without help from other content.
    /// </summary>
    private static string[] BuildList(Fixture f, string text) => Run(f, "--content", f.Content(text));

    /// <summary>
    /// Uses the mkfifo command and fails the test at once when that fails, so no case goes on
    /// without its FIFO.
    /// </summary>
    private static void MakeFifo(string path) => Assert.Equal(0, GameProcess.Run("mkfifo", new[] { path }, TimeSpan.FromSeconds(10)).ExitCode);

    /// <summary>The ways a planted file is hostile, each planted at <paramref name="path"/>; <paramref name="limit"/> is its kind's size limit.</summary>
    private static void PlantHostile(Fixture f, string path, string how, long limit)
    {
        // Clears the way first: the copied content may already hold a file here, and neither
        // mkfifo nor CreateSymbolicLink replaces an existing one.
        if (File.Exists(path))
            File.Delete(path);
        // A kind added to HostileKinds needs a branch here and an entry in Refusal. Without the
        // branch nothing is planted, and without the entry building the cases fails on the missing
        // key.
        switch (how)
        {
            case "a FIFO":
                MakeFifo(path);
                break;
            case "a device":
                // This is a link to a device, not a device node. Code that does not follow links
                // sees a symbolic link, which is why the log case for this kind expects those
                // words.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link out of its folder":
                File.CreateSymbolicLink(path, f.Target);
                break;
            case "a link loop":
                // The link names itself, so following it never arrives at a file.
                File.CreateSymbolicLink(path, path);
                break;
            case "an oversized file":
                // One byte over the limit is the smallest size that must be refused: a limit of
                // 16384 gives a file of 16385 bytes. SetLength sets the size without the test
                // having to write that much data.
                using (var stream = File.Create(path))
                    stream.SetLength(limit + 1);
                break;
            case "undecodable text":
                // The byte 0xc3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation
                // byte, so decoding fails between two braces that are valid by themselves.
                File.WriteAllBytes(path, [(byte)'{', 0xc3, 0x28, (byte)'}']);
                break;
        }
    }

    /// <summary>What the game says of each hostile kind when it refuses the file.</summary>
    private static readonly Dictionary<string, string> Refusal = new()
    {
        ["a FIFO"] = "not a regular file (a FIFO)",
        ["a device"] = "not a regular file (a device)",
        ["a link out of its folder"] = "is a link that leads outside",
        ["a link loop"] = "a link loop",
        ["an oversized file"] = "is larger than",
        ["undecodable text"] = "not UTF-8 text",
    };

    /// <summary>A copy of the game's content with one asset file added under it.</summary>
    private static string[] PlantedAsset(Fixture f, string file, byte[] bytes)
    {
        // Works on a copy, then creates the asset's folder when the copy lacks it, and overwrites
        // an asset already there under that name.
        var content = f.GameContent();
        var path = Path.Combine(content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return Run(f, "--content", content);
    }

    /// <summary>
    /// A signature, a header and an end chunk without picture data. The header gives a width and
    /// height of 1, depth 8 and colour type 6, and its last byte, 1, asks for interlacing. The
    /// expected message names that field, so the refusal has to come from the header and not from
    /// the missing data.
    /// </summary>
    private static byte[] InterlacedPng()
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        PngEncoder.WriteChunk(file, "IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 1]);
        PngEncoder.WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A WAV file whose sizes all agree, so that the six channels are what is left to refuse. Six
    /// channels of 16 bits make 12 bytes a frame, hence 22050 * 12 bytes a second, and the data is
    /// one silent frame of 12 bytes.
    /// </summary>
    private static byte[] SixChannelWav()
    {
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        // The u8 literals go out as bare bytes. BinaryWriter would put a length in front of a
        // string and spoil the tags.
        w.Write("RIFF"u8);
        // The size of all that follows this field: 4 for the WAVE tag, 24 for the format chunk
        // with its header, 8 for the data header and 12 for the samples, 48 in all.
        w.Write(4 + 24 + 8 + 12);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)6);
        w.Write(22050);
        w.Write(22050 * 12);
        w.Write((short)12);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(12);
        w.Write(new byte[12]);
        return file.ToArray();
    }

    /// <summary>A copy of the game's content with one text replaced in one file.</summary>
    private static string[] EditedContent(Fixture f, string file, string from, string to)
    {
        var content = f.GameContent();
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Replace changes nothing when the text is not found. This stops the case with a clear
        // failure if the game's content is reworded, instead of running the game on an unedited
        // copy.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        return Run(f, "--content", content);
    }

    /// <summary>
    /// The game run on a data folder whose disk is full: a small file system of its own, filled before the start,
    /// mounted in a mount namespace of the run's own (gone with the run).
    /// </summary>
    private static string[] OnFullDisk(Fixture f, string[] game)
    {
        // The steps depend on their order: mount 64 KB over the data folder, fill it, drop the
        // folder from the arguments, then run the rest. The fill is meant to end in an error, so
        // "; true" keeps the chain going. With exec the game takes the shell's place, and its exit
        // code is the one the test sees.
        var script = "mount -t tmpfs -o size=64k tmpfs \"$1\" && (dd if=/dev/zero of=\"$1/filler\" bs=4k 2>/dev/null; true) && shift && exec \"$@\"";
        // These are arguments for unshare, which the case names as its Program; -m gives the run
        // its own mount namespace. The second "sh" fills $0, so the data folder becomes $1 and the
        // game with its options follows.
        return ["-m", "sh", "-c", script, "sh", f.Data, GameProcess.Executable, .. game];
    }

    /// <summary>The store as the next start reads it.</summary>
    private static PreferencesStore Reread(Fixture f) => new(f.Prefs, new Log(false));

    /// <summary>
    /// For damage that the store must read past: no copy set aside and both values intact. The
    /// accented letter in the name shows that the text was decoded properly and not merely
    /// accepted.
    /// </summary>
    private static void NoneSetAside(Fixture f, GameProcess.Result r)
    {
        Assert.Empty(Directory.GetFileSystemEntries(f.Data, "prefs.json.corrupt-*"));
        Assert.Equal((7, "Kiri\u00ebl"), (Reread(f).GetInt("Coins"), Reread(f).GetString("Name")));
    }

    /// <summary>
    /// The damaged variants are made by replacing ", " and " }" in this text, each of which occurs
    /// once. Reformatting it could leave a variant undamaged.
    /// </summary>
    private const string PlainPrefs = "{ \"Coins\": 7, \"Name\": \"Kiri\u00ebl\" }";

    /// <summary>
    /// The kinds that the generated cases loop over. Each entry is at once a branch of
    /// PlantHostile, a key of Refusal and a part of the case names.
    /// </summary>
    private static readonly string[] HostileKinds = ["a FIFO", "a device", "a link out of its folder", "a link loop", "an oversized file", "undecodable text"];

    /// <summary>Every kind of file the game reads, planted in each hostile way.</summary>
    private static IEnumerable<KeyValuePair<string, Case>> EveryFileKindPlanted()
    {
        // Combinations are skipped where a hand-written entry covers them or where the kind is no
        // damage for that file. Damaged preferences, ads settings, logs and locks expect exit code
        // 0, because the game plays on; damaged content and input scripts expect 2.
        foreach (var how in HostileKinds)
        {
            // The FIFO and the device have their own entries in Cases, under the number 9.
            if (how is not ("a FIFO" or "a device"))
                yield return new($"16 the preferences file as {how}", new(f =>
            {
                PlantHostile(f, f.Prefs, how, RegularFile.PreferencesLimit);
                return Run(f);
            }, 0, Said.Log, how == "undecodable text" ? "unreadable" : Refusal[how], SetAside));
            // The device as a scene file is also in Cases, under the number 9.
            if (how != "a device")
                yield return new($"16 a scene file as {how}", new(f =>
            {
                var content = f.GameContent();
                PlantHostile(f, Path.Combine(content, "scenes", "Splash.scene.jsonc"), how, RegularFile.ContentLimit);
                return Run(f, "--content", content);
            }, 2, Said.Errors, Refusal[how]));
            yield return new($"16 a template file as {how}", new(f =>
            {
                var content = f.GameContent();
                PlantHostile(f, Path.Combine(content, "templates", "Level0.template.jsonc"), how, RegularFile.ContentLimit);
                return Run(f, "--content", content);
            }, 2, Said.Errors, Refusal[how]));
            // Models, sounds and pictures are binary, so text that does not decode is no separate
            // kind of damage for them.
            if (how != "undecodable text")
                foreach (var (file, limit) in new[] { ("models/Table.glb", AssetFiles.ModelLimit), ("sounds/bell.wav", AssetFiles.SoundLimit), ("textures/snow.png", AssetFiles.PictureLimit) })
                    yield return new($"16 an asset file {file} as {how}", new(f =>
                    {
                        var content = f.GameContent();
                        Directory.CreateDirectory(Path.Combine(content, Path.GetDirectoryName(file)!));
                        PlantHostile(f, Path.Combine(content, file), how, limit);
                        return Run(f, "--content", content);
                    }, 2, Said.Errors, Refusal[how]));
            // Bytes that are not UTF-8 mean nothing special in a picture. For that kind the
            // expected refusal is that the file is not a PNG.
            yield return new($"16 a picture file as {how}", new(f =>
            {
                var content = f.GameContent();
                Directory.CreateDirectory(Path.Combine(content, "textures"));
                PlantHostile(f, Path.Combine(content, "textures", "planted.png"), how, AssetFiles.PictureLimit);
                return Run(f, "--content", content);
            }, 2, Said.Errors, how == "undecodable text" ? "not a PNG" : Refusal[how]));
            yield return new($"16 the build list as {how}", new(f =>
            {
                var content = f.GameContent();
                PlantHostile(f, Path.Combine(content, "build.jsonc"), how, RegularFile.ContentLimit);
                return Run(f, "--content", content);
            }, 2, Said.Errors, Refusal[how]));
            // A file named on the command line is the player's own choice: it may lie anywhere.
            if (how is not ("a link out of its folder" or "a FIFO"))
                yield return new($"16 the input script as {how}", new(f =>
                {
                    // Lies outside the data folder, as a player's own file may. The FIFO is left
                    // out of this group because Cases has it.
                    var script = Path.Combine(f.Outside, "script.txt");
                    PlantHostile(f, script, how, RegularFile.ScriptLimit);
                    return Run(f, "--input-script", script);
                }, 2, Said.Errors, Refusal[how]));
        }
        foreach (var how in HostileKinds)
            yield return new($"3 ads.json as {how}", new(f =>
            {
                PlantHostile(f, f.InData("ads.json"), how, RegularFile.SmallLimit);
                return Run(f);
            }, 0, Said.Log, how == "undecodable text" ? "not valid ad settings" : Refusal[how]));
        // The log cannot report its own trouble, so the message is expected on standard error, as
        // exactly one line. The device is planted as a link and is refused as one. The limit of 0
        // plays no part, since no oversized file is planted here.
        foreach (var (how, message) in new[] { ("a FIFO", "not a regular file"), ("a link loop", "symbolic link"), ("a device", "symbolic link") })
            yield return new($"16 the log as {how}", new(f =>
            {
                PlantHostile(f, f.Log, how, 0);
                return Run(f);
            }, 0, Said.Errors, message, (_, r) => Assert.Single(r.Errors.Trim().Split('\n'))));
        // A planted lock must not keep the game from starting: the run plays its five frames, and
        // no lock file is found afterwards.
        foreach (var how in new[] { "a FIFO", "a link out of its folder", "a link loop", "a device" })
            yield return new($"16 the lock as {how}", new(f =>
            {
                PlantHostile(f, f.InData(DataFolderLock.FileName), how, 0);
                return Run(f);
            }, 0, Said.Log, "exiting after 5 frames", (f, _) => Assert.False(File.Exists(f.InData(DataFolderLock.FileName)))));
        // Forms that hand editing or another program can leave behind. They must be read as if
        // undamaged: a trailing comma, for example, turns the ending into "Kiriël\", }" and both
        // values must still be there.
        foreach (var (damage, bytes) in new (string, byte[])[]
        {
            ("a byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(PlainPrefs)]),
            ("zero bytes at the end", [.. Encoding.UTF8.GetBytes(PlainPrefs), 0, 0, 0]),
            ("comments", Encoding.UTF8.GetBytes("// by hand\n" + PlainPrefs.Replace(", ", ", /* gift */ "))),
            ("a trailing comma", Encoding.UTF8.GetBytes(PlainPrefs.Replace(" }", ", }"))),
            ("UTF-16 text", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(PlainPrefs)]),
        })
            yield return new($"14 preferences with {damage}", new(f =>
            {
                File.WriteAllBytes(f.Prefs, bytes);
                return Run(f);
            }, 0, Said.Log, "exiting after 5 frames", NoneSetAside));
    }

    /// <summary>
    /// Parses the file directly instead of through the store, so it shows what was really written
    /// to disk. A key that is absent counts as 0.
    /// </summary>
    private static int StoredInt(Fixture f, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(f.Prefs));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    /// <summary>Refused before the start: no window opened and the data folder was not taken (no log in it).</summary>
    private static void NotStarted(Fixture f, GameProcess.Result r) => Assert.False(File.Exists(f.Log), "the game started");

    /// <summary>
    /// The original name must be free, and exactly one renamed entry must exist. The kind is taken
    /// without following links, since a link left in place would otherwise seem missing when its
    /// target cannot be reached. Entries are listed rather than files, because a link or FIFO may
    /// be what was set aside.
    /// </summary>
    private static void SetAside(Fixture f, GameProcess.Result r)
    {
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(f.Prefs, followLink: false));
        Assert.Single(Directory.GetFileSystemEntries(f.Data, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// The planting lambdas run only when their test does. In this table 2 goes with a refusal on
    /// standard error, 1 with autoplay runs of at most 60 frames, and 0 with input that the game
    /// plays on despite.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["1 the log on a full disk"] = new(f =>
        {
            // Opening /dev/full succeeds, but each write to it fails for lack of space, so the
            // trouble appears at the first write and not at the opening.
            File.CreateSymbolicLink(f.Log, "/dev/full");
            return Run(f);
        }, 0, Said.Errors, "cannot be written", (_, r) => Assert.Single(r.Errors.Trim().Split('\n'))),
        ["2 an invalid UTF-8 byte in a value"] = new(f =>
        {
            // The byte 0xff never occurs in UTF-8, and a string could not carry it, so the file is
            // joined from bytes. Only the damaged value may be lost: Coins must still be 7.
            File.WriteAllBytes(f.Prefs, [.. Encoding.ASCII.GetBytes("{ \"Coins\": 7, \"Name\": \""), 0xff, .. Encoding.ASCII.GetBytes("\" }")]);
            return Run(f);
        }, 0, Said.Log, "dropped 'Name'", (f, _) => Assert.Equal(7, StoredInt(f, "Coins"))),
        ["2 a file of bad bytes"] = new(f =>
        {
            File.WriteAllBytes(f.Prefs, [0xff, 0xfe, 0x00, 0x7b]);
            return Run(f);
        }, 0, Said.Log, "unreadable", SetAside),
        ["2 a lone surrogate escape"] = new(f =>
        {
            // The file receives the six characters of the escape, which is valid JSON syntax for
            // half of a surrogate pair. Here the whole file is expected to be set aside, not just
            // one value.
            File.WriteAllText(f.Prefs, "{ \"Coins\": \"\\ud800\" }");
            return Run(f);
        }, 0, Said.Log, "unreadable", SetAside),
        ["3 one wrongly typed value"] = new(f =>
        {
            File.WriteAllText(f.Prefs, "{ \"Coins\": 7, \"Sound\": true, \"Music\": 1 }");
            return Run(f);
        }, 0, Said.Log, "dropped 'Sound'", (f, _) => Assert.Equal((7, 1), (StoredInt(f, "Coins"), StoredInt(f, "Music")))),
        ["4 a truncated build list"] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"A\","), 2, Said.Errors, "build.jsonc: malformed JSON"),
        ["4 a scene listed twice"] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a.scene.jsonc\" }, { \"name\": \"A\", \"file\": \"b.scene.jsonc\" } ] }"),
            2, Said.Errors, "listed twice"),
        ["4 an entry without a name"] = new(f => BuildList(f, "{ \"scenes\": [ { \"file\": \"a.scene.jsonc\" } ] }"), 2, Said.Errors, "build.jsonc"),
        ["4 an entry without a file"] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"A\" } ] }"), 2, Said.Errors, "build.jsonc"),
        ["4 an absolute scene path"] = new(f => BuildList(f, $"{{ \"scenes\": [ {{ \"name\": \"A\", \"file\": \"{f.Target}\" }} ] }}"), 2, Said.Errors, "outside the content folder"),
        ["4 a scene path with .."] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"../target.txt\" } ] }"), 2, Said.Errors, "outside the content folder"),
        ["4 an empty build list"] = new(f => BuildList(f, "{ \"scenes\": [] }"), 2, Said.Errors, "names no scene"),
        ["4 a content folder without a build list"] = new(f => Run(f, "--content", f.Outside), 2, Said.Errors, "has no build list"),
        ["5 a tiny frame step"] = new(f => Run(f, "--fixed-dt", "1e-50"), 2, Said.Errors, "0.0001 to 0.1"),
        ["5 a huge frame step"] = new(f => Run(f, "--fixed-dt", "1e39"), 2, Said.Errors, "0.0001 to 0.1"),
        ["5 a step the clock would clamp"] = new(f => Run(f, "--fixed-dt", "5"), 2, Said.Errors, "0.0001 to 0.1"),
        ["5 a huge quit time"] = new(f => Run(f, "--quit-after", "1e39"), 2, Said.Errors, "up to 86400"),
        ["6 a folder named prefs.json"] = new(f =>
        {
            // A folder cannot be overwritten by a saved file, so saving fails. The run must say so
            // in exactly one log line and end with 1.
            Directory.CreateDirectory(f.Prefs);
            return Autoplay(f, 60);
        }, 1, Said.Log, "could not be saved", (f, _) => Assert.Single(f.ReadLog().Split('\n'), l => l.Contains("could not be saved"))),
        ["7 a planted temporary-file link"] = new(f =>
        {
            // Saving through this link would overwrite the target outside. The preferences must
            // end up as a regular file, while the theory checks that the target kept its text.
            File.CreateSymbolicLink(f.Prefs + ".tmp", f.Target);
            return Autoplay(f, 20);
        }, 1, Said.Log, "autoplay", (f, _) => Assert.Equal(FileKind.Regular, RegularFile.KindOf(f.Prefs, followLink: false))),
        ["7 a planted log link"] = new(f =>
        {
            File.CreateSymbolicLink(f.Log, f.Target);
            return Run(f);
        }, 0, Said.Errors, "symbolic link"),
        ["8 coins at the top of the range"] = new(f =>
        {
            // The value is int.MaxValue, so adding one coin would wrap to a negative number. The
            // run has no --frames and lasts until the level is complete; the stored count must
            // still be the maximum.
            File.WriteAllText(f.Prefs, "{ \"Coins\": 2147483647 }");
            return ["--headless", "--fixed-dt", "0.02", "--seed", "7", "--autoplay", "1", "--data-dir", f.Data];
        }, 0, Said.Log, "complete after", (f, _) => Assert.Equal(int.MaxValue, StoredInt(f, "Coins"))),
        ["9 a FIFO as the preferences file"] = new(f =>
        {
            // Opening a FIFO for reading waits for a writer, and there is none. A game that opened
            // it without looking first would hang.
            MakeFifo(f.Prefs);
            return Run(f);
        }, 0, Said.Log, "not a regular file", SetAside),
        ["9 /dev/zero as the preferences file"] = new(f =>
        {
            File.CreateSymbolicLink(f.Prefs, "/dev/zero");
            return Run(f);
        }, 0, Said.Log, "not a regular file", SetAside),
        ["9 a FIFO as the input script"] = new(f =>
        {
            var fifo = Path.Combine(f.Outside, "script.fifo");
            MakeFifo(fifo);
            return Run(f, "--input-script", fifo);
        }, 2, Said.Errors, "not a regular file"),
        ["9 /dev/urandom as the input script"] = new(f => Run(f, "--input-script", "/dev/urandom"), 2, Said.Errors, "not a regular file"),
        ["9 /dev/zero as a scene file"] = new(f =>
        {
            var content = f.GameContent();
            var splash = Path.Combine(content, "scenes", "Splash.scene.jsonc");
            File.Delete(splash);
            File.CreateSymbolicLink(splash, "/dev/zero");
            return Run(f, "--content", content);
        }, 2, Said.Errors, "not a regular file"),
        ["10 a level that does not exist"] = new(f => Run(f, "--autoplay", "99"), 2, Said.Errors, "levels (0 to",
            (f, _) => Assert.False(File.Exists(f.Prefs))),
        ["10 a bot run cut short"] = new(f => Autoplay(f, 10), 1, Said.Log, "the run ended at --frames 10 before the level was complete"),
        ["11 an empty screenshot path"] = new(f => ["--data-dir", f.Data, "--frames", "1", "--screenshot", ""], 2, Said.Errors, "--screenshot needs a value"),
        ["11 a screenshot folder that cannot be made"] = new(f => ["--data-dir", f.Data, "--frames", "1", "--screenshot", Path.Combine(f.Target, "shot.png")],
            2, Said.Errors, "cannot be written", (f, _) => Assert.False(File.Exists(f.Log), "the game started")),
        ["11 an empty data folder"] = new(f => [.. Headless, "--data-dir", ""], 2, Said.Errors, "--data-dir needs a value"),
        ["11 a key name of a megabyte"] = new(f =>
        {
            // 1 << 20 is 1,048,576 letters. The message has to shorten what it quotes, as the
            // check allows fewer than 2000 characters.
            var script = Path.Combine(f.Outside, "script.txt");
            File.WriteAllText(script, "0.5 tap " + new string('K', 1 << 20) + "\n");
            return Run(f, "--input-script", script);
        }, 2, Said.Errors, "is not a key name", (_, r) => Assert.True(r.Errors.Length < 2000, $"{r.Errors.Length} characters of message")),
        ["4 a listed scene that is missing"] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"A\", \"file\": \"a.scene.jsonc\" } ] }"),
            2, Said.Errors, "build.jsonc: scenes[0]: the scene 'A' is in 'a.scene.jsonc': the file does not exist"),
        ["15 a listed path of ten thousand characters"] = new(f => BuildList(f, $"{{ \"scenes\": [ {{ \"name\": \"A\", \"file\": \"{new string('x', 10_243)}\" }} ] }}"),
            2, Said.Errors, "build.jsonc: scenes[0]", (_, r) => Assert.True(r.Errors.Length < 1000, $"{r.Errors.Length} characters of message")),
        ["6 a cell size of 1e38"] = new(f => EditedContent(f, Path.Combine("templates", "Level0.template.jsonc"), "\"cellSize\": 2", "\"cellSize\": 1e38"),
            2, Said.Errors, "floorPlan.cellSize: expected a length from"),
        ["6 an origin of -3.4e38"] = new(f => EditedContent(f, Path.Combine("templates", "Level0.template.jsonc"), "\"origin\": [0, 0]", "\"origin\": [-3.4e38, 0]"),
            2, Said.Errors, "floorPlan.origin: each coordinate lies within"),
        ["17 a model file cut in half"] = new(f => PlantedAsset(f, "models/Table.glb", ModelFile.WriteGlb(new MeshData("Table",
            [System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY], [System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitZ], new System.Numerics.Vector2[3], [0, 1, 2]))[..100]),
            2, Said.Errors, "models/Table.glb: gltf: the file cannot be read"),
        ["17 an interlaced picture"] = new(f => PlantedAsset(f, "textures/snow.png", InterlacedPng()), 2, Said.Errors, "textures/snow.png: IHDR.interlace: interlaced pictures are not read"),
        ["17 a sound of six channels"] = new(f => PlantedAsset(f, "sounds/bell.wav", SixChannelWav()), 2, Said.Errors, "sounds/bell.wav: fmt.channels: 6 channels"),
        ["8 a lock holding only the id of a live process"] = new(f =>
        {
            // A bare process id without a start time. The game is expected to take such a lock
            // over and to remove it at the end.
            File.WriteAllText(f.InData(DataFolderLock.FileName), "1\n");
            return Run(f);
        }, 0, Said.Log, "exiting after 5 frames", (f, _) => Assert.False(File.Exists(f.InData(DataFolderLock.FileName)))),
        ["8 a lock of a live id that started at another time"] = new(f =>
        {
            // The test's own process id is certain to be alive, but the 1 after it does not match
            // when that process started. An id alone can be reused by the system, so the lock must
            // count as stale.
            File.WriteAllText(f.InData(DataFolderLock.FileName), $"{Environment.ProcessId} 1\n");
            return Run(f);
        }, 0, Said.Log, "exiting after 5 frames"),
        ["10 a full disk"] = new(f => OnFullDisk(f, Run(f)), 0, Said.Errors, "is full") { Program = "unshare" },
        ["12 a content folder holding a link to itself"] = new(f =>
        {
            var content = f.GameContent();
            // The link leads back to the folder that contains it, so a walk that followed it would
            // go through scenes/again/scenes/again without end.
            Directory.CreateSymbolicLink(Path.Combine(content, "scenes", "again"), content);
            return Run(f, "--content", content);
        }, 2, Said.Errors, "scenes/again: a link loop"),
        ["16 a log with a second name outside"] = new(f =>
        {
            // A hard link: the log and the target are two names of one file, with no link to
            // detect by kind. Appending to the log would change the target.
            Assert.Equal(0, GameProcess.Run("ln", new[] { f.Target, f.Log }, TimeSpan.FromSeconds(10)).ExitCode);
            return Run(f);
        }, 0, Said.Errors, "another name"),
        ["4 a build list naming a scene like a built-in sample"] = new(f => BuildList(f, "{ \"scenes\": [ { \"name\": \"Sample.Room\", \"file\": \"a.scene.jsonc\" } ] }"),
            2, Said.Errors, "build.jsonc: scenes[0]: the name 'Sample.Room' is taken by a scene built into the game"),
        ["7 draws recorded into a folder"] = new(f => ["--data-dir", f.Data, "--frames", "1", "--record-draws", f.Outside],
            2, Said.Errors, "is a folder, not a file to write", NotStarted),
        ["7 draws recorded to /dev/full"] = new(f => ["--data-dir", f.Data, "--frames", "1", "--record-draws", "/dev/full"],
            2, Said.Errors, "/dev/full is not a regular file", NotStarted),
        ["7 draws recorded into a folder that cannot be written"] = new(f =>
        {
            var fixedFolder = Path.Combine(f.Outside, "fixed");
            Directory.CreateDirectory(fixedFolder);
            // The immutable flag stops writes even by root, which plain permission bits would not.
            Chattr("+i", [fixedFolder]);
            return ["--data-dir", f.Data, "--frames", "1", "--record-draws", Path.Combine(fixedFolder, "draws.bin")];
        }, 2, Said.Errors, "cannot be written", (f, r) =>
        {
            // Cleared before the assertion, so that a failure there does not leave a folder that
            // cannot be deleted.
            Chattr("-i", [Path.Combine(f.Outside, "fixed")]);
            NotStarted(f, r);
        }),
        ["15 a level that does not exist, in a window"] = new(f => ["--data-dir", f.Data, "--frames", "1", "--autoplay", "99"],
            2, Said.Errors, "--autoplay 99: the game has", NotStarted),
        ["13 a log at its size limit"] = new(f =>
        {
            // The newline puts the file one byte over the limit. The old text must move to
            // log.1.txt and the new log start small.
            File.WriteAllText(f.Log, new string('x', (int)Dezar.Engine.Core.Log.DefaultRotateBytes) + "\n");
            return Run(f);
        }, 0, Said.Log, "exiting after 5 frames", (f, _) =>
        {
            Assert.True(new FileInfo(f.Log).Length < 10_000);
            Assert.True(File.Exists(f.InData("log.1.txt")));
        }),
    };

    /// <summary>
    /// The constructor throws on a repeated key, so a name may occur only once across both sources.
    /// Static fields are initialised in the order they are written, and this one reads Cases,
    /// HostileKinds and Refusal, so it has to stay below them.
    /// </summary>
    private static readonly Dictionary<string, Case> AllCases = new(Cases.Concat(EveryFileKindPlanted()));

    /// <summary>
    /// Only names are handed to xUnit, which then lists each case as its own test; the delegates
    /// are looked up by name inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(AllCases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheGameAnswersEachDamagedInputAndLeavesEverythingElseAlone(string name)
    {
        var c = AllCases[name];
        var f = new Fixture(name);
        var args = c.Plant(f);
        // Taken after planting, so what the case itself put outside counts as the state to
        // preserve.
        var before = f.Snapshot();

        var r = GameProcess.Run(c.Program, args, TimeSpan.FromMinutes(3));

        var log = f.ReadLog();
        // Compared by hand rather than with Assert.Equal, so that a failure shows the errors and
        // the end of the log.
        Assert.True(r.ExitCode == c.Exit, $"exit code {r.ExitCode}, not {c.Exit}\nerrors:\n{r.Errors}\nlog:\n{Tail(log)}");
        // The .NET runtime prints these words when an exception ends the process, so a crash
        // cannot pass for a refusal.
        Assert.DoesNotContain("Unhandled exception", r.Errors);
        var said = c.Where == Said.Errors ? r.Errors : log;
        Assert.True(said.Contains(c.Message, StringComparison.Ordinal), $"'{c.Message}' not in {c.Where}:\n{Tail(said)}");
        if (c.Exit == 2)
            Assert.Single(r.Errors.Trim().Split('\n'));
        c.Check?.Invoke(f, r);
        // Each cause at most once: a line about a planted file or about the case, never repeated (the game's own lines
        // of play may repeat).
        var repeated = log.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains(f.Root, StringComparison.Ordinal) || l.Contains(c.Message, StringComparison.Ordinal))
            .GroupBy(l => l).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(Keep, File.ReadAllText(f.Target));
    }

    /// <summary>
    /// A message without damage, for cases where the trouble lies in the folder or the file's flags
    /// and not in the text.
    /// </summary>
    private const string GoodMessage = """{"sender": "studio", "title": "Snowfall", "body": "A new level is out"}""";

    /// <summary>A case the game meets while it runs (the inbox is looked at every half second): what is planted, what
    /// shows that the game has dealt with it, and the one log line that says so.</summary>
    private sealed record RunningCase(Action<Fixture> Plant, Func<Fixture, bool> Dealt, string Line, Action<Fixture>? Undo = null);

    private static string Inbox(Fixture f) => f.InData("inbox");

    /// <summary>
    /// A flag of "+i" makes the files immutable and "-i" releases them. A failing command fails the
    /// test, as the case would prove nothing without the flag.
    /// </summary>
    private static void Chattr(string flag, IEnumerable<string> files) =>
        Assert.Equal(0, GameProcess.Run("chattr", [flag, .. files], TimeSpan.FromSeconds(10)).ExitCode);

    /// <summary>
    /// Each entry gives the planting, a condition that is polled while the game runs, and a text
    /// that must be in exactly one log line at the end. An entry that sets a flag also needs an
    /// undo step.
    /// </summary>
    private static readonly Dictionary<string, RunningCase> RunningCases = new()
    {
        ["1 an inbox message with a lone surrogate"] = new(f =>
        {
            Directory.CreateDirectory(Inbox(f));
            File.WriteAllText(Path.Combine(Inbox(f), "a.json"), """{"sender": "\ud800", "title": "x", "body": "y"}""");
        }, f => File.Exists(Path.Combine(Inbox(f), "a.json.rejected")), "push: a.json is not a message (a text in it does not decode)"),
        ["1 an inbox message of bytes that are not UTF-8"] = new(f =>
        {
            Directory.CreateDirectory(Inbox(f));
            // The two bad bytes sit inside an otherwise complete message, so the encoding is the
            // only reason to reject it.
            File.WriteAllBytes(Path.Combine(Inbox(f), "a.json"), [.. Encoding.UTF8.GetBytes("{\"sender\": \""), 0xff, 0xfe, .. Encoding.UTF8.GetBytes("\", \"title\": \"x\", \"body\": \"y\"}")]);
        }, f => File.Exists(Path.Combine(Inbox(f), "a.json.rejected")), "push: a.json is not a message (its text is not UTF-8)"),
        ["2 the push token as a link out of the data folder"] = new(
            f => File.CreateSymbolicLink(f.InData("push-token"), f.Target),
            f => RegularFile.KindOf(f.InData("push-token"), followLink: false) == FileKind.Regular, "Received Registration Token: "),
        ["9 the inbox as a link to another folder"] = new(f =>
        {
            // The folder lies under Outside, so the snapshot shows whether the game used up the
            // good message or renamed the bad one through the link.
            var elsewhere = Path.Combine(f.Outside, "messages");
            Directory.CreateDirectory(elsewhere);
            File.WriteAllText(Path.Combine(elsewhere, "good.json"), GoodMessage);
            File.WriteAllText(Path.Combine(elsewhere, "bad.json"), "{");
            Directory.CreateSymbolicLink(Inbox(f), elsewhere);
        }, f => f.ReadLog().Contains("is a link or not a folder", StringComparison.Ordinal), "is a link or not a folder of the data folder's own"),
        ["11 an inbox that cannot be changed"] = new(f =>
        {
            Directory.CreateDirectory(Inbox(f));
            File.WriteAllText(Path.Combine(Inbox(f), "a.json"), GoodMessage);
            // Set last, since the file could not be written afterwards. An immutable message can
            // be read but not removed or renamed, so it is still there at each later look, and the
            // complaint must nevertheless come only once.
            Chattr("+i", [Path.Combine(Inbox(f), "a.json")]);
        }, f => f.ReadLog().Contains("Received a new message from: studio", StringComparison.Ordinal), "cannot be changed",
            f => Chattr("-i", [Path.Combine(Inbox(f), "a.json")])),
    };

    /// <summary>The inbox's messages and the kept token, planted in every hostile way.</summary>
    private static IEnumerable<KeyValuePair<string, RunningCase>> EveryRunningFileKindPlanted()
    {
        foreach (var how in HostileKinds)
        {
            // The renamed entry may itself be a FIFO or a link that leads nowhere, so its presence
            // is judged by kind without following it.
            yield return new($"16 an inbox message as {how}", new(f =>
            {
                Directory.CreateDirectory(Inbox(f));
                PlantHostile(f, Path.Combine(Inbox(f), "a.json"), how, 16 * 1024);
            }, f => RegularFile.KindOf(Path.Combine(Inbox(f), "a.json.rejected"), followLink: false) != FileKind.Missing, "push: a.json is not a message"));
            // The link out of the folder has its own entry in RunningCases. The length is part of
            // the condition because some planted files are regular already: the undecodable one
            // has 4 bytes and the oversized one 1,048,577, while a new token has 64.
            if (how != "a link out of its folder")
                yield return new($"16 the push token as {how}", new(
                    f => PlantHostile(f, f.InData("push-token"), how, 1024 * 1024),
                    f => RegularFile.KindOf(f.InData("push-token"), followLink: false) == FileKind.Regular
                        && new FileInfo(f.InData("push-token")).Length == 64, "Received Registration Token: "));
        }
    }

    /// <summary>
    /// Has to stay below RunningCases and HostileKinds, for the same reason of initialisation
    /// order, and its names must be unique as well.
    /// </summary>
    private static readonly Dictionary<string, RunningCase> AllRunningCases = new(RunningCases.Concat(EveryRunningFileKindPlanted()));

    public static TheoryData<string> RunningCaseNames => new(AllRunningCases.Keys);

    [Theory]
    [MemberData(nameof(RunningCaseNames))]
    public void TheRunningGameDealsWithWhatIsPlantedOnceAndGoesOn(string name)
    {
        var c = AllRunningCases[name];
        var f = new Fixture(name);
        c.Plant(f);
        var before = f.Snapshot();
        // The main menu looks at the inbox; the game runs until it is ended here.
        using var game = GameProcess.Start(GameProcess.Executable,
            ["--headless", "--scene", "MainMenu", "--fixed-dt", "0.0001", "--quit-after", "80000", "--data-dir", f.Data], null, out _, out var errors);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Polls every 50 ms and also stops early when the game ends. The assertion below asks
            // the condition again, so the state decides and not the reason the loop stopped.
            while (!c.Dealt(f) && !game.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            Assert.True(c.Dealt(f), $"not dealt with in 30 s\nerrors:\n{errors}\nlog:\n{Tail(f.ReadLog())}");
            // Several more looks at the inbox: the game still runs and has not said it again.
            Thread.Sleep(1500);
            // The message is built even when the assertion holds, and ExitCode throws while the
            // process runs, hence the second look at HasExited inside it.
            Assert.False(game.HasExited, $"the game ended with {(game.HasExited ? game.ExitCode : 0)}\n{errors}");
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
            // Killing does not wait for the end. Waiting here makes sure the game no longer
            // touches the files when the undo step runs and the log is read.
            game.WaitForExit();
            c.Undo?.Invoke(f);
        }

        var log = f.ReadLog();
        // Counts over the whole run, including the extra wait, so a complaint repeated at each
        // look at the inbox fails here.
        Assert.Single(log.Split('\n'), l => l.Contains(c.Line, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", errors.ToString());
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(Keep, File.ReadAllText(f.Target));
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderIsRefusedAndAStaleLockIsTakenOver()
    {
        var f = new Fixture("lock");
        using var first = GameProcess.Start(GameProcess.Executable,
            new[] { "--headless", "--fixed-dt", "0.0001", "--quit-after", "80000", "--data-dir", f.Data }, null, out _, out _);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The lock file is the sign that the first game has taken the folder. Starting the
            // second one earlier could let it win.
            while (!File.Exists(f.InData(DataFolderLock.FileName)) && DateTime.UtcNow < deadline)
                Thread.Sleep(50);

            var second = GameProcess.Run(GameProcess.Executable, Run(f), TimeSpan.FromSeconds(60));

            Assert.Equal(2, second.ExitCode);
            Assert.Contains($"in use by another running game (process {first.Id})", second.Errors);
        }
        finally
        {
            // A killed process cannot clean up, so the lock stays behind with the id of a game
            // that is gone. The third run needs exactly that state.
            first.Kill();
            first.WaitForExit();
        }

        var third = GameProcess.Run(GameProcess.Executable, Run(f), TimeSpan.FromSeconds(60));
        // Success here means that the stale lock was taken over; the next check shows that a
        // normal exit removes the lock again.
        Assert.True(third.ExitCode == 0, third.Errors);
        Assert.False(File.Exists(f.InData(DataFolderLock.FileName)), "the lock stayed after a normal exit");
    }

    /// <summary>
    /// Keeps the last 3000 characters, so a failure message stays readable and still shows how the
    /// run ended.
    /// </summary>
    private static string Tail(string text) => text.Length <= 3000 ? text : text[^3000..];
}
