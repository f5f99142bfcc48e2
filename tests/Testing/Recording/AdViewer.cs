namespace Dezar.Testing.Recording;

public enum AdViewerKind
{
    /// <summary>Watches a video to its end (an interstitial for its length), then closes it.</summary>
    WatchesToEnd,

    /// <summary>Skips or closes the ad as soon as it shows.</summary>
    Skips,

    /// <summary>Closes the ad after <see cref="AdViewer.Seconds"/>: a video counts as watched if that reaches its end.</summary>
    ClosesAfter,
}

/// <summary>What the scripted viewer does with an ad that shows.</summary>
public readonly record struct AdViewer(AdViewerKind Kind, float Seconds = 0f)
{
    public static AdViewer WatchesToEnd => new(AdViewerKind.WatchesToEnd);

    public static AdViewer Skips => new(AdViewerKind.Skips);

    public static AdViewer ClosesAfter(float seconds) => new(AdViewerKind.ClosesAfter, seconds);
}
