namespace Glintwhistle.Game.Ui;

/// <summary>One offer of the shop as the designer sets it: its price and what it gives (gold, or seconds of income).</summary>
public sealed class ShopOfferInfo
{
    public float cost;
    public float amount;
}
