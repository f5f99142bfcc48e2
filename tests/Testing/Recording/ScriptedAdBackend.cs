using Dezar.Engine;
using Dezar.Platform.Ads;

namespace Dezar.Testing.Recording;

/// <summary>
/// Ad networks for tests: each network's fill and the viewer's action are set by the test. Delays count the world's
/// unscaled time. With <see cref="CallbacksFromWorkerThread"/> every load completes on a second thread, as real
/// networks' callbacks do.
/// </summary>
public sealed class ScriptedAdBackend : IAdBackend
{
    private readonly List<(double Due, Action<string?> Done, string? Message)> _pending = new();
    private double _time;
    private (AdNetworkKind Network, AdFormat Format, double Elapsed, Action<bool> Ended)? _showing;

    public ScriptedAdNetwork Vendor { get; } = new();

    public ScriptedAdNetwork MobileAds { get; } = new();

    public ScriptedAdNetwork Audience { get; } = new();

    public bool CallbacksFromWorkerThread { get; set; }

    /// <summary>The thread that completed the last load.</summary>
    public int LastCallbackThread { get; private set; }

    /// <summary>Every ad shown, in order.</summary>
    public List<(AdNetworkKind Network, AdFormat Format)> Shown { get; } = new();

    public ScriptedAdNetwork this[AdNetworkKind network] => network switch
    {
        AdNetworkKind.Vendor => Vendor,
        AdNetworkKind.MobileAds => MobileAds,
        _ => Audience,
    };

    /// <summary>Sets every network's fill.</summary>
    public void FillAll(AdFill fill)
    {
        Vendor.Fill = fill;
        MobileAds.Fill = fill;
        Audience.Fill = fill;
    }

    public void Attach(World world)
    {
    }

    public void Load(AdNetworkKind network, AdFormat format, Action<string?> done)
    {
        var n = this[network];
        n.Loads.Add(format);
        var fill = n.Fill;
        if (fill.Kind == AdFillKind.Never)
            return;
        var message = fill.Kind == AdFillKind.Fails ? fill.Message : null;
        if (fill.Seconds <= 0f)
            Complete(done, message);
        else
            _pending.Add((_time + fill.Seconds, done, message));
    }

    public void Present(AdNetworkKind network, AdFormat format, Action<bool> ended)
    {
        Shown.Add((network, format));
        _showing = (network, format, 0, ended);
    }

    public void Update(float unscaledDelta)
    {
        _time += unscaledDelta;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > _time + 1e-9)
                continue;
            var (_, done, message) = _pending[i];
            _pending.RemoveAt(i--);
            Complete(done, message);
        }
        if (_showing is not { } s)
            return;
        // The first frame of a show only puts it up: a viewer who skips does so in the next.
        var elapsed = s.Elapsed + unscaledDelta;
        _showing = s with { Elapsed = elapsed };
        var n = this[s.Network];
        var length = s.Format == AdFormat.RewardedVideo ? n.VideoSeconds : n.InterstitialSeconds;
        var closeAt = n.Viewer.Kind switch
        {
            AdViewerKind.Skips => 0f,
            AdViewerKind.ClosesAfter => n.Viewer.Seconds,
            _ => length,
        };
        if (s.Elapsed == 0 || elapsed + 1e-6 < closeAt)
            return;
        _showing = null;
        s.Ended(s.Format == AdFormat.Interstitial || (n.Viewer.Kind != AdViewerKind.Skips && closeAt + 1e-6 >= length));
    }

    private void Complete(Action<string?> done, string? message)
    {
        if (!CallbacksFromWorkerThread)
        {
            LastCallbackThread = Environment.CurrentManagedThreadId;
            done(message);
            return;
        }
        var worker = new Thread(() =>
        {
            LastCallbackThread = Environment.CurrentManagedThreadId;
            done(message);
        }) { IsBackground = true, Name = "scripted ad network" };
        worker.Start();
        worker.Join();
    }
}
