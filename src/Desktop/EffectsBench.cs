using System.Globalization;
using System.Text;
using Dezar.Desktop.Rendering;

namespace Dezar.Desktop;

/// <summary>
/// Weighs the picture's finishing effects within one bench run, so that a shared, noisy machine slows every one
/// alike: the renderer takes the sets in turns, a few frames each, and each set's frame times are kept apart; the
/// summary gives each set's median and its ratio to the picture with none.
/// </summary>
internal sealed class EffectsBench
{
    public const int FramesEach = 10;

    private static readonly (string Name, PictureEffects Effects)[] Sets =
    [
        ("none", PictureEffects.None), ("grain", PictureEffects.Grain), ("vignette", PictureEffects.Vignette),
        ("faded colour", PictureEffects.Desaturation), ("all", PictureEffects.All),
    ];

    private readonly List<double>[] _times;
    private int _frame;

    public EffectsBench(int capacity)
    {
        _times = new List<double>[Sets.Length];
        for (var i = 0; i < Sets.Length; i++)
            _times[i] = new List<double>(capacity / Sets.Length + FramesEach);
    }

    private int Current => _frame / FramesEach % Sets.Length;

    /// <summary>The effects for the frame to come.</summary>
    public PictureEffects Effects => Sets[Current].Effects;

    /// <summary>Counts the frame just drawn (with <see cref="Effects"/> as they were) and moves on.</summary>
    public void Add(double milliseconds)
    {
        // The first frame after a change pays for it: it is left out.
        if (_frame % FramesEach != 0)
            _times[Current].Add(milliseconds);
        _frame++;
    }

    public string Summary()
    {
        var medians = _times.Select(Median).ToArray();
        var text = new StringBuilder("bench effects (frame-time median, ratio to none):");
        for (var i = 0; i < Sets.Length; i++)
            text.Append(CultureInfo.InvariantCulture, $" {Sets[i].Name} {medians[i]:0.00} ms ×{(medians[0] > 0 ? medians[i] / medians[0] : 0):0.000} ({_times[i].Count} frames);");
        return text.ToString().TrimEnd(';');
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
