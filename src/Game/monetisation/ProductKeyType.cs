namespace Glintwhistle.Game.Monetisation;

/// <summary>The gold packs by the keys the shop asks for them; the value is the pack's place in the store's list.</summary>
public enum ProductKeyType
{
    Gold_50 = 1,
    Gold_300 = 2,
    Gold_650 = 3,
    Gold_1000 = 4,
    Gold_2000 = 5,
    Gold_5000 = 6,
}
