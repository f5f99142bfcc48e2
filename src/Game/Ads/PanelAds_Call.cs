using Dezar.Engine;

namespace Dezar.Game.Ads;

/// <summary>Put on a panel: half a second after each opening it asks the mediator for an interstitial.</summary>
public class PanelAds_Call : Component
{
    protected override void OnEnabled() => StartRoutine(ads_call());

    private IEnumerator<Wait> ads_call()
    {
        yield return Wait.ForSeconds(0.5f);
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
    }
}
