namespace Glintwhistle.Game.Meta;

/// <summary>A named extra value of a store product, as text.</summary>
public sealed class SpecialField
{
    public string name = "";
    public string value = "";
}
