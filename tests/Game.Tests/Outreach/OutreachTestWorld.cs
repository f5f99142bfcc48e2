using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

/// <summary>A game world with one empty scene open for the outreach components, sharing through the recording sheet
/// unless told otherwise.</summary>
public sealed class OutreachTestWorld : HeadlessGameWorld
{
    public OutreachTestWorld(string productName = "Escape from Dezar", string storeLinkPrefix = LinkAddresses.DefaultStoreLinkPrefix,
        bool withShareSheet = true, int seed = 0)
        : base(new SceneBuildList().Add("MainMenu", _ => { }).Add("GamePlay", _ => { }), productName, storeLinkPrefix, seed)
    {
        if (withShareSheet)
            UseShareSheet();
        World.LoadSceneNow(0);
    }
}
