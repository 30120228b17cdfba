namespace Glintwhistle.Game.Meta;

/// <summary>A look for the people of the city; unlocking it charges nothing.</summary>
public sealed class CharacterSkinProduct : StoreProduct
{
    public override StoreProductType type => StoreProductType.CharacterSkin;
    public override bool IsUnlocked() => store?.IsProductUnlocked(id) ?? false;
    public override bool CanBeUnlocked() => true;
}
