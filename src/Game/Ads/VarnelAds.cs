using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform;

namespace Dezar.Game.Ads;

/// <summary>
/// The interstitial mediator, alive from the splash to the end of the run. It initialises the engine vendor's network
/// for the whole game, requests one mobile-ads interstitial, and <see cref="PanelAds"/> shows an interstitial from the
/// first ready network: the mobile-ads network, then the audience network, then the engine vendor's.
/// </summary>
public class VarnelAds : Component
{
    public static VarnelAds? _instance;

    private IInterstitialAd? interstitial;
    public static bool FBIns_Loaded;
    public bool AdmobAds;
    public bool UnityAds;
    public bool FacebookAds;
    public string myPlacementId = "Interstitial";
    public string UnityAdsID = "";
    public bool IsTestMode;
    public string AdmobInterstitialID = "";
    public string FbInterstitialID = "";

    protected override void OnCreated()
    {
        // One mediator lives for the whole run: a copy arriving with a later scene leaves the first one in charge.
        if (_instance.IsLive() && _instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        FBIns_Loaded = false;
        World.MarkSurvivesSceneLoads(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        World.Ads.Vendor.Initialize(UnityAdsID, IsTestMode);
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        interstitial = World.Ads.MobileAds.CreateInterstitial(AdmobInterstitialID);
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void PanelAds()
    {
        // While another ad covers the game no network can show; asking would spend the audience interstitial unseen.
        if (World.Ads.IsShowing)
            return;
        if (interstitial != null && interstitial.IsLoaded() && AdmobAds)
            interstitial.Show();
        else if (FBIns_Loaded && FacebookAds)
        {
            if (FacebookInterstitial._Instance.IsLive())
                FacebookInterstitial._Instance.ShowInterstitial();
            FBIns_Loaded = false;
        }
        else if (World.Ads.Vendor.IsReady(myPlacementId) && UnityAds)
            World.Ads.Vendor.Show(myPlacementId);
    }
}
