namespace Dezar.Platform.Ads;

public enum AdFillKind
{
    /// <summary>The network has nothing to show: a load never completes.</summary>
    Never,

    /// <summary>A load fills after <see cref="AdFill.Seconds"/>.</summary>
    Fills,

    /// <summary>A load fails after <see cref="AdFill.Seconds"/> with <see cref="AdFill.Message"/>.</summary>
    Fails,
}

/// <summary>Whether a network's loads fill, how long they take, and what a failure says.</summary>
public readonly record struct AdFill(AdFillKind Kind, float Seconds = 0f, string Message = "")
{
    public static AdFill Never => new(AdFillKind.Never);

    public static AdFill AtOnce => new(AdFillKind.Fills);

    public static AdFill After(float seconds) => new(AdFillKind.Fills, seconds);

    public static AdFill Failing(string message, float seconds = 0f) => new(AdFillKind.Fails, seconds, message);
}
