namespace Dezar.Platform.Ads;

/// <summary>The mobile-ads network's interstitial: loaded once, shown once; it raises no events the game listens to.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}
