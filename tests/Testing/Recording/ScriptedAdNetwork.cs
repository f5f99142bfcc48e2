using Dezar.Platform.Ads;

namespace Dezar.Testing.Recording;

/// <summary>How one scripted network behaves; a test may change it at any time.</summary>
public sealed class ScriptedAdNetwork
{
    public AdFill Fill = AdFill.Never;

    public AdViewer Viewer = AdViewer.WatchesToEnd;

    /// <summary>How long its videos run, in seconds.</summary>
    public float VideoSeconds = 5f;

    /// <summary>How long its interstitials stay before a viewer who watches them closes them.</summary>
    public float InterstitialSeconds = 2f;

    /// <summary>The loads asked of it so far, by format.</summary>
    public List<AdFormat> Loads { get; } = new();

    public int LoadsOf(AdFormat format) => Loads.Count(f => f == format);
}
