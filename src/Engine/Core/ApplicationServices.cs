namespace Dezar.Engine;

/// <summary>What the host platform does for the application. The desktop host fills it; tests record it.</summary>
public interface IPlatform
{
    /// <summary>
    /// Hands an http, https or mailto address to the system's opener, as one argument, never through a shell. When
    /// it cannot be opened (no opener, the opener failing), <paramref name="failed"/> is called with the reason,
    /// possibly later and on another thread.
    /// </summary>
    void LaunchUrl(Uri url, Action<string> failed);

    void Quit();

    bool IsInternetReachable { get; }
}

/// <summary>A platform that remembers what it was asked, for tests and headless runs.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<Uri> OpenedUrls { get; } = new();

    public int QuitRequests { get; private set; }

    public bool IsInternetReachable { get; set; } = true;

    /// <summary>When set, every address handed over fails with this reason (as a desktop without a browser does).</summary>
    public string? FailWith { get; set; }

    public void LaunchUrl(Uri url, Action<string> failed)
    {
        OpenedUrls.Add(url);
        if (FailWith != null)
            failed(FailWith);
    }

    public void Quit() => QuitRequests++;
}

/// <summary>Application services as the game sees them.</summary>
public sealed class ApplicationServices
{
    public const string PageNotOpenedNotice = "Could not open the page; its address is on the clipboard";
    public const string MailNotOpenedNotice = "Could not open an e-mail draft; the invitation is on the clipboard";

    private readonly IPlatform _platform;
    private readonly Log _log;
    private readonly MainThreadDispatcher _dispatcher;

    /// <summary>What the platform answers later, possibly from another thread, comes back through the dispatcher.</summary>
    public ApplicationServices(IPlatform platform, Log log, string dataFolder, string productName, string applicationIdentifier,
        MainThreadDispatcher dispatcher)
    {
        _platform = platform;
        _log = log;
        _dispatcher = dispatcher;
        PushMessaging = new PushMessaging(new RecordingPushMessagingBackend(), dispatcher);
        PersistentDataPath = dataFolder;
        ProductName = productName;
        ApplicationIdentifier = applicationIdentifier;
    }

    public string ProductName { get; }

    public string ApplicationIdentifier { get; }

    public string PersistentDataPath { get; }

    /// <summary>The store's details-page address up to the application identifier; one setting for every store link.</summary>
    public string StoreLinkPrefix { get; init; } = WorldOptions.DefaultStoreLinkPrefix;

    /// <summary>This application's page in the store.</summary>
    public string StorePageAddress => StoreLinkPrefix + ApplicationIdentifier;

    public string PrivacyPolicyAddress { get; init; } = "";

    /// <summary>The studio's page in the store.</summary>
    public string DeveloperPageAddress { get; init; } = "";

    /// <summary>False for the desktop game: there is no editor here.</summary>
    public bool IsEditor { get; init; }

    public bool IsInternetReachable => _platform.IsInternetReachable;

    public bool QuitRequested { get; private set; }

    public IClipboard Clipboard { get; init; } = new RecordingClipboard();

    /// <summary>The platform's share sheet; none where nothing can be shared (headless runs).</summary>
    public IShareSheet? ShareSheet { get; set; }

    public PushMessaging PushMessaging { get; init; }

    /// <summary>
    /// What the platform tells the player in passing ("Invitation copied"); an interface toast shows it. Raised on
    /// the main thread.
    /// </summary>
    public event Action<string>? NoticePosted;

    /// <summary>Shows a short message to the player through whatever toast listens; logged when none does.</summary>
    public void PostNotice(string text)
    {
        var listeners = NoticePosted;
        if (listeners == null)
        {
            _log.Write($"notice with no toast to show it: {text}");
            return;
        }
        listeners(text);
    }

    /// <summary>
    /// Opens an http or https address; anything else, or an address holding a character a shell would act on, is
    /// refused with a log line. When the platform cannot open it, the address goes to the clipboard and the player
    /// is told so.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!TryParseWebAddress(address, out var url))
        {
            _log.Write($"refused to open '{address}': only plain http and https addresses are opened");
            return false;
        }
        var page = url.AbsoluteUri;
        _platform.LaunchUrl(url, reason => _dispatcher.Post(() =>
        {
            _log.Write($"could not open {page}: {reason}");
            Clipboard.SetText(page);
            PostNotice(PageNotOpenedNotice);
        }));
        return true;
    }

    /// <summary>Opens an e-mail draft with this text as its body; when that fails the text goes to the clipboard.</summary>
    public void OpenMailDraft(string subject, string body)
    {
        var draft = new Uri("mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
        _platform.LaunchUrl(draft, reason => _dispatcher.Post(() =>
        {
            _log.Write($"could not open an e-mail draft: {reason}");
            Clipboard.SetText(body);
            PostNotice(MailNotOpenedNotice);
        }));
    }

    /// <summary>Characters that mean something to a shell; no page address of ours holds one.</summary>
    private const string ShellCharacters = "`$;|<>\\\"'{}";

    public static bool TryParseWebAddress(string? address, out Uri url)
    {
        url = null!;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        var trimmed = address.Trim();
        foreach (var c in trimmed)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || ShellCharacters.Contains(c))
                return false;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var parsed))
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
