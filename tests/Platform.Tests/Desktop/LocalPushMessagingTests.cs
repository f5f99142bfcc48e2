/*
 * Tests push messaging that works from a local folder: a token file for the installation and an
 * inbox whose files become messages. Background work reads the disk, while handlers added through
 * the world are answered as frames run, so most tests prepare files, add a handler and call
 * RunUntil. They then check three results together: what was received, what is left in the folder
 * and which lines were logged. Several tests plant links, pipes or damaged text to fix how such
 * files are handled. The tests need Linux, since they use its tools and file modes.
 */
using System.Text;

namespace Dezar.Platform.Tests.Desktop;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LocalPushMessagingTests : IDisposable
{
    private readonly string _data = TestFolder.Create("push");
    private readonly Log _log = new(toStandardOutput: false);
    private readonly LogRecorder _lines;
    private readonly LocalPushMessaging _push;
    private readonly World _world;

    /// <summary>
    /// The world and the push service share one log and one data folder, so push lines reach both
    /// the recorder and the world's log file. The 50 ms span is short enough for the fixed waits
    /// below to cover several passes over the inbox.
    /// </summary>
    public LocalPushMessagingTests()
    {
        _lines = new LogRecorder(_log);
        _push = new LocalPushMessaging(_data, _log, TimeSpan.FromMilliseconds(50));
        _world = new World(new WorldOptions
        {
            Log = _log,
            DataFolder = _data,
            WorldServices = [new PlatformServices(push: _push)],
            Scenes = new SceneBuildList().Add("MainMenu", _ => { }),
        });
        _world.LoadSceneNow(0);
    }

    public void Dispose()
    {
        // The service stops before the world goes, because its background work still writes to the
        // log they share.
        _push.Dispose();
        _world.Dispose();
    }

    private void RunUntil(Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The frames carry answers over to the main thread and the sleep gives the worker time.
        // The condition is checked once more after the loop, so running out of time fails with a
        // message.
        while (!done() && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            _world.RunFrame(0.02f);
            Thread.Sleep(10);
        }
        Assert.True(done(), "not reached within 10 s");
    }

    [Fact]
    public void TheDependencyCheckRunsOnAWorkerAndIsAnsweredOnTheMainThread()
    {
        var main = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        DependencyStatus? status = null;

        _world.PushMessaging.CheckDependencies(s =>
        {
            status = s;
            answeredOn = Environment.CurrentManagedThreadId;
        });

        RunUntil(() => status != null);
        Assert.Equal(DependencyStatus.Available, status);
        Assert.Equal(main, answeredOn);
    }

    [Fact]
    public void TheTokenIsMadeOncePerInstallationKeptPrivateAndNeverLogged()
    {
        string? received = null;
        _world.PushMessaging.AddTokenHandler(t => received = t);
        RunUntil(() => received != null);

        var tokenPath = Path.Combine(_data, LocalPushMessaging.TokenFileName);
        var token = File.ReadAllText(tokenPath);
        // Exactly 64 lowercase hex digits with no line break, so the file can be compared whole
        // with the token received.
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.Equal(token, received);
        // Read and write for the owner only, with no access for group or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
        // Both the recorded lines and the log file on disk are searched, so the token may not show
        // up in either.
        Assert.DoesNotContain(_lines.Lines, l => l.Contains(token));
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(_data, World.LogFileName)));

        // A second service on the same folder stands for the next launch. It must return the
        // stored token and not make a new one.
        using var again = new LocalPushMessaging(_data, _log);
        string? second = null;
        again.Start(t => second = t, _ => { });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (second == null && waited.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(10);
        Assert.Equal(token, second);
    }

    [Fact]
    public void InboxFilesBecomeMessagesAndAnythingElseIsMovedAsideWithOneLine()
    {
        var inbox = Path.Combine(_data, LocalPushMessaging.InboxFolderName);
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "a-good.json"), """{"sender": "studio", "title": "Snowfall", "body": "A new level is out"}""");
        File.WriteAllText(Path.Combine(inbox, "b-broken.json"), """{"sender": "studio", "title": """);
        File.WriteAllText(Path.Combine(inbox, "c-number.json"), """{"sender": 7, "title": "x", "body": "y"}""");
        // The spaces are valid JSON whitespace, so it is the length that stands out: with the two
        // braces the file is three bytes over the limit.
        File.WriteAllText(Path.Combine(inbox, "d-huge.json"), new string(' ', LocalPushMessaging.MaxMessageBytes + 1) + "{}");
        // The link leads to a readable file, so setting it aside depends on noticing the link and
        // not on a failed read.
        File.CreateSymbolicLink(Path.Combine(inbox, "e-link.json"), "/etc/passwd");
        // Opening a pipe for reading blocks until something writes to it. If the service did not
        // check the kind of file first, its pass would hang here and the wait below would run out.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(inbox, "f-pipe.json")]))
        {
            Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // Does not end in .json, so it must stay under its own name and be neither read nor set
        // aside.
        File.WriteAllText(Path.Combine(inbox, "notes.txt"), "not a message");
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);

        RunUntil(() => received.Count == 1 && Directory.GetFiles(inbox, "*.rejected").Length == 5);
        // One more frame, so that a message delivered twice would be caught by the check that
        // follows.
        _world.RunFrame(0.02f);

        Assert.Equal(new PushMessage("studio", "Snowfall", "A new level is out"), Assert.Single(received));
        // The good file is gone once it has been shown, the five bad ones keep their names with
        // .rejected added, and the text file is untouched.
        Assert.Equal(new[] { "b-broken.json.rejected", "c-number.json.rejected", "d-huge.json.rejected", "e-link.json.rejected", "f-pipe.json.rejected", "notes.txt" },
            Directory.GetFileSystemEntries(inbox).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in new[] { "b-broken.json", "c-number.json", "d-huge.json", "e-link.json", "f-pipe.json" })
            Assert.Single(_lines.Lines, l => l.StartsWith($"push: {name} ", StringComparison.Ordinal));
        // Setting the link aside must rename the link itself and leave its target where it was.
        Assert.True(File.Exists("/etc/passwd"));
    }

    [Fact]
    public void SubscriptionsAreRecorded()
    {
        _world.PushMessaging.Subscribe("news");
        _world.PushMessaging.Subscribe("");
        // Topics are kept in call order exactly as given, the empty one included.
        Assert.Equal(new[] { "news", "" }, _push.Topics);
    }

    private string Inbox => Path.Combine(_data, LocalPushMessaging.InboxFolderName);

    private static void Run(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// These are raw strings, so the file holds the escape as six characters and it turns into a
    /// lone surrogate only when the JSON is decoded. The last two cases put it in a name and a
    /// value that no message uses: even those must decode.
    /// </summary>
    [Theory]
    [InlineData("""{"sender": "\ud800", "title": "x", "body": "y"}""")]
    [InlineData("""{"sender": "studio", "title": "\udfff snow", "body": "y"}""")]
    [InlineData("""{"sender": "studio", "title": "x", "body": "y\ud83d"}""")]
    [InlineData("""{"sender": "studio", "title": "x", "body": "y", "\ud800": 1}""")]
    [InlineData("""{"sender": "studio", "title": "x", "body": "y", "note": "\ud800"}""")]
    public void AMessageWhoseTextDoesNotDecodeIsSetAsideAndTheNextIsStillShown(string bad)
    {
        Directory.CreateDirectory(Inbox);
        File.WriteAllText(Path.Combine(Inbox, "a-bad.json"), bad);
        // The byte 0xff occurs nowhere in valid UTF-8. It follows a proper two-byte letter, so the
        // file is otherwise well-formed text and JSON, and only the encoding check can turn it
        // down.
        File.WriteAllBytes(Path.Combine(Inbox, "b-bytes.json"), [.. "{\"sender\": \"s\u00e9"u8.ToArray(), 0xff, .. "\", \"title\": \"x\", \"body\": \"y\"}"u8.ToArray()]);
        // Sorts after both bad files, so receiving it shows that they did not stop the pass.
        File.WriteAllText(Path.Combine(Inbox, "c-good.json"), """{"sender": "studio", "title": "Snowfall", "body": "A new level is out"}""");
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);

        RunUntil(() => received.Count == 1 && Directory.GetFiles(Inbox, "*.rejected").Length == 2);

        Assert.Equal("studio", received[0].From);
        Assert.Single(_lines.Lines, l => l.StartsWith("push: a-bad.json is not a message (a text in it does not decode)", StringComparison.Ordinal));
        Assert.Single(_lines.Lines, l => l.StartsWith("push: b-bytes.json is not a message (its text is not UTF-8)", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInboxThatIsALinkToAnotherFolderIsLeftAloneWithOneLine()
    {
        var elsewhere = TestFolder.Create("elsewhere");
        File.WriteAllText(Path.Combine(elsewhere, "good.json"), """{"sender": "studio", "title": "x", "body": "y"}""");
        File.WriteAllText(Path.Combine(elsewhere, "bad.json"), "{");
        // The inbox itself is the link here. Its target holds one good and one bad file, so
        // showing, removing or renaming either would be noticed.
        Directory.CreateSymbolicLink(Inbox, elsewhere);
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);

        RunUntil(() => _lines.Lines.Any(l => l.Contains("is a link or not a folder", StringComparison.Ordinal)));
        // Time for several more passes, so that a warning repeated on each pass would break the
        // single-line check.
        Thread.Sleep(200);
        _world.RunFrame(0.02f);

        Assert.Empty(received);
        Assert.Equal(new[] { "bad.json", "good.json" }, Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Single(_lines.Lines, l => l.Contains("is a link or not a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInboxThatCannotBeChangedShowsEachMessageOnceAndSaysSoOnce()
    {
        // Made elsewhere and moved in whole, so that no pass sees the files before they are fixed in place: even the
        // super-user cannot remove or rename an immutable file.
        var staged = TestFolder.Create("staged");
        var files = new[] { Path.Combine(staged, "a-good.json"), Path.Combine(staged, "b-broken.json") };
        File.WriteAllText(files[0], """{"sender": "studio", "title": "Snowfall", "body": "A new level is out"}""");
        File.WriteAllText(files[1], "{");
        // Run demands exit code 0, so this test needs the right to set the immutable flag and a
        // file system that supports it.
        Run("chattr", ["+i", .. files]);
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);
        try
        {
            // Moving a folder requires that the target does not exist yet, which is why Inbox is
            // not created first as in other tests.
            Directory.Move(staged, Inbox);
            // Two lines are expected because the notice comes once for each file, the good one and
            // the broken one.
            RunUntil(() => received.Count == 1 && _lines.Lines.Count(l => l.Contains("cannot be changed", StringComparison.Ordinal)) == 2);
            // The files are still there on each later pass, so this wait would bring out a
            // repeated message or notice.
            Thread.Sleep(300);
            _world.RunFrame(0.02f);
        }
        finally
        {
            // The flag has to come off even after a failure, or the files could not be deleted. If
            // the move did not happen they are still in the staging folder.
            Run("chattr", ["-i", .. Directory.GetFiles(Directory.Exists(Inbox) ? Inbox : staged)]);
        }

        Assert.Single(received);
        Assert.Equal(2, _lines.Lines.Count(l => l.Contains("cannot be changed", StringComparison.Ordinal)));
        // The broken file could not be renamed, so it gets only the notice that it cannot be
        // changed and no line about being rejected.
        Assert.DoesNotContain(_lines.Lines, l => l.StartsWith("push: b-broken.json", StringComparison.Ordinal));
        Assert.Equal(new[] { "a-good.json", "b-broken.json" }, Directory.GetFiles(Inbox).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ATokenNamePlantedAsALinkIsReplacedNeverWrittenThrough()
    {
        var elsewhere = TestFolder.Create("elsewhere");
        var target = Path.Combine(elsewhere, "target.txt");
        File.WriteAllText(target, "keep me");
        var tokenPath = Path.Combine(_data, LocalPushMessaging.TokenFileName);
        File.CreateSymbolicLink(tokenPath, target);
        string? token = null;

        // Started directly and not through the world, so the token arrives without any frames
        // being run.
        _push.Start(t => token = t, _ => { });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (token == null && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(10);

        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.Equal("keep me", File.ReadAllText(target));
        // The link is not followed, so this shows that the name now belongs to a file of its own;
        // the old target keeps its text.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(tokenPath, followLink: false));
        Assert.Equal(token, File.ReadAllText(tokenPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
    }

    [Fact]
    public void RandomInboxFilesOnAFixedSeedAreEachShownOrSetAsideAndTheGameGoesOn()
    {
        // The fixed seed produces the same 300 files on each run, so a failure can be repeated.
        var random = new Random(31);
        Directory.CreateDirectory(Inbox);
        const int Count = 300;
        for (var i = 0; i < Count; i++)
            File.WriteAllBytes(Path.Combine(Inbox, $"m{i:000}.json"), RandomMessage(random));
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);

        // Finished when no file is waiting and shown plus rejected makes 300. A file that vanished
        // without either outcome would keep the sum short and run into the time limit.
        RunUntil(() => Directory.GetFiles(Inbox, "*.json").Length == 0 && received.Count + Directory.GetFiles(Inbox, "*.rejected").Length == Count);

        // At least 20 of each outcome, so the run cannot pass by showing everything or rejecting
        // everything.
        Assert.InRange(received.Count, 20, Count - 20);
        Assert.All(received, m =>
        {
            // What is shown is text through and through: it encodes without a lone half of a pair.
            new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(m.From + m.Title + m.Body);
            // The generator does put line breaks and other control characters into senders, so
            // this is a real condition on what gets shown.
            Assert.DoesNotContain(m.From, char.IsControl);
        });
        // One log line for each file set aside: 300 less the number shown.
        Assert.True(_lines.Lines.Count(l => l.StartsWith("push: m", StringComparison.Ordinal)) == Count - received.Count);
        Assert.DoesNotContain(_lines.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));
    }
    /// <summary>A message as a sender's tool might write it, then damaged the ways a file can be.</summary>
    private static byte[] RandomMessage(Random random)
    {
        // Makes up to 11 pieces of JSON string content, already escaped: plain characters, escapes
        // and raw non-ASCII letters.
        string Text()
        {
            var text = new StringBuilder();
            // Piece 0 gives a surrogate escape only one time in eight; otherwise it falls through
            // to the last arm and gives a space, as 6 does. In piece 2 the backslash is doubled
            // before the quote is escaped; the other way round, the quote's own backslash would be
            // doubled and the quote would end the string.
            for (var n = random.Next(12); n > 0; n--)
                text.Append(random.Next(7) switch
                {
                    0 when random.Next(8) == 0 => $"\\u{random.Next(0xD800, 0xE000):x4}",
                    1 => $"\\u{random.Next(0x10000):x4}",
                    2 => ((char)random.Next(0x20, 0x7f)).ToString().Replace("\\", "\\\\").Replace("\"", "\\\""),
                    3 => "\\n",
                    4 => "snow",
                    5 => "\u00eb\u2603",
                    _ => " ",
                });
            return text.ToString();
        }
        // One message in four gets an extra member with a random name, which may itself hold a
        // surrogate that does not decode.
        var json = $"{{\"sender\": \"{Text()}\", \"title\": \"{Text()}\", \"body\": \"{Text()}\"{(random.Next(4) == 0 ? $", \"{Text()}\": {random.Next()}" : "")}}}";
        var bytes = Encoding.UTF8.GetBytes(json);
        // Draws 4 and 5 match no case, so about a third of the files stay undamaged.
        switch (random.Next(6))
        {
            case 0:
                // The new value may equal the old one or still be valid, so this damage does not
                // always spoil the message.
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                break;
            case 1:
                // The upper bound is exclusive, so at least the closing brace is lost, and the
                // file can end up empty.
                bytes = bytes[..random.Next(bytes.Length)];
                break;
            case 2:
                // Adds one to seven bytes of 0x80 or above after the JSON has ended.
                bytes = [.. bytes, .. Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(0x80, 0x100))];
                break;
            case 3:
                // Up to 399 open brackets that are never closed, which tests deep nesting as well
                // as cut-off input.
                bytes = Encoding.UTF8.GetBytes(new string('[', random.Next(1, 400)));
                break;
        }
        return bytes;
    }
}
