/*
 * Checks how ad settings are put together from an optional file, a fill switch and the
 * scripted-run flag. Each test goes through Load, which writes the file when given one and then
 * reads the folder, and compares the resulting fills, countdowns and pacing. The log is recorded
 * as well, because a rejected file must leave exactly one line while a missing file leaves none.
 * Every test has its own folder, deleted afterwards.
 */
namespace Dezar.Platform.Tests.Desktop;

public sealed class AdsFileSettingsTests : IDisposable
{
    private readonly string _folder = TestFolder.Create("ads-settings");
    private readonly Log _log = new(toStandardOutput: false);
    private readonly LogRecorder _lines;

    public AdsFileSettingsTests() => _lines = new LogRecorder(_log);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null file writes nothing but does not delete one written earlier in the same test, so a
    /// second call can read the same file with another switch.
    /// </summary>
    private AdsFileSettings Load(string? file, string? fillSwitch = null, bool scripted = false)
    {
        if (file != null)
            File.WriteAllText(Path.Combine(_folder, AdsFileSettings.FileName), file);
        return AdsFileSettings.Load(_folder, _log, fillSwitch, scripted);
    }

    /// <summary>
    /// The order is vendor, mobile, audience, and the expected arrays below follow it.
    /// </summary>
    private static AdFill[] Fills(AdsFileSettings s) =>
        new[] { s.FillOf(AdNetworkKind.Vendor), s.FillOf(AdNetworkKind.MobileAds), s.FillOf(AdNetworkKind.Audience) };

    [Fact]
    public void WithoutAFileEveryNetworkFillsAfterASecondAndAScriptedRunFillsNothing()
    {
        var s = Load(null);
        Assert.All(Fills(s), f => Assert.Equal(AdFill.After(1f), f));
        Assert.Equal((5f, 3f), (s.RewardedSeconds, s.InterstitialSeconds));
        Assert.Equal(new InterstitialPacing(120f, 180f, 60f), s.Pacing);
        Assert.All(Fills(Load(null, scripted: true)), f => Assert.Equal(AdFillKind.Never, f.Kind));
        // An explicit switch outranks the scripted run: "fill" brings back the 1 s fill that
        // scripted alone turns to Never.
        Assert.All(Fills(Load(null, "fill", scripted: true)), f => Assert.Equal(AdFill.After(1f), f));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void TheFileSetsEachNetworkAndTheCountdownsAndTheSwitchOverridesOnlyTheFill()
    {
        // The comment and the trailing comma are part of the test: both must be accepted.
        const string file = """
            // the house ads of a test machine
            {
              "engine": { "fill": "none" },
              "mobile": { "fill": "fail", "loadSeconds": 2.5, "failMessage": "server down" },
              "audience": { "loadSeconds": 0 },
              "rewardedSeconds": 3, "interstitialSeconds": 0.5,
              "caps": { "interstitialSpacingSeconds": 240, "afterRewardedSeconds": 0 },
            }
            """;
        var s = Load(file, scripted: true);
        // With a file present the scripted flag no longer stops the fills: the audience entry
        // names no fill, yet its loadSeconds of 0 gives AtOnce. The engine entry keeps the default
        // 1 s beside its "none".
        Assert.Equal(new[] { AdFill.Never with { Seconds = 1f }, AdFill.Failing("server down", 2.5f), AdFill.AtOnce }, Fills(s));
        Assert.Equal((3f, 0.5f), (s.RewardedSeconds, s.InterstitialSeconds));
        // The file leaves out the first cap, which keeps its default of 120, while 180 becomes 240
        // and 60 becomes 0.
        Assert.Equal(new InterstitialPacing(120f, 240f, 0f), s.Pacing);

        // Reads the file written above again. The switch makes all three networks fail, but the
        // mobile one keeps its own 2.5 s and message, and the vendor, which has no message in the
        // file, gets "No fill".
        var failing = Load(null, "fail");
        Assert.Equal(new[] { AdFill.Failing("server down", 1f), AdFill.Failing("server down", 2.5f), AdFill.Failing("No fill", 0f) }.Select(f => f.Kind), Fills(failing).Select(f => f.Kind));
        Assert.Equal(2.5f, failing.FillOf(AdNetworkKind.MobileAds).Seconds);
        Assert.Equal("server down", failing.FillOf(AdNetworkKind.MobileAds).Message);
        Assert.Equal("No fill", failing.FillOf(AdNetworkKind.Vendor).Message);
    }

    /// <summary>
    /// Covers a wrong word, negative numbers, a wrong type, unknown keys at both levels, a root
    /// that is not an object, and cut-off or empty text. One bad value is enough to drop the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{ \"engine\": { \"fill\": \"sometimes\" } }")]
    [InlineData("{ \"engine\": { \"loadSeconds\": -1 } }")]
    [InlineData("{ \"rewardedSeconds\": \"five\" }")]
    [InlineData("{ \"popups\": true }")]
    [InlineData("{ \"caps\": { \"interstitialSpacingSeconds\": -3 } }")]
    [InlineData("{ \"caps\": { \"perHour\": 4 } }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"engine\": ")]
    [InlineData("")]
    public void AMalformedFileGivesTheDefaultsAndOneLogLine(string file)
    {
        var s = Load(file);

        Assert.All(Fills(s), f => Assert.Equal(AdFill.After(1f), f));
        Assert.Equal((5f, 3f), (s.RewardedSeconds, s.InterstitialSeconds));
        var line = Assert.Single(_lines.Lines);
        Assert.Contains("is not valid ad settings", line);
        Assert.Contains("using the defaults", line);
    }
}
