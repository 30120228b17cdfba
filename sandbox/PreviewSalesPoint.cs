using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
namespace Glintwhistle.Sandbox;

/// <summary>A showroom pedestal of the preview scene: levels up and pays like a real one, with no queue of its own.</summary>
public sealed class PreviewSalesPoint : SalesPointController
{
    protected override SalesPointSave[] SaveRecords(CitySave city) => city.pedestals;
}
