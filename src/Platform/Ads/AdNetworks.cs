using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>
/// The world's three ad networks. Their rules are fixed here; fill and presentation come from the backend (scripted
/// for tests, the desktop's house ads in the game). While an ad shows, the game is paused underneath: the time scale
/// is 0 and every playing sound is held; when it closes both return to what they were.
/// </summary>
public sealed class AdNetworks
{
    private World? _world;
    private float _timeScaleBefore;

    public AdNetworks(IAdBackend backend)
    {
        Backend = backend;
        Vendor = new VendorAdNetwork(this);
        MobileAds = new MobileAdsNetwork(this);
        Audience = new AudienceNetwork(this);
    }

    public IAdBackend Backend { get; }

    public IVendorAdNetwork Vendor { get; }

    public IMobileAdsNetwork MobileAds { get; }

    public IAudienceNetwork Audience { get; }

    /// <summary>Whether an ad covers the game now.</summary>
    public bool IsShowing { get; private set; }

    internal World World => _world ?? throw new InvalidOperationException("the ad networks serve no world yet");

    internal void Attach(World world)
    {
        if (_world != null)
            throw new InvalidOperationException("these ad networks already serve a world");
        _world = world;
        Backend.Attach(world);
    }

    internal void Update(float unscaledDelta) => Backend.Update(unscaledDelta);

    internal bool HasAdToShow(AdNetworkKind network, AdFormat format) => Backend.HasAdToShow(network, format);

    internal void Load(AdNetworkKind network, AdFormat format, Action<string?> done) => Backend.Load(network, format, done);

    /// <summary>
    /// Pauses the game and has the backend show the ad; false (nothing shown) while another ad covers the game.
    /// <paramref name="ended"/> comes after the game has been given back its time and sound.
    /// </summary>
    internal bool Present(AdNetworkKind network, AdFormat format, Action<bool> ended)
    {
        if (IsShowing)
            return false;
        var world = World;
        IsShowing = true;
        _timeScaleBefore = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
        world.Audio.SetPaused(true);
        world.Log.Write($"ads: showing {Describe(network, format)}");
        Backend.Present(network, format, completed =>
        {
            if (!IsShowing)
                return;
            IsShowing = false;
            world.Clock.TimeScale = _timeScaleBefore;
            world.Audio.SetPaused(false);
            world.Log.Write($"ads: {Describe(network, format)} {(format == AdFormat.Interstitial ? "closed" : completed ? "watched to its end" : "skipped")}");
            ended(completed);
        });
        return true;
    }

    public static string Describe(AdNetworkKind network, AdFormat format) =>
        $"{NetworkName(network)} {(format == AdFormat.RewardedVideo ? "rewarded video" : "interstitial")}";

    /// <summary>The networks' names as the house ads show them.</summary>
    public static string NetworkName(AdNetworkKind network) => network switch
    {
        AdNetworkKind.Vendor => "Engine network",
        AdNetworkKind.MobileAds => "Mobile network",
        _ => "Audience network",
    };
}
