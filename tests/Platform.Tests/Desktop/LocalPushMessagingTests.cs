namespace Dezar.Platform.Tests.Desktop;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LocalPushMessagingTests : IDisposable
{
    private readonly string _data = TestFolder.Create("push");
    private readonly Log _log = new(toStandardOutput: false);
    private readonly LogRecorder _lines;
    private readonly LocalPushMessaging _push;
    private readonly World _world;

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
        _push.Dispose();
        _world.Dispose();
    }

    private void RunUntil(Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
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
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.Equal(token, received);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
        Assert.DoesNotContain(_lines.Lines, l => l.Contains(token));
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(_data, World.LogFileName)));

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
        File.WriteAllText(Path.Combine(inbox, "d-huge.json"), new string(' ', LocalPushMessaging.MaxMessageBytes + 1) + "{}");
        File.CreateSymbolicLink(Path.Combine(inbox, "e-link.json"), "/etc/passwd");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(inbox, "f-pipe.json")]))
        {
            Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, mkfifo.ExitCode);
        }
        File.WriteAllText(Path.Combine(inbox, "notes.txt"), "not a message");
        var received = new List<PushMessage>();
        _world.PushMessaging.AddMessageHandler(received.Add);

        RunUntil(() => received.Count == 1 && Directory.GetFiles(inbox, "*.rejected").Length == 5);
        _world.RunFrame(0.02f);

        Assert.Equal(new PushMessage("studio", "Snowfall", "A new level is out"), Assert.Single(received));
        Assert.Equal(new[] { "b-broken.json.rejected", "c-number.json.rejected", "d-huge.json.rejected", "e-link.json.rejected", "f-pipe.json.rejected", "notes.txt" },
            Directory.GetFileSystemEntries(inbox).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in new[] { "b-broken.json", "c-number.json", "d-huge.json", "e-link.json", "f-pipe.json" })
            Assert.Single(_lines.Lines, l => l.StartsWith($"push: {name} ", StringComparison.Ordinal));
        Assert.True(File.Exists("/etc/passwd"));
    }

    [Fact]
    public void SubscriptionsAreRecorded()
    {
        _world.PushMessaging.Subscribe("news");
        _world.PushMessaging.Subscribe("");
        Assert.Equal(new[] { "news", "" }, _push.Topics);
    }
}
