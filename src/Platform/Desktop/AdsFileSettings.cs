using System.Globalization;
using System.Text.Json;
using Dezar.Engine;
using Dezar.Platform.Ads;

namespace Dezar.Platform.Desktop;

/// <summary>
/// How the desktop's house ads fill and show, from <c>ads.json</c> in the data folder: per network whether a load
/// fills, fails or finds nothing, and how long it takes; how long a rewarded video runs before it counts as watched
/// and how long an interstitial waits before it can be closed. Every value has a default; a file that cannot be read
/// as these settings gives the defaults and one log line.
/// </summary>
internal sealed class AdsFileSettings
{
    public const string FileName = "ads.json";
    public const float DefaultLoadSeconds = 1f;
    public const float DefaultRewardedSeconds = 5f;
    public const float DefaultInterstitialSeconds = 3f;
    public const string DefaultFailMessage = "No fill";

    private readonly AdFill[] _fills = { AdFill.After(DefaultLoadSeconds), AdFill.After(DefaultLoadSeconds), AdFill.After(DefaultLoadSeconds) };

    public AdFill FillOf(AdNetworkKind network) => _fills[(int)network];

    public float RewardedSeconds { get; private set; } = DefaultRewardedSeconds;

    public float InterstitialSeconds { get; private set; } = DefaultInterstitialSeconds;

    public InterstitialPacing Pacing { get; private set; } = InterstitialPacing.Defaults;

    /// <summary>
    /// Reads <c>ads.json</c> from the folder, then applies the command line's <c>--ads</c> switch, which sets every
    /// network's fill ("fill", "none" or "fail") and keeps the delays. Without the file, a scripted run fills
    /// nothing unless the switch says so, and any other run has the defaults.
    /// </summary>
    public static AdsFileSettings Load(string dataFolder, Log log, string? fillSwitch, bool scriptedRun)
    {
        var settings = new AdsFileSettings();
        var path = Path.Combine(dataFolder, FileName);
        // Anything under the name counts as the file: a FIFO, a device or a link is refused by the read, never waited on.
        if (RegularFile.KindOf(path, followLink: false) != FileKind.Missing)
        {
            try
            {
                settings = Parse(RegularFile.ReadAllText(path, RegularFile.SmallLimit, dataFolder));
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log.Write($"ads: {RegularFile.Show(path)} is not valid ad settings ({e.Message}); using the defaults");
                settings = new AdsFileSettings();
            }
        }
        else if (scriptedRun)
            fillSwitch ??= "none";
        if (fillSwitch != null)
            for (var i = 0; i < settings._fills.Length; i++)
                settings._fills[i] = WithKind(settings._fills[i], ParseKind(fillSwitch), DefaultFailMessage);
        return settings;
    }

    /// <summary>The settings a file's text holds; throws <see cref="FormatException"/> or <see cref="JsonException"/> for a bad one.</summary>
    public static AdsFileSettings Parse(string json)
    {
        var settings = new AdsFileSettings();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file must hold one object");
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "rewardedSeconds":
                    settings.RewardedSeconds = Seconds(property);
                    break;
                case "interstitialSeconds":
                    settings.InterstitialSeconds = Seconds(property);
                    break;
                case "caps":
                    settings.Pacing = ParsePacing(property);
                    break;
                case "engine":
                case "mobile":
                case "audience":
                {
                    var network = property.Name == "engine" ? AdNetworkKind.Vendor : property.Name == "mobile" ? AdNetworkKind.MobileAds : AdNetworkKind.Audience;
                    settings._fills[(int)network] = ParseNetwork(property);
                    break;
                }
                default:
                    throw new FormatException($"unknown setting '{property.Name}'");
            }
        }
        return settings;
    }

    private static AdFill ParseNetwork(JsonProperty network)
    {
        if (network.Value.ValueKind != JsonValueKind.Object)
            throw new FormatException($"'{network.Name}' must be an object");
        var kind = AdFillKind.Fills;
        var seconds = DefaultLoadSeconds;
        var message = DefaultFailMessage;
        foreach (var p in network.Value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fill":
                    kind = ParseKind(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"'{network.Name}.fill' must be \"fill\", \"none\" or \"fail\""));
                    break;
                case "loadSeconds":
                    seconds = Seconds(p);
                    break;
                case "failMessage":
                    message = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"'{network.Name}.failMessage' must be a text");
                    break;
                default:
                    throw new FormatException($"unknown setting '{network.Name}.{p.Name}'");
            }
        }
        return new AdFill(kind, seconds, kind == AdFillKind.Fails ? message : "");
    }

    private static InterstitialPacing ParsePacing(JsonProperty caps)
    {
        if (caps.Value.ValueKind != JsonValueKind.Object)
            throw new FormatException("'caps' must be an object");
        var pacing = InterstitialPacing.Defaults;
        foreach (var p in caps.Value.EnumerateObject())
        {
            pacing = p.Name switch
            {
                "firstInterstitialSeconds" => pacing with { FirstAfterSeconds = Seconds(p) },
                "interstitialSpacingSeconds" => pacing with { SpacingSeconds = Seconds(p) },
                "afterRewardedSeconds" => pacing with { AfterRewardedSeconds = Seconds(p) },
                _ => throw new FormatException($"unknown setting 'caps.{p.Name}'"),
            };
        }
        return pacing;
    }

    public static AdFillKind ParseKind(string value) => value switch
    {
        "fill" => AdFillKind.Fills,
        "none" => AdFillKind.Never,
        "fail" => AdFillKind.Fails,
        _ => throw new FormatException($"a fill is \"fill\", \"none\" or \"fail\", not \"{value}\""),
    };

    private static AdFill WithKind(AdFill fill, AdFillKind kind, string defaultMessage) =>
        new(kind, fill.Seconds, kind == AdFillKind.Fails ? (fill.Message.Length > 0 ? fill.Message : defaultMessage) : "");

    private static float Seconds(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v) || v < 0 || v > 600)
            throw new FormatException($"'{p.Name}' must be a number of seconds from 0 to 600, not {p.Value.GetRawText()}");
        return (float)v;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"engine {Describe(FillOf(AdNetworkKind.Vendor))}, mobile {Describe(FillOf(AdNetworkKind.MobileAds))}, audience {Describe(FillOf(AdNetworkKind.Audience))}; rewarded videos {RewardedSeconds:0.#} s, interstitials {InterstitialSeconds:0.#} s; {Pacing}");

    private static string Describe(AdFill fill) => fill.Kind switch
    {
        AdFillKind.Never => "none",
        AdFillKind.Fails => string.Create(CultureInfo.InvariantCulture, $"fails after {fill.Seconds:0.##} s"),
        _ => string.Create(CultureInfo.InvariantCulture, $"fills after {fill.Seconds:0.##} s"),
    };
}
