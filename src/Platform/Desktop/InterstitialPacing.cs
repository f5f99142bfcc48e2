using System.Globalization;

namespace Dezar.Platform.Desktop;

/// <summary>
/// How the house ads pace their interstitials, as a good network caps its frequency: none in the first part of a
/// session, a least spacing between two, and a quiet time after a rewarded video. The game still asks whenever it
/// likes; a capped network simply has nothing to show. Times are seconds of the session's unscaled clock, counted
/// from the run's start; spacing and the quiet time count from the moment the last ad closed. A value of 0 turns
/// that cap off.
/// </summary>
public sealed record InterstitialPacing(float FirstAfterSeconds, float SpacingSeconds, float AfterRewardedSeconds)
{
    public const float DefaultFirstAfterSeconds = 120f;
    public const float DefaultSpacingSeconds = 180f;
    public const float DefaultAfterRewardedSeconds = 60f;

    public static InterstitialPacing Defaults { get; } = new(DefaultFirstAfterSeconds, DefaultSpacingSeconds, DefaultAfterRewardedSeconds);

    public static InterstitialPacing None { get; } = new(0f, 0f, 0f);

    /// <summary>
    /// Whether an interstitial may show at <paramref name="now"/>, given when the last interstitial and the last
    /// rewarded video closed (none for never).
    /// </summary>
    public bool Allows(double now, double? lastInterstitialClosed, double? lastRewardedClosed) =>
        now >= FirstAfterSeconds
        && (lastInterstitialClosed is not { } i || now - i >= SpacingSeconds)
        && (lastRewardedClosed is not { } r || now - r >= AfterRewardedSeconds);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"interstitials from {FirstAfterSeconds:0.#} s, {SpacingSeconds:0.#} s apart, {AfterRewardedSeconds:0.#} s after a rewarded video");
}
