namespace Dezar.Platform.Ads;

/// <summary>
/// The engine vendor's ad network: one initialisation for the whole run, then placements that are ready or not and
/// are shown by name. It keeps its own readiness: a shown placement loads again by itself.
/// Result callbacks may come on any thread; the game hands them to the main thread.
/// </summary>
public interface IVendorAdNetwork
{
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    bool IsReady(string placementId);

    /// <summary>Shows the placement if it is ready; the options' result callback reports how it ended.</summary>
    void Show(string placementId, ShowOptions? options = null);
}
