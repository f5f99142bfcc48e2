using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>
/// The engine vendor's network. Initialising it loads its ads; a shown placement loads again by itself, the others
/// stay ready. A show that asks for a result is a rewarded video, one without is an interstitial.
/// </summary>
internal sealed class VendorAdNetwork : IVendorAdNetwork
{
    private readonly AdNetworks _networks;
    private readonly object _gate = new();
    private readonly Dictionary<string, bool> _reloaded = new();
    private bool _filled;

    public VendorAdNetwork(AdNetworks networks) => _networks = networks;

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        _networks.World.Log.Write($"ads: engine network initialised for game '{gameId}'{(testMode ? " in test mode" : "")}");
        _networks.Load(AdNetworkKind.Vendor, AdFormat.Interstitial, message =>
        {
            if (message == null)
                lock (_gate)
                    _filled = true;
        });
    }

    public bool IsReady(string placementId)
    {
        if (!IsInitialized || _networks.IsShowing)
            return false;
        lock (_gate)
            return _reloaded.TryGetValue(placementId ?? "", out var ready) ? ready : _filled;
    }

    public void Show(string placementId, ShowOptions? options = null)
    {
        var callback = options?.resultCallback;
        var key = placementId ?? "";
        if (!IsReady(key))
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        var format = callback != null ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        // A placement the network has nothing for at the moment stays ready for a later show.
        if (!_networks.HasAdToShow(AdNetworkKind.Vendor, format))
        {
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        lock (_gate)
            _reloaded[key] = false;
        var shown = _networks.Present(AdNetworkKind.Vendor, format, completed =>
        {
            Reload(key, format);
            callback?.Invoke(completed ? ShowResult.Finished : ShowResult.Skipped);
        });
        if (!shown)
            callback?.Invoke(ShowResult.Failed);
    }

    private void Reload(string placementId, AdFormat format) =>
        _networks.Load(AdNetworkKind.Vendor, format, message =>
        {
            if (message == null)
                lock (_gate)
                    _reloaded[placementId] = true;
        });
}
