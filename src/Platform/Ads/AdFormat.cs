namespace Dezar.Platform.Ads;

public enum AdFormat
{
    /// <summary>A video the viewer may skip before its end, or watch to its end for a reward.</summary>
    RewardedVideo,

    /// <summary>A full-screen ad the viewer closes.</summary>
    Interstitial,
}
