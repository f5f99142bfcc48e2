using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Dezar.Platform.Links;

namespace Dezar.Platform.Desktop;

/// <summary>
/// The desktop's way of opening links: addresses go to the system's opener as one argument, never a shell. An opener
/// that is missing, cannot start or exits with a failure reports it, so that the player can be told. At most
/// <see cref="MaxRunningOpeners"/> openers run at once (one that never returns must not pile up press after press),
/// and those still running end with the game.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener, IDisposable
{
    public const string DefaultOpener = "xdg-open";

    public const int MaxRunningOpeners = 4;

    private readonly string _opener;
    private readonly List<Process> _running = new();
    private volatile bool _ending;
    private Timer? _reachability;
    private volatile bool _reachable = true;

    public SystemUrlOpener(string opener = DefaultOpener)
    {
        _opener = opener;
        // A game ended by a signal still takes its openers with it.
        AppDomain.CurrentDomain.ProcessExit += EndOpeners;
    }

    /// <summary>How many openers run now.</summary>
    public int RunningOpeners
    {
        get
        {
            lock (_running)
                return _running.Count;
        }
    }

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
        lock (_running)
        {
            _running.RemoveAll(p => p.HasExited);
            if (_running.Count >= MaxRunningOpeners)
            {
                failed($"{MaxRunningOpeners} earlier addresses are still being opened; nothing more is started until one is done");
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
            _running.Add(process);
            // The opener may wait for the browser it starts, so its answer is awaited off the main thread.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                lock (_running)
                    _running.Remove(process);
                // Ended with the game: nothing to tell, and the process is the ender's to let go.
                if (_ending)
                    return;
                var code = process.ExitCode;
                process.Dispose();
                if (code != 0)
                    failed($"'{_opener}' exited with code {code}");
            };
        }
    }

    /// <summary>Ends every opener still running, with whatever it started.</summary>
    private void EndOpeners(object? sender, EventArgs e)
    {
        Process[] running;
        lock (_running)
        {
            _ending = true;
            running = _running.ToArray();
            _running.Clear();
        }
        foreach (var process in running)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(1000);
            }
            catch (Exception error) when (error is InvalidOperationException or Win32Exception or NotSupportedException)
            {
                // It ended by itself meanwhile.
            }
            process.Dispose();
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= EndOpeners;
        EndOpeners(null, EventArgs.Empty);
        _reachability?.Dispose();
    }
}
