namespace Dezar.Platform.Links;

/// <summary>How the platform opens an address outside the game, and whether it is online.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Hands an http, https or mailto address to the system's opener, as one argument, never through a shell. When
    /// it cannot be opened (no opener, the opener failing), <paramref name="failed"/> is called with the reason,
    /// possibly later and on another thread.
    /// </summary>
    void LaunchUrl(Uri url, Action<string> failed);

    bool IsInternetReachable { get; }
}
