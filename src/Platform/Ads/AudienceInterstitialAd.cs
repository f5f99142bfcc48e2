/*
 * Fixes the format to interstitial; loading, showing and disposal come from AudienceAd.
 */
namespace Dezar.Platform.Ads;

internal sealed class AudienceInterstitialAd : AudienceAd, IAudienceInterstitialAd
{
    public AudienceInterstitialAd(AdNetworks networks)
        : base(networks, AdFormat.Interstitial)
    {
    }
}
