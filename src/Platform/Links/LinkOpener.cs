using Dezar.Engine;

namespace Dezar.Platform.Links;

/// <summary>
/// Opening pages and e-mail drafts outside the game, with the rules every link of the game follows: only plain web
/// addresses are opened, and what the platform cannot open goes to the clipboard with a notice to the player.
/// </summary>
public sealed class LinkOpener
{
    public const string PageNotOpenedNotice = "Could not open the page; its address is on the clipboard";
    public const string MailNotOpenedNotice = "Could not open an e-mail draft; the invitation is on the clipboard";

    /// <summary>Characters that mean something to a shell; no page address of ours holds one.</summary>
    private const string ShellCharacters = "`$;|<>\\\"'{}";

    private readonly IUrlOpener _opener;
    private readonly World _world;
    /// <summary>A press after press that fails the same way (no opener, too many running) is logged once.</summary>
    private readonly RepeatedFailure _failure;

    /// <summary>What the platform answers later, possibly from another thread, comes back through the world's dispatcher.</summary>
    public LinkOpener(IUrlOpener opener, World world, LinkAddresses addresses)
    {
        _opener = opener;
        _world = world;
        _failure = new RepeatedFailure(world.Log);
        StoreLinkPrefix = addresses.StoreLinkPrefix;
        PrivacyPolicyAddress = addresses.PrivacyPolicyAddress;
        DeveloperPageAddress = addresses.DeveloperPageAddress;
    }

    /// <summary>The store's details-page address up to the application identifier; one setting for every store link.</summary>
    public string StoreLinkPrefix { get; }

    /// <summary>This application's page in the store.</summary>
    public string StorePageAddress => StoreLinkPrefix + _world.Services.ApplicationIdentifier;

    public string PrivacyPolicyAddress { get; }

    /// <summary>The studio's page in the store.</summary>
    public string DeveloperPageAddress { get; }

    public bool IsInternetReachable => _opener.IsInternetReachable;

    /// <summary>
    /// Opens an http or https address; anything else, or an address holding a character a shell would act on, is
    /// refused with a log line. When the platform cannot open it, the address goes to the clipboard and the player
    /// is told so.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!TryParseWebAddress(address, out var url))
        {
            _failure.Report($"refused to open '{RegularFile.Show(address ?? "")}': only plain http and https addresses are opened");
            return false;
        }
        var page = url.AbsoluteUri;
        _opener.LaunchUrl(url, reason => _world.Dispatcher.Post(() =>
        {
            _failure.Report($"could not open {page}: {reason}");
            _world.Services.Clipboard.SetText(page);
            _world.Services.PostNotice(PageNotOpenedNotice);
        }));
        return true;
    }

    /// <summary>Opens an e-mail draft with this text as its body; when that fails the text goes to the clipboard.</summary>
    public void OpenMailDraft(string subject, string body)
    {
        var draft = new Uri("mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
        _opener.LaunchUrl(draft, reason => _world.Dispatcher.Post(() =>
        {
            _failure.Report($"could not open an e-mail draft: {reason}");
            _world.Services.Clipboard.SetText(body);
            _world.Services.PostNotice(MailNotOpenedNotice);
        }));
    }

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
}
