using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>A trail of footprints lighting up one after another, green then white, in an endless loop.</summary>
public class FootStepHighlight : Component
{
    public SpriteRenderer[] footimg = Array.Empty<SpriteRenderer>();
    public float rateOfChange = 0.3f;

    protected override void OnFirstFrame()
    {
        DisableSpriteRenderer();
        // An empty trail has nothing to show; the loop would spin without waiting.
        if (footimg.Length > 0)
            StartRoutine(ColorChanger());
    }

    public void DisableSpriteRenderer()
    {
        foreach (var foot in footimg)
            if (foot.IsLive())
                foot.Enabled = false;
    }

    public IEnumerator<Wait> ColorChanger()
    {
        for (var i = 0; ; i++)
        {
            if (i >= footimg.Length)
            {
                StartRoutine(ColorChanger());
                yield break;
            }
            var foot = footimg[i];
            if (foot.IsLive())
            {
                foot.Enabled = !foot.Enabled;
                foot.Color = new Color(0, 1, 0, 1);
            }
            yield return Wait.ForSeconds(rateOfChange);
            if (foot.IsLive())
                foot.Color = new Color(1, 1, 1, 1);
            yield return Wait.ForSeconds(rateOfChange);
            if (foot.IsLive())
                foot.Enabled = !foot.Enabled;
        }
    }
}
