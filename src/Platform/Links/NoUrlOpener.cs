using Dezar.Engine;

namespace Dezar.Platform.Links;

/// <summary>The opener of a world given none: nothing is opened, the log says so, and it counts as offline.</summary>
internal sealed class NoUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public NoUrlOpener(Log log) => _log = log;

    public bool IsInternetReachable => false;

    public void LaunchUrl(Uri url, Action<string> failed) => _log.Write($"links: nothing here opens {url.AbsoluteUri}");
}
