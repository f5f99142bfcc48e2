using Dezar.Engine;

namespace Dezar.Game;

/// <summary>The interstitial mediator; it survives scene loads. The networks come with the advertising work.</summary>
public class VarnelAds : Component
{
    public static VarnelAds? _instance;

    protected override void OnCreated()
    {
        _instance = this;
        World.MarkSurvivesSceneLoads(SceneObject);
    }

    /// <summary>Shows an interstitial from the first ad network that has one ready.</summary>
    public void PanelAds()
    {
        Log.Write("no ad network has an interstitial ready");
    }
}
