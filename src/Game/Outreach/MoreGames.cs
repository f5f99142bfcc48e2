using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>Turns the button it sits on into a link to the studio's page in the store.</summary>
public class MoreGames : Component
{
    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null)
            button.AddListener(More_Games);
    }

    public void More_Games() => World.Links.OpenUrl(World.Links.DeveloperPageAddress);
}
