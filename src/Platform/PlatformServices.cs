using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform.Links;
using Dezar.Platform.Push;
using Dezar.Platform.Share;

namespace Dezar.Platform;

/// <summary>
/// What the platform does for the game beside its scenes: the three ad networks, opening links, push messages and
/// the share sheet. A piece not given does nothing, and the log says which when the services join their world.
/// </summary>
public sealed class PlatformServices : IWorldService
{
    private readonly IAdBackend? _adBackend;
    private IUrlOpener? _urls;
    private IPushMessagingBackend? _push;
    private readonly LinkAddresses _addresses;
    private AdNetworks? _ads;
    private LinkOpener? _links;
    private PushMessaging? _pushMessaging;

    public PlatformServices(IAdBackend? ads = null, IUrlOpener? urls = null, IPushMessagingBackend? push = null,
        IShareSheet? shareSheet = null, LinkAddresses? addresses = null)
    {
        _adBackend = ads;
        _urls = urls;
        _push = push;
        ShareSheet = shareSheet;
        _addresses = addresses ?? LinkAddresses.Default;
    }

    /// <summary>The three ad networks; their callbacks reach components through the world's dispatcher.</summary>
    public AdNetworks Ads => _ads ?? throw NotAttached();

    public LinkOpener Links => _links ?? throw NotAttached();

    public PushMessaging PushMessaging => _pushMessaging ?? throw NotAttached();

    /// <summary>The platform's share sheet; none where nothing can be shared (headless runs).</summary>
    public IShareSheet? ShareSheet { get; set; }

    public void Attach(World world)
    {
        if (_ads != null)
            throw new InvalidOperationException("these platform services already serve a world");
        var missing = new List<string>();
        if (_adBackend == null)
            missing.Add("ads");
        if (_urls == null)
            missing.Add("links");
        if (_push == null)
            missing.Add("push messages");
        if (missing.Count > 0)
            world.Log.Write($"platform: none given for {string.Join(", ", missing)}; they do nothing here");
        _urls ??= new NoUrlOpener(world.Log);
        _push ??= new NoPushMessaging();
        _ads = new AdNetworks(_adBackend ?? new NoAdBackend());
        _ads.Attach(world);
        _links = new LinkOpener(_urls, world, _addresses);
        _pushMessaging = new PushMessaging(_push, world.Dispatcher);
    }

    public void Update(float unscaledDelta) => Ads.Update(unscaledDelta);

    private static InvalidOperationException NotAttached() => new("the platform services serve no world yet");
}
