/*
 * Keeps a single interstitial from request to close. The first frame initialises the audience
 * network if needed and calls LoadInterstitial, whose load callback raises the flag that
 * ShowInterstitial checks. The network's callbacks are posted through MainThread, so the flag
 * changes on the dispatcher and not on a network thread.
 */
using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform;

namespace Dezar.Game.Ads;

/// <summary>Loads one audience-network interstitial for the mediator and shows it when the mediator asks.</summary>
public class FacebookInterstitial : Component
{
    public static FacebookInterstitial? _Instance;

    private IAudienceInterstitialAd? interstitialAd;
    private bool isLoaded;

    /// <summary>Whether its interstitial is loaded and not yet shown.</summary>
    public bool IsLoaded => isLoaded;

    protected override void OnCreated()
    {
        // It lives on the mediator's object; a copy that the mediator turned away goes with it.
        if (SceneObject.IsDestroyed)
            return;
        _Instance = this;
    }

    protected override void OnFirstFrame()
    {
        // RewardedVideo also initialises this network, so it may be ready already.
        if (!World.Ads.Audience.IsInitialized())
            World.Ads.Audience.Initialize();
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        // The placement id belongs to the mediator; without a live one the ad is created with an
        // empty id.
        var placement = VarnelAds._instance.IsLive() ? VarnelAds._instance.FbInterstitialID : "";
        var ad = World.Ads.Audience.CreateInterstitialAd(placement);
        interstitialAd = ad;
        ad.Register(SceneObject);
        // Callbacks are assigned before LoadAd below, so its result cannot arrive unheard.
        ad.AdDidLoad = MainThread.Deliver(this, () =>
        {
            Log.Write("Interstitial ad loaded.");
            isLoaded = true;
            VarnelAds.FBIns_Loaded = true;
        });
        ad.AdDidFailWithError = MainThread.Deliver<string>(this, error => Log.Write("Interstitial ad failed to load with error: " + error));
        ad.AdWillLogImpression = MainThread.Deliver(this, () => Log.Write("Interstitial ad logged impression."));
        ad.AdDidClick = MainThread.Deliver(this, () => Log.Write("Interstitial ad clicked."));
        ad.AdDidClose = MainThread.Deliver(this, () =>
        {
            Log.Write("Interstitial ad did close.");
            interstitialAd?.Dispose();
        });
        ad.LoadAd();
    }

    public void ShowInterstitial()
    {
        if (!isLoaded)
        {
            Log.Write("Interstitial Ad not loaded!");
            return;
        }
        interstitialAd?.Show();
        // One load allows one showing: a second call only logs until another LoadInterstitial
        // succeeds.
        isLoaded = false;
        Log.Write("Interstitial Ad show!");
    }
}
