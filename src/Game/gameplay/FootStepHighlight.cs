using Dezar.Engine;

namespace Dezar.Game;

/// <summary>A trail of footprints lighting up one after another, green then white, in an endless loop.</summary>
public class FootStepHighlight : Component
{
    public SpriteRenderer[] footimg = Array.Empty<SpriteRenderer>();
    public float rateOfChange = 0.3f;

    public void DisableSpriteRenderer() { }
}
