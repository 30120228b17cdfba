/*
 * Separates the two kinds of skin for pricing, filtering and selection.
 */
namespace Glintwhistle.Game.Meta;

public enum StoreProductType
{
    CharacterSkin = 0,
    EnvironmentSkin = 1,
}
