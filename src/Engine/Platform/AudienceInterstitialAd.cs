/*
 * Fixes the shared ad life cycle to the interstitial format, with no outcome callback.
 */
namespace Dezar.Engine;

internal sealed class AudienceInterstitialAd : AudienceAd, IAudienceInterstitialAd
{
    public AudienceInterstitialAd(AdNetworks networks)
        : base(networks, AdFormat.Interstitial)
    {
    }
}
