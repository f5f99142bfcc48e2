using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>
/// One ad of the audience network: loaded once, shown once, then disposed. Once its registered scene object is
/// gone, or it is disposed, it calls nothing more.
/// </summary>
internal abstract class AudienceAd : IAudienceAd
{
    private readonly AdNetworks _networks;
    private readonly AdFormat _format;
    private readonly object _gate = new();
    private SceneObject? _owner;
    private bool _requested;
    private bool _loaded;
    private bool _disposed;

    protected AudienceAd(AdNetworks networks, AdFormat format)
    {
        _networks = networks;
        _format = format;
    }

    public Action? AdDidLoad { get; set; }

    public Action<string>? AdDidFailWithError { get; set; }

    public Action? AdWillLogImpression { get; set; }

    public Action? AdDidClick { get; set; }

    public Action? AdDidClose { get; set; }

    public void Register(SceneObject owner) => _owner = owner;

    public void LoadAd()
    {
        lock (_gate)
        {
            if (_requested || _disposed)
                return;
            _requested = true;
        }
        _networks.Load(AdNetworkKind.Audience, _format, message =>
        {
            lock (_gate)
            {
                if (_disposed)
                    return;
                _loaded = message == null;
            }
            if (message == null)
                Raise(AdDidLoad);
            else if (CanCall)
                AdDidFailWithError?.Invoke(message);
        });
    }

    public bool Show()
    {
        lock (_gate)
        {
            if (!_loaded || _disposed || _networks.IsShowing)
                return false;
            _loaded = false;
        }
        if (!_networks.HasAdToShow(AdNetworkKind.Audience, _format))
        {
            // The ad was spent on nothing; the network fills the same ad again, and says so as it did the first time.
            lock (_gate)
                _requested = false;
            LoadAd();
            return false;
        }
        Raise(AdWillLogImpression);
        return _networks.Present(AdNetworkKind.Audience, _format, completed =>
        {
            Ended(completed);
            Raise(AdDidClose);
        });
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _loaded = false;
        }
    }

    /// <summary>What the ad reports between the viewer's last look and the close.</summary>
    protected virtual void Ended(bool completed)
    {
    }

    private bool CanCall
    {
        get
        {
            lock (_gate)
                if (_disposed)
                    return false;
            return _owner == null || _owner.IsLive();
        }
    }

    protected void Raise(Action? callback)
    {
        if (CanCall)
            callback?.Invoke();
    }
}
