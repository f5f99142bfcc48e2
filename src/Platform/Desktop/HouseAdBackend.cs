using Dezar.Engine;
using Dezar.Platform.Ads;

namespace Dezar.Platform.Desktop;

/// <summary>
/// The desktop's ad networks: house ads of the game. A load takes its configured time and reports from a worker
/// thread; a shown ad is a full-screen card drawn by the interface over everything, with the network's name, a
/// countdown and the buttons its kind needs. The player's press on them ends the show.
/// </summary>
public sealed class HouseAdBackend : IAdBackend
{
    private readonly AdsFileSettings _settings;
    private readonly HouseAdShowcase _showcase;
    private readonly Log _log;
    private readonly List<(double Due, TaskCompletionSource Gate)> _loads = new();
    private double _time;
    private HouseAdCard? _card;
    private World? _world;
    private Action<bool>? _ended;
    private AdFormat _format;
    private float _left;
    private int _shownSeconds = -1;
    private int _creative;
    private double? _lastInterstitialClosed;
    private double? _lastRewardedClosed;

    internal HouseAdBackend(AdsFileSettings settings, Log log, HouseAdShowcase showcase)
    {
        _settings = settings;
        _showcase = showcase;
        _log = log;
    }

    /// <summary>
    /// The house ads for a run: fill from <c>ads.json</c> in the data folder and the <c>--ads</c> switch. A scripted,
    /// bot or headless run with neither fills nothing, so that no card waits there for a press that never comes.
    /// </summary>
    public static HouseAdBackend Create(string dataFolder, Log log, string? fillSwitch, bool scriptedRun, HouseAdShowcase showcase)
    {
        var settings = AdsFileSettings.Load(dataFolder, log, fillSwitch, scriptedRun);
        log.Write($"ads: house ads: {settings}");
        return new HouseAdBackend(settings, log, showcase);
    }

    public void Attach(World world) => _world = world;

    /// <summary>Rewarded videos are asked for by the player and never capped; interstitials follow the pacing.</summary>
    public bool HasAdToShow(AdNetworkKind network, AdFormat format) =>
        format != AdFormat.Interstitial || _settings.Pacing.Allows(_time, _lastInterstitialClosed, _lastRewardedClosed);

    /// <summary>
    /// The load's time counts the world's unscaled clock, so that runs with a fixed frame time are repeatable; when
    /// it is up, the answer comes from a worker thread, as a network's own thread would give it.
    /// </summary>
    public void Load(AdNetworkKind network, AdFormat format, Action<string?> done)
    {
        var fill = _settings.FillOf(network);
        if (fill.Kind == AdFillKind.Never)
            return;
        var message = fill.Kind == AdFillKind.Fails ? fill.Message : null;
        var due = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _loads.Add((_time + fill.Seconds, due));
        _ = Task.Run(async () =>
        {
            await due.Task.ConfigureAwait(false);
            try
            {
                done(message);
            }
            catch (Exception e)
            {
                _log.Write($"ads: a {AdNetworks.NetworkName(network)} load callback failed: {e}");
            }
        });
    }

    public void Present(AdNetworkKind network, AdFormat format, Action<bool> ended)
    {
        var world = _world ?? throw new InvalidOperationException("the house ads serve no world");
        _card ??= new HouseAdCard(world, _showcase, OnSkip, OnClose, Math.Max(_settings.RewardedSeconds, _settings.InterstitialSeconds));
        _ended = ended;
        _format = format;
        _left = format == AdFormat.RewardedVideo ? _settings.RewardedSeconds : _settings.InterstitialSeconds;
        _shownSeconds = -1;
        _card.Show(network, format, _creative++ % HouseAdCard.CreativeCount);
        ShowCountdown();
    }

    public void Update(float unscaledDelta)
    {
        _time += unscaledDelta;
        for (var i = _loads.Count - 1; i >= 0; i--)
        {
            if (_loads[i].Due > _time + 1e-6)
                continue;
            _loads[i].Gate.SetResult();
            _loads.RemoveAt(i);
        }
        if (_ended == null)
            return;
        _left = MathF.Max(0f, _left - unscaledDelta);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(_left - 1e-4f);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        _card!.SetCountdown(_format, seconds);
    }

    /// <summary>Skip is offered only before a rewarded video's countdown ends.</summary>
    private void OnSkip()
    {
        if (_ended != null && _format == AdFormat.RewardedVideo && _shownSeconds > 0)
            End(false);
    }

    private void OnClose()
    {
        if (_ended != null && _shownSeconds <= 0)
            End(true);
    }

    private void End(bool completed)
    {
        var ended = _ended!;
        _ended = null;
        if (_format == AdFormat.Interstitial)
            _lastInterstitialClosed = _time;
        else
            _lastRewardedClosed = _time;
        _card!.Hide();
        ended(completed);
    }
}
