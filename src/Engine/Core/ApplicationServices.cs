namespace Dezar.Engine.Core;

/// <summary>Application services as the game sees them: what it is, where its data goes, notices, quitting.</summary>
public sealed class ApplicationServices
{
    private readonly Log _log;

    public ApplicationServices(Log log, string dataFolder, string productName, string applicationIdentifier, IClipboard clipboard)
    {
        _log = log;
        PersistentDataPath = dataFolder;
        ProductName = productName;
        ApplicationIdentifier = applicationIdentifier;
        Clipboard = clipboard;
    }

    public string ProductName { get; }

    public string ApplicationIdentifier { get; }

    public string PersistentDataPath { get; }

    /// <summary>False for the desktop game: there is no editor here.</summary>
    public bool IsEditor { get; init; }

    /// <summary>A run of the studio's own (<c>--dev</c>): what only developers need, such as the release checklist, shows.</summary>
    public bool IsDeveloperRun { get; init; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    public IClipboard Clipboard { get; }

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

    public void Quit() => QuitRequested = true;
}
