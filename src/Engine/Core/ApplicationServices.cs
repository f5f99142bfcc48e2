namespace Dezar.Engine;

/// <summary>What the host platform does for the application. The desktop host fills it; tests record it.</summary>
public interface IPlatform
{
    /// <summary>Hands an http or https address to the system's opener, as one argument, never through a shell.</summary>
    void LaunchUrl(Uri url);

    void Quit();

    bool IsInternetReachable { get; }
}

/// <summary>A platform that remembers what it was asked, for tests and headless runs.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<Uri> OpenedUrls { get; } = new();

    public int QuitRequests { get; private set; }

    public bool IsInternetReachable { get; set; } = true;

    public void LaunchUrl(Uri url) => OpenedUrls.Add(url);

    public void Quit() => QuitRequests++;
}

/// <summary>Application services as the game sees them.</summary>
public sealed class ApplicationServices
{
    private readonly IPlatform _platform;
    private readonly Log _log;

    public ApplicationServices(IPlatform platform, Log log, string dataFolder, string productName, string applicationIdentifier)
    {
        _platform = platform;
        _log = log;
        PersistentDataPath = dataFolder;
        ProductName = productName;
        ApplicationIdentifier = applicationIdentifier;
    }

    public string ProductName { get; }

    public string ApplicationIdentifier { get; }

    public string PersistentDataPath { get; }

    /// <summary>False for the desktop game: there is no editor here.</summary>
    public bool IsEditor { get; init; }

    public bool IsInternetReachable => _platform.IsInternetReachable;

    public bool QuitRequested { get; private set; }

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryParseWebAddress(address, out var url))
        {
            _log.Write($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        _platform.LaunchUrl(url);
        return true;
    }

    public static bool TryParseWebAddress(string? address, out Uri url)
    {
        url = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        url = parsed;
        return true;
    }

    public void Quit()
    {
        QuitRequested = true;
        _platform.Quit();
    }
}
