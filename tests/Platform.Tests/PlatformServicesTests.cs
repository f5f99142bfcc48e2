/*
 * Checks what a world does when it is given no platform services, or only some of them. Missing
 * parts do nothing when called, and one log line names them together. The second test also shows
 * that one PlatformServices cannot be shared between worlds.
 */
namespace Dezar.Platform.Tests;

public sealed class PlatformServicesTests
{
    [Fact]
    public void AWorldGivenNoPlatformGetsServicesThatDoNothingAndSaySo()
    {
        using var bare = new SceneTest(new WorldOptions());
        // Nothing is registered yet; after the calls below, the same lookup returns
        // World.Platform.
        Assert.Null(bare.World.GetService<PlatformServices>());

        Assert.True(bare.World.Links.OpenUrl("https://example.org/privacy"));
        Assert.False(bare.World.Links.IsInternetReachable);
        DependencyStatus? status = null;
        bare.World.PushMessaging.CheckDependencies(s => status = s);
        bare.World.Ads.Vendor.Initialize("house", testMode: false);
        bare.Seconds(2f);

        Assert.Same(bare.World.Platform, bare.World.GetService<PlatformServices>());
        Assert.Equal(DependencyStatus.UnavailableMissing, status);
        Assert.False(bare.World.Ads.Vendor.IsReady("rewardedVideo"));
        Assert.Null(bare.World.ShareSheet);
        Assert.Contains("platform: none given for ads, links, push messages; they do nothing here", bare.Log.Lines);
        Assert.Contains("links: nothing here opens https://example.org/privacy", bare.Log.Lines);
    }

    [Fact]
    public void ThePartsGivenServeTheWorldAndOnlyThoseMissingAreNamed()
    {
        var ads = new ScriptedAdBackend();
        ads.FillAll(AdFill.AtOnce);
        // The recorder listens before the world is built, so lines logged during set-up are caught
        // too.
        var log = new Log(toStandardOutput: false);
        var lines = new LogRecorder(log);
        using var t = new SceneTest(new WorldOptions { Log = log, WorldServices = [new PlatformServices(ads: ads)] });

        var interstitial = t.World.Ads.MobileAds.CreateInterstitial("unit");
        interstitial.LoadAd(new AdRequest.Builder().Build());
        t.Frames();

        Assert.True(interstitial.IsLoaded());
        Assert.Equal(new[] { "platform: none given for links, push messages; they do nothing here" }, lines.Lines);
        // Adding services that already belong to a world must throw and leave the second world
        // without any.
        using var other = new World();
        Assert.Throws<InvalidOperationException>(() => other.AddService(t.World.Platform));
        Assert.Null(other.GetService<PlatformServices>());
    }
}
