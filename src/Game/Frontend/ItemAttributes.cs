using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>One store item: its name (also its ownership key), its place in the store, its model, stats and price.</summary>
public class ItemAttributes
{
    public string itemName = "";
    public int itemIndex;
    public SceneObject? itemObject;
    public ItemStats[] itemsstats = [];
    public PriceAttributes itemPrice = new();

    public void Init()
    {
        foreach (var stat in itemsstats)
        {
            stat.SetHeadingTxt();
            stat.SetImageFill();
        }
    }
}
