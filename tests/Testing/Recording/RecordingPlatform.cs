using Dezar.Platform.Links;

namespace Dezar.Testing.Recording;

/// <summary>A platform that remembers the addresses it was asked to open, for tests.</summary>
public sealed class RecordingPlatform : IUrlOpener
{
    public List<Uri> OpenedUrls { get; } = new();

    public bool IsInternetReachable { get; set; } = true;

    /// <summary>When set, every address handed over fails with this reason (as a desktop without a browser does).</summary>
    public string? FailWith { get; set; }

    public void LaunchUrl(Uri url, Action<string> failed)
    {
        OpenedUrls.Add(url);
        if (FailWith != null)
            failed(FailWith);
    }
}
