using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Outreach;

/// <summary>Turns the button it sits on into a link to the privacy-policy page.</summary>
public class PrivacyPolicy : Component
{
    protected override void OnFirstFrame()
    {
        var button = GetComponent<Button>();
        if (button != null)
            button.AddListener(Privacy_Policy);
    }

    public void Privacy_Policy() => World.Links.OpenUrl(World.Links.PrivacyPolicyAddress);
}
