namespace Dezar.Platform.Ads;

/// <summary>The three ad networks the game mediates over.</summary>
public enum AdNetworkKind
{
    /// <summary>The engine vendor's network.</summary>
    Vendor,

    /// <summary>The mobile-ads network.</summary>
    MobileAds,

    /// <summary>The audience network.</summary>
    Audience,
}
