namespace Glintwhistle.Game.City;

/// <summary>
/// What every city scene shares and the code relies on: how many sales points of each kind a city
/// has (one car type per pedestal, so also the number of car types), the layers that ray casts
/// tell the ground from what a tap may hit, and the tags that decide what a tap does.
/// </summary>
public static class CityShape
{
    /// <summary>Pedestals, repair points, car types and economy presets of each kind in a city.</summary>
    public const int PointsPerKind = 10;

    /// <summary>Floors and roads: cars and people stand on it, taps pass it by.</summary>
    public const int GroundLayer = 8;
    /// <summary>Everything a tap in the city may hit.</summary>
    public const int ClickableLayer = 9;
    public const int GroundMask = 1 << GroundLayer;
    public const int ClickableMask = 1 << ClickableLayer;

    public const string PedestalTag = "Pedestal";
    public const string EntranceTag = "Entrance";
    public const string PromotionTag = "Promotion";
    public const string PedestalSignTag = "PedestalSign";
    public const string RepairPointRoadTag = "RepairPointRoad";
    public const string RepairPointTag = "RepairPoint";
    public const string ManagerTag = "Manager";

    /// <summary>The tags of the clickable layer, in the order the touch input names them.</summary>
    public static readonly IReadOnlyList<string> ClickableTags =
        [PedestalTag, EntranceTag, PromotionTag, PedestalSignTag, RepairPointRoadTag, RepairPointTag, ManagerTag];
}
