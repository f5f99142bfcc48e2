/*
 * Tests rewarded videos from request to payment: which network serves, when a reward is granted,
 * and who spends it. AddMediators puts the mediators into a scene, Game wraps that in a started
 * game world, and Die brings up the game-over panel whose revive button asks for a video. A grant
 * is logged and sets the "Rewarded" preference to 1; the game-over screen or the open level
 * selection then pays it and sets the preference back to 0. Other tests cover failed loads,
 * skipped videos and callbacks that arrive on a worker thread.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ads;

[Collection("Game")]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// The tests tell a refusal from a grant by these exact log texts, so rewording either line in
    /// the game breaks them.
    /// </summary>
    private const string NotLoaded = "Rewarded video is not loaded, please check back after few seconds.";
    private const string Granted = "===Rewarded Video Completed Successfully===";

    /// <summary>The game scene with a rewarded-video mediator and an interstitial mediator that initialises the engine vendor's network.</summary>
    private static (GameTestWorld W, RewardedVideo Video) Game(Action<ScriptedAdBackend>? script = null, bool unity = true, bool facebook = true, bool admob = true)
    {
        var w = new GameTestWorld();
        script?.Invoke(w.Ads);
        w.Start();
        var video = AddMediators(w.Scene, unity, facebook, admob);
        w.Frames(2);
        return (w, video);
    }

    /// <summary>
    /// Sets the switches straight after adding the component and runs no frame itself. A caller
    /// that needs loaded videos must run frames first; one that wants to watch the load can act
    /// before it happens.
    /// </summary>
    internal static RewardedVideo AddMediators(Scene scene, bool unity = true, bool facebook = true, bool admob = true)
    {
        var ads = scene.CreateObject("VarnelAds");
        ads.AddComponent<VarnelAds>();
        ads.AddComponent<FacebookInterstitial>();
        var video = scene.CreateObject("RewardedVideo").AddComponent<RewardedVideo>();
        video.UnityRewarded = unity;
        video.FB_Rewarded = facebook;
        video.AdmobRewarded = admob;
        return video;
    }

    /// <summary>
    /// A hit of 100 empties the player's health. The assert makes a test fail here, and not at the
    /// later click on the revive button, if the panel did not open.
    /// </summary>
    private static void Die(GameTestWorld w)
    {
        w.PlayFromStart();
        w.Manager.PlayerHealthUpdate(100, true);
        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
    }

    [Theory]
    // switches on (vendor, audience, mobile) → the network whose video shows and the line logged
    [InlineData(true, true, true, AdNetworkKind.Vendor, "Unity rewarded shown")]
    [InlineData(false, true, true, AdNetworkKind.Audience, "Facebook rewarded shown")]
    [InlineData(false, false, true, AdNetworkKind.MobileAds, "Admob rewarded shown")]
    [InlineData(true, false, false, AdNetworkKind.Vendor, "Unity rewarded shown")]
    public void WithEveryNetworkReadyTheFirstSwitchedOnInTheOrderVendorAudienceMobileShows(
        bool unity, bool facebook, bool admob, AdNetworkKind expected, string line)
    {
        // All networks hold a video, so the switches alone decide: with vendor off and the other
        // two on, Audience shows and Mobile is left unused.
        var (w, video) = Game(a => a.FillAll(AdFill.AtOnce), unity, facebook, admob);
        using var _ = w;

        video.Show_RewardedVideo();

        Assert.Equal(new[] { (expected, AdFormat.RewardedVideo) }, w.Ads.Shown);
        Assert.True(w.Log.Contains(line));
    }

    [Fact]
    public void WithNoNetworkReadyOrEveryReadyOneSwitchedOffOneLineIsLoggedAndNothingShows()
    {
        // The one network with a video is the one switched off, and the two switched on have none,
        // so both ways of being unavailable are covered at once.
        var (w, video) = Game(a => a.Vendor.Fill = AdFill.AtOnce, unity: false);
        using var _ = w;

        video.Show_RewardedVideo();
        w.Frames(5);

        Assert.Empty(w.Ads.Shown);
        Assert.Equal(1, w.Log.Count(NotLoaded));
        Assert.False(w.Log.Contains(Granted));
    }

    [Fact]
    public void AReviveVideoPausesTheGameWhileItShowsThenRevivesThePlayerAndClearsTheFlag()
    {
        var (w, _) = Game(a => a.Vendor.Fill = AdFill.After(1f));
        using var __ = w;
        Die(w);
        var music = w.Sound.BGAudioSource!;
        w.Sound.PlaySounds(SoundType.BG_sound);

        w.Ui.GOReviveBtn!.Click();
        w.Frames(1);

        Assert.True(w.World.Ads.IsShowing);
        Assert.Equal(0f, w.Clock.TimeScale);
        Assert.True(w.World.Audio.Paused);
        // The pause is held by the audio system as a whole: the source still counts as playing, so
        // the music can go on once the pause is lifted.
        Assert.True(music.IsPlaying);
        Assert.False(w.Ui.GOReviveBtn.Interactable);

        // Long enough for the scripted viewer to watch the video to its end.
        w.Seconds(5.1f);

        Assert.False(w.World.Ads.IsShowing);
        Assert.False(w.World.Audio.Paused);
        Assert.True(w.Log.Contains(Granted));
        Assert.False(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal(100, w.Manager.GetPlayerHealth());
        // A 1 left here would be a reward still waiting to be paid, so the revive must clear it.
        Assert.Equal(0, w.Prefs.GetInt("Rewarded"));
        Assert.Equal("Congrats! You have been rewarded!", w.Ui.ObjectiveString!.Value);
        Assert.True(w.Ui.GOReviveBtn.Interactable);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void AnAudienceVideoClosedAfterTwoSecondsStillGrants()
    {
        var (w, video) = Game(a =>
        {
            a.Audience.Fill = AdFill.AtOnce;
            // The viewer leaves before the end, so the network reports the video as not validated.
            // The grant comes all the same, unlike a skipped Vendor or Mobile video.
            a.Audience.Viewer = AdViewer.ClosesAfter(2f);
        });
        using var _ = w;
        Die(w);

        w.Ui.GOReviveBtn!.Click();
        w.Seconds(2.1f);

        Assert.Equal(new[] { (AdNetworkKind.Audience, AdFormat.RewardedVideo) }, w.Ads.Shown);
        Assert.True(w.Log.Contains("Rewarded video ad not validated, or no response from server"));
        Assert.True(w.Log.Contains("Rewarded video ad did close."));
        Assert.True(w.Log.Contains(Granted));
        Assert.Equal(100, w.Manager.GetPlayerHealth());
    }

    /// <summary>
    /// Audience has no row here because its video grants even when closed early.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkKind.Vendor)]
    [InlineData(AdNetworkKind.MobileAds)]
    public void ASkippedVendorOrMobileVideoGrantsNothingAndShowsNoMessage(AdNetworkKind network)
    {
        var (w, _) = Game(a =>
        {
            a[network].Fill = AdFill.AtOnce;
            a[network].Viewer = AdViewer.Skips;
        });
        using var __ = w;
        Die(w);
        // Read before the click, so the later comparison proves that no reward message replaced
        // it.
        var objective = w.Ui.ObjectiveString!.Value;

        w.Ui.GOReviveBtn!.Click();
        w.Seconds(1f);

        Assert.Single(w.Ads.Shown);
        Assert.False(w.World.Ads.IsShowing);
        Assert.False(w.Log.Contains(Granted));
        Assert.Equal(0, w.Prefs.GetInt("Rewarded"));
        Assert.True(w.Ui.GameOverPanel!.ActiveSelf);
        Assert.Equal(objective, w.Ui.ObjectiveString.Value);
        // The click disabled the button, and a skip does not enable it again as a paid revive
        // does.
        Assert.False(w.Ui.GOReviveBtn.Interactable);
    }

    [Fact]
    public void ASecondRequestAfterTheAudienceVideoWasShownSkipsItWhateverItsSwitchSays()
    {
        var (w, video) = Game(a => a.Audience.Fill = AdFill.AtOnce);
        using var _ = w;
        Die(w);
        w.Ui.GOReviveBtn!.Click();
        w.Seconds(5.1f);
        Assert.Equal(100, w.Manager.GetPlayerHealth());
        // Showing the video uses it up, and the load count of 1 below proves that no second one
        // was requested.
        Assert.False(video.IsAudienceVideoLoaded);

        // Filling Mobile this late changes nothing: its load was already asked for at the start
        // and is not repeated, so the second request finds no video at all.
        w.Ads.MobileAds.Fill = AdFill.AtOnce;
        video.Show_RewardedVideo();
        Assert.True(w.Log.Contains(NotLoaded));
        Assert.Single(w.Ads.Shown);
        Assert.Equal(1, w.Ads.Audience.LoadsOf(AdFormat.RewardedVideo));
    }

    [Fact]
    public void TheMobileVideoGrantsOnItsRewardedEventOnlyAndLogsEveryEvent()
    {
        var (w, video) = Game(a => a.MobileAds.Fill = AdFill.AtOnce);
        using var _ = w;
        Die(w);

        w.Ui.GOReviveBtn!.Click();
        w.Seconds(5.1f);

        // Keeps the handler lines and the grant in one list, so their order is checked too. The
        // grant stands before the Closed line, which shows that it does not wait for the video to
        // close.
        var lines = w.Log.Lines.Where(l => l.StartsWith("HandleRewardBasedVideo") || l == Granted).ToArray();
        Assert.Equal(new[]
        {
            "HandleRewardBasedVideoLoaded event received",
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            Granted,
            "HandleRewardBasedVideoClosed event received",
        }, lines);
        Assert.Equal(100, w.Manager.GetPlayerHealth());
    }

    [Fact]
    public void LoadFailuresOnlyLogAndNothingIsRetried()
    {
        var (w, video) = Game(a =>
        {
            a.MobileAds.Fill = AdFill.Failing("no fill");
            a.Audience.Fill = AdFill.Failing("network error");
        });
        using var _ = w;
        // Gives a retry time to happen, so that the load counts of 1 mean something.
        w.Seconds(2f);

        Assert.True(w.Log.Contains("HandleRewardBasedVideoFailedToLoad event received with message: no fill"));
        Assert.True(w.Log.Contains("RewardedVideo ad failed to load with error: network error"));
        Assert.Equal(1, w.Ads.MobileAds.LoadsOf(AdFormat.RewardedVideo));
        Assert.Equal(1, w.Ads.Audience.LoadsOf(AdFormat.RewardedVideo));
    }

    [Fact]
    public void ARewardWithNoScreenToPayItStaysPendingUnderRewarded()
    {
        // A menu world has neither a game-over panel nor, here, an open level selection, so
        // nothing takes the reward and the preference stays at 1.
        using var w = new FrontEndTestWorld();
        w.Ads.Vendor.Fill = AdFill.AtOnce;
        w.StartMenu();
        var video = AddMediators(w.World.ActiveScene!);
        w.Frames(2);

        video.Show_RewardedVideo();
        w.Seconds(5.1f);

        Assert.True(w.Log.Contains(Granted));
        Assert.Equal(1, w.World.Prefs.GetInt("Rewarded"));
    }

    [Fact]
    public void ARewardWhileTheLevelSelectionIsOpenPaysItsCoinsSaysSoAndSpendsIt()
    {
        using var w = new FrontEndTestWorld();
        w.Ads.Vendor.Fill = AdFill.AtOnce;
        w.StartMenu().OpenLevels();
        var video = AddMediators(w.World.ActiveScene!);
        w.Frames(2);
        // Read after the set-up, so the difference of 500 is the reward alone.
        var before = w.World.Prefs.GetInt("Coins");

        video.Show_RewardedVideo();
        w.Seconds(5.1f);

        Assert.True(w.Log.Contains(Granted));
        Assert.Equal(before + 500, w.World.Prefs.GetInt("Coins"));
        Assert.Equal("Congrats! You have been rewarded!", w.Menu.msgText!.Value);
        Assert.True(w.Menu.MsgPanel!.ActiveSelf);
        Assert.Equal(0, w.World.Prefs.GetInt("Rewarded"));
    }

    [Fact]
    public void NetworkCallbacksFromAnotherThreadReachTheComponentOnTheMainThreadInTheNextFrame()
    {
        using var w = new GameTestWorld();
        w.Ads.Audience.Fill = AdFill.After(0.5f);
        w.Ads.CallbacksFromWorkerThread = true;
        w.Start();
        var main = Environment.CurrentManagedThreadId;
        var video = AddMediators(w.Scene);
        // Stays null until the line is logged, so the last assert also fails if the load is never
        // reported.
        int? handledOn = null;
        w.World.Log.AddListener(line =>
        {
            if (line == "Facebook RewardedVideo ad loaded.")
                handledOn = Environment.CurrentManagedThreadId;
        });

        // The load completes on the worker in the ad networks' phase of a frame; the component hears of it in the next.
        w.RunUntil(() => w.Ads.LastCallbackThread != 0 && w.World.Dispatcher.PendingCount > 0, 2f);
        Assert.NotEqual(main, w.Ads.LastCallbackThread);
        // The callback has run on the worker but its work is still queued in the dispatcher, so
        // the component must not have changed yet.
        Assert.False(video.IsAudienceVideoLoaded);

        // One frame empties the queue on the main thread, which is where the listener then records
        // the log line.
        w.Frames(1);

        Assert.True(video.IsAudienceVideoLoaded);
        Assert.Equal(main, handledOn);
    }
}
