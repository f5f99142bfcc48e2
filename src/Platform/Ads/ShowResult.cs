namespace Dezar.Platform.Ads;

/// <summary>How a video of the engine vendor's network ended.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}
