using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>Turns the button it sits on into a link to this application's store page.</summary>
public class RateUs : Component
{
    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null)
            button.AddListener(rate_us);
    }

    public void rate_us() => World.Links.OpenUrl(World.Links.StorePageAddress);
}
