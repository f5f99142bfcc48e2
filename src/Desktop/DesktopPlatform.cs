/*
 * Starts xdg-open for web addresses, reports network availability and holds the quit flag, which
 * Quit only raises: nothing stops here, so whoever polls the flag must end the run.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using Dezar.Engine;

namespace Dezar.Desktop;

/// <summary>The desktop's platform services: addresses go to the system's opener as one argument, never a shell.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly Log _log;

    public DesktopPlatform(Log log) => _log = log;

    public bool QuitRequested { get; private set; }

    public bool IsInternetReachable => NetworkInterface.GetIsNetworkAvailable();

    public void LaunchUrl(Uri url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
            // Disposing the process object frees its handle only; the opener runs on, and the
            // caller does not wait for it.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Write($"could not open {url.AbsoluteUri}: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;
}
