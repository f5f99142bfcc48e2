namespace Dezar.Platform.Ads;

/// <summary>A request for one ad of the mobile-ads network; the game adds nothing to it.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
