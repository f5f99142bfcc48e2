using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Dezar.Desktop.Tests.Ads;

/// <summary>
/// A new player's first 20 minutes from the splash, scripted and played headless with every network filling: the
/// menu, a night with a pause every 75 s, home, the exit question answered no, a second night with a pause a minute
/// and a restart. The game asks for an interstitial at each of those moments; the house ads' caps decide how many
/// show.
/// </summary>
public class AdPacingSessionTests
{
    private const double SessionSeconds = 1200;

    /// <summary>Presses of the session, at their seconds; each moment that may bring an ad is followed by Close 4 s on.</summary>
    private static string Session()
    {
        var events = new List<(double Time, string Event)>();
        void At(double t, string e) => events.Add((t, e));
        void Ad(double t) => At(t + 4, "click-button AdCloseBtn");
        double Night(double t)
        {
            At(t, "click-button StartBtn");
            At(t + 1.5, "click-button msgOkBtn");
            At(t + 2.5, "click-button PlayBtn");
            Ad(t + 2.5);
            At(t + 9, "click-button skipBtn");
            At(t + 10, "click-button OkBtn");
            At(t + 12, "click-button OkBtn");
            return t + 14;
        }
        double Pauses(double t, double until, double every)
        {
            for (; t + every < until; t += every)
            {
                At(t + every, "click-button pauseBtn");
                At(t + every + 3, "click-button GPResumeBtn");
                Ad(t + every + 3.1);
            }
            return t;
        }
        var now = Night(6);
        now = Pauses(now, now + 300, 75);
        At(now + 20, "click-button pauseBtn");
        At(now + 22, "click-button GPHomeBtn");
        now += 28;
        At(now, "click-button exitBtn");
        At(now + 1, "click-button exitNoBtn");
        Ad(now);
        now = Night(now + 8);
        now = Pauses(now, now + 420, 60);
        At(now + 10, "click-button pauseBtn");
        At(now + 12, "click-button GPRestartBtn");
        now += 20;
        At(now, "click-button skipBtn");
        At(now + 1, "click-button OkBtn");
        At(now + 3, "click-button OkBtn");
        Pauses(now, SessionSeconds - 10, 60);
        var text = new StringBuilder();
        foreach (var (time, e) in events.OrderBy(e => e.Time))
            text.Append(CultureInfo.InvariantCulture, $"{time:0.0} {e}\n");
        return text.ToString();
    }

    /// <summary>
    /// Without caps the session's every ask is filled; with the documented ones none comes in the first 2 minutes and
    /// at most one per 3 minutes after: 1 + (1200 − 120) / 180 = 7 at the very most.
    /// </summary>
    [Theory]
    [InlineData("""{ "caps": { "firstInterstitialSeconds": 0, "interstitialSpacingSeconds": 0, "afterRewardedSeconds": 0 } }""", 15, 40)]
    [InlineData("{}", 1, 7)]
    public void TheSessionsInterstitialsStayWithinTheCaps(string adsJson, int atLeast, int atMost)
    {
        var dir = GameProcess.TempFolder("ad-session");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "Brightness": 50 }""");
        File.WriteAllText(Path.Combine(dir, "ads.json"), adsJson);
        var script = Path.Combine(dir, "session.txt");
        File.WriteAllText(script, Session());
        var r = GameProcess.Run(GameProcess.Executable, new[]
        {
            "--headless", "--data-dir", dir, "--fixed-dt", "0.05", "--seed", "1",
            "--quit-after", SessionSeconds.ToString(CultureInfo.InvariantCulture), "--input-script", script,
        }, TimeSpan.FromMinutes(4));

        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Errors}");
        var shown = Regex.Matches(log, "ads: showing .* interstitial").Count;
        Assert.InRange(shown, atLeast, atMost);
        Assert.Contains("input script: pressed button 'exitBtn'", log);
        Assert.Equal(2, Regex.Matches(log, "input script: pressed button 'PlayBtn'").Count);
    }
}
