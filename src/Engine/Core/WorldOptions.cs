namespace Dezar.Engine;

/// <summary>How a world is put together. Tests use the defaults: memory-only preferences, a recording platform.</summary>
public sealed record WorldOptions
{
    public SceneBuildList Scenes { get; init; } = new();

    /// <summary>Where the preferences file and the log go; none keeps preferences in memory and writes no log file.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; }

    public IPlatform Platform { get; init; } = new RecordingPlatform();

    public Log? Log { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    public string ProductName { get; init; } = "Escape from Dezar";

    public string ApplicationIdentifier { get; init; } = "org.escapefromdezar.game";

    /// <summary>The ad networks; none gives scripted ones that fill nothing until a test says otherwise.</summary>
    public AdNetworks? Ads { get; init; }

    public const string DefaultStoreLinkPrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store's details-page address up to the application identifier.</summary>
    public string StoreLinkPrefix { get; init; } = DefaultStoreLinkPrefix;

    public string PrivacyPolicyAddress { get; init; } = "https://escapefromdezar.org/privacy-policy";

    /// <summary>The studio's page in the store.</summary>
    public string DeveloperPageAddress { get; init; } = "https://play.google.com/store/apps/developer?id=Escape+from+Dezar";

    public IClipboard? Clipboard { get; init; }

    /// <summary>The platform's push-messaging service; tests get one they drive themselves.</summary>
    public IPushMessagingBackend PushMessaging { get; init; } = new RecordingPushMessagingBackend();

    /// <summary>The named assets; none gives the world an empty library. A host passes one it filled (and started
    /// making) before the world was put together.</summary>
    public AssetLibrary? Assets { get; init; }
}
