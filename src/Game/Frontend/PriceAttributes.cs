namespace Dezar.Game.Frontend;

/// <summary>A store item's price in each of the store's three currencies.</summary>
public class PriceAttributes
{
    public int cashValue;
    public int goldValue;
    public int gemsValue;
}
