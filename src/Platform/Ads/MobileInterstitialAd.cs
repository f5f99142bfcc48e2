/*
 * Carries one interstitial through a single load and a single show. LoadAd asks the shared
 * networks for a fill, IsLoaded joins the stored answer with whether an ad may be shown now, and
 * Show spends it. The gate guards both flags, because the answer may come on another thread.
 */
namespace Dezar.Platform.Ads;

internal sealed class MobileInterstitialAd : IInterstitialAd
{
    private readonly AdNetworks _networks;
    private readonly object _gate = new();
    private bool _requested;
    private bool _loaded;

    public MobileInterstitialAd(AdNetworks networks) => _networks = networks;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            // The request flag is never cleared, so after a failed load or a show this object
            // cannot load again; the next ad needs a new one.
            if (_requested)
                return;
            _requested = true;
        }
        _networks.Load(AdNetworkKind.MobileAds, AdFormat.Interstitial, message =>
        {
            if (message == null)
                lock (_gate)
                    _loaded = true;
        });
    }

    public bool IsLoaded()
    {
        lock (_gate)
            if (!_loaded || _networks.IsShowing)
                return false;
        return _networks.HasAdToShow(AdNetworkKind.MobileAds, AdFormat.Interstitial);
    }

    public void Show()
    {
        if (!IsLoaded())
            return;
        // Cleared before presenting, so that a later Show finds nothing to show.
        lock (_gate)
            _loaded = false;
        _networks.Present(AdNetworkKind.MobileAds, AdFormat.Interstitial, _ => { });
    }
}
