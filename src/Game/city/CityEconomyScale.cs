namespace Glintwhistle.Game.City;

/// <summary>How much more one city costs and pays than the presets as written.</summary>
public sealed class CityEconomyScale
{
    /// <summary>For the designer reading the file; the list position is what counts.</summary>
    [DataOptional] public string name = "";
    public double priceScale = 1;
    public double incomeScale = 1;
}
