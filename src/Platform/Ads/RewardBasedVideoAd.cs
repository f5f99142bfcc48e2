namespace Dezar.Platform.Ads;

/// <summary>
/// The mobile-ads network's one rewarded video. A load while another is under way or a video is loaded is ignored;
/// a shown video is gone until the next load.
/// </summary>
internal sealed class RewardBasedVideoAd : IRewardBasedVideoAd
{
    private readonly AdNetworks _networks;
    private readonly object _gate = new();
    private bool _loading;
    private bool _loaded;

    public RewardBasedVideoAd(AdNetworks networks) => _networks = networks;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action? OnAdRewarded;

    public event Action? OnAdClosed;

    /// <summary>No ad here takes the viewer out of the game, so this never comes.</summary>
    public event Action? OnAdLeavingApplication
    {
        add { }
        remove { }
    }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (_loading || _loaded)
                return;
            _loading = true;
        }
        _networks.Load(AdNetworkKind.MobileAds, AdFormat.RewardedVideo, message =>
        {
            lock (_gate)
            {
                _loading = false;
                _loaded = message == null;
            }
            if (message == null)
                OnAdLoaded?.Invoke();
            else
                OnAdFailedToLoad?.Invoke(message);
        });
    }

    public bool IsLoaded()
    {
        lock (_gate)
            return _loaded && !_networks.IsShowing;
    }

    public void Show()
    {
        if (!IsLoaded())
            return;
        lock (_gate)
            _loaded = false;
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
        _networks.Present(AdNetworkKind.MobileAds, AdFormat.RewardedVideo, completed =>
        {
            if (completed)
                OnAdRewarded?.Invoke();
            OnAdClosed?.Invoke();
        });
    }
}
