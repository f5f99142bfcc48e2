using Dezar.Engine;

namespace Dezar.Platform.Ads;

/// <summary>
/// What stands behind the ad networks: whether and when a load fills, and how a shown ad reaches the viewer. The
/// networks' own rules (what each reports, when it grants) are in <see cref="AdNetworks"/>; a backend only decides
/// fill and presentation.
/// </summary>
public interface IAdBackend
{
    /// <summary>Called once, by the world that the networks serve.</summary>
    void Attach(World world);

    /// <summary>
    /// Starts one load: <paramref name="done"/> is called once with none when the ad is filled, with a message when
    /// the load failed, and never when the network has nothing to fill. It may be called on any thread.
    /// </summary>
    void Load(AdNetworkKind network, AdFormat format, Action<string?> done);

    /// <summary>
    /// Shows an ad, on the main thread. <paramref name="ended"/> is called once on the main thread when the viewer is
    /// done: true when a video was watched to its end (an interstitial is always true once closed).
    /// </summary>
    void Present(AdNetworkKind network, AdFormat format, Action<bool> ended);

    /// <summary>
    /// Whether the network would show an ad of that kind now, asked on the main thread just before a show. A network
    /// that paces its ads has none for a while; the ad the game holds stays its own, as if the network had not filled.
    /// </summary>
    bool HasAdToShow(AdNetworkKind network, AdFormat format) => true;

    /// <summary>Once a frame, on the main thread, with the unscaled frame time: ads run on while the game is paused.</summary>
    void Update(float unscaledDelta);
}
