namespace Dezar.Platform.Ads;

/// <summary>
/// The mobile-ads network's rewarded video. Its events may be raised on any thread; the game hands them to the main
/// thread. A show raises opening and started, then rewarded if the video was watched to its end, then closed.
/// </summary>
public interface IRewardBasedVideoAd
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdStarted;

    event Action? OnAdRewarded;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}
