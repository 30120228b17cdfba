namespace Glintwhistle.Game.Meta;

/// <summary>A look for the city's blocks; a placeholder product shown in the store's second tab.</summary>
public sealed class EnvironmentSkinProduct : StoreProduct
{
    [DataOptional] public bool rotateOnCreate;

    public override StoreProductType type => StoreProductType.EnvironmentSkin;
    public override bool IsUnlocked() => store?.IsProductUnlocked(id) ?? false;
    public override bool CanBeUnlocked() => !dummy;
}
