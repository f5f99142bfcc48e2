using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Dezar.Platform.Links;

namespace Dezar.Platform.Desktop;

/// <summary>
/// The desktop's way of opening links: addresses go to the system's opener as one argument, never a shell. An opener
/// that is missing, cannot start or exits with a failure reports it, so that the player can be told.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public const string DefaultOpener = "xdg-open";

    private readonly string _opener;
    private Timer? _reachability;
    private volatile bool _reachable = true;

    public SystemUrlOpener(string opener = DefaultOpener) => _opener = opener;

    /// <summary>
    /// Whether any network is up. Asking the system takes about a millisecond (the first time tens), so a worker asks
    /// every half second from the first question on and the main thread reads the last answer; until the first
    /// answer the network counts as up.
    /// </summary>
    public bool IsInternetReachable
    {
        get
        {
            _reachability ??= new Timer(_ => _reachable = NetworkInterface.GetIsNetworkAvailable(), null, TimeSpan.Zero,
                TimeSpan.FromSeconds(0.5));
            return _reachable;
        }
    }

    public void LaunchUrl(Uri url, Action<string> failed)
    {
        if (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeMailto)
        {
            failed($"the {url.Scheme} scheme is not opened");
            return;
        }
        Process? process;
        try
        {
            var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            failed($"'{_opener}' could not be started: {e.Message}");
            return;
        }
        if (process == null)
        {
            failed($"'{_opener}' did not start");
            return;
        }
        // The opener may wait for the browser it starts, so its answer is awaited off the main thread.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0)
                failed($"'{_opener}' exited with code {code}");
        };
    }
}
