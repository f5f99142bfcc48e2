/*
 * Gives interstitials their own type while adding no members to IAudienceAd.
 */
namespace Dezar.Engine;

public interface IAudienceInterstitialAd : IAudienceAd
{
}
