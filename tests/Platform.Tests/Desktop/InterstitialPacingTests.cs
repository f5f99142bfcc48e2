namespace Dezar.Platform.Tests.Desktop;

/// <summary>
/// The house ads' frequency caps with their default values, on the session's clock: the engine network's placement
/// is asked for an interstitial (and for a rewarded video, watched to its end) at set moments.
/// </summary>
public sealed class InterstitialPacingTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly World _world;
    private double _now;

    public InterstitialPacingTests()
    {
        var settings = AdsFileSettings.Parse("""{ "engine": { "loadSeconds": 0.5 }, "rewardedSeconds": 1, "interstitialSeconds": 1 }""");
        var showcase = new HouseAdShowcase(new("Next", "A level to come"), new("Store", "Torches"),
            [new("Candle", 35, 30, 85)], new("Map", "The levels"), ["First"]);
        var backend = new HouseAdBackend(settings, new Log(toStandardOutput: false), showcase);
        _world = new World(new WorldOptions { WorldServices = [new PlatformServices(ads: backend)] });
        _world.Ads.Vendor.Initialize("house", testMode: false);
    }

    public void Dispose() => _world.Dispose();

    private void RunTo(double time)
    {
        while (_now < time - 1e-6)
        {
            _world.RunFrame(Frame);
            _now += Frame;
        }
    }

    /// <summary>Waits for the placement's load on its worker thread without moving the session's clock.</summary>
    private void Ready(string placement)
    {
        for (var i = 0; i < 400 && !_world.Ads.Vendor.IsReady(placement); i++)
        {
            Thread.Sleep(5);
            _world.RunFrame(0f);
        }
        Assert.True(_world.Ads.Vendor.IsReady(placement), $"'{placement}' never loaded");
    }

    /// <summary>Asks at that time; an ad that shows is closed (or, a video, watched) once its 1 s countdown is over.</summary>
    private bool AskAt(double time, bool rewarded)
    {
        RunTo(time);
        var placement = rewarded ? "rewardedVideo" : "Interstitial";
        Ready(placement);
        ShowResult? result = null;
        _world.Ads.Vendor.Show(placement, rewarded ? new ShowOptions { resultCallback = r => result = r } : null);
        _world.RunFrame(0f);
        if (!_world.Ads.IsShowing)
            return false;
        RunTo(time + 1.2);
        Assert.True(_world.Ui.ClickButtonByName("AdCloseBtn"));
        Assert.False(_world.Ads.IsShowing);
        if (rewarded)
            Assert.Equal(ShowResult.Finished, result);
        return true;
    }

    /// <summary>Each step is "i" (an interstitial) or "r" (a rewarded video), the second it is asked at, and whether it shows.</summary>
    [Theory]
    [InlineData("the first one", "i10- i119- i121+")]
    [InlineData("spacing", "i121+ i200- i300- i303+ i400- i486+")]
    [InlineData("after a rewarded video", "r30+ i121+ r300+ i320- i362+")]
    [InlineData("around one death", "i130+ r133+ i136- i190- i314+")]
    [InlineData("rewarded videos are never capped", "r5+ r10+ i121+ r125+ r130+")]
    public void InterstitialsComeNoSoonerThanTheCapsAllow(string name, string steps)
    {
        var got = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var time = double.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            got.Add(step[..^1] + (AskAt(time, step[0] == 'r') ? "+" : "-"));
        }
        Assert.True(steps == string.Join(' ', got), $"{name}: {string.Join(' ', got)}");
    }
}
