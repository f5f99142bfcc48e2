namespace Dezar.Platform.Ads;

/// <summary>What a show of the engine vendor's network reports back: the result callback, called once when the ad ends.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}
