using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The floor plan of a city scene, as designer data (data/layouts/city.json): where the
/// pedestals, repair points, entrance, doors, paths and roads lie and how the camera frames them.
/// Points are [x, y, z] in world units. The plan must fit the fixed points the city's code uses
/// (close-up poses, worker offsets, tutorial spots, the 14-unit carpet and the 11-unit road, the
/// spawn and path points); <see cref="CityLayoutLoader"/> refuses a plan that does not.
/// </summary>
public sealed class CityLayout : IDataFile
{
    /// <summary>A note for the designer; the game does not read it.</summary>
    [DataOptional] public string _about = "";
    /// <summary>Showroom pedestals in car-type order; the car stands on each at its landing height.</summary>
    public float[][] pedestals = [];
    /// <summary>Half the width of a pedestal's footprint; customers never walk inside it.</summary>
    public float pedestalRadius;
    /// <summary>From a pedestal to the pivot of its carpet (the pedestal end), along −z.</summary>
    public float carpetStart;
    public float carpetLength;
    public float carpetWidth;
    /// <summary>Offset of each pedestal's sliding doors from the pedestal.</summary>
    public float[] doorOffset = [];
    /// <summary>Offset of each pedestal's sign from the pedestal.</summary>
    public float[] signOffset = [];

    /// <summary>Repair points in order: the centre of each lift.</summary>
    public float[][] repairPoints = [];
    /// <summary>From a repair point to the lift end of its tappable service road.</summary>
    public float[] roadOffset = [];
    public float roadLength;
    /// <summary>Offsets of the bollards at a repair point's entrance.</summary>
    public float[][] bollardOffsets = [];
    public float[] toolboxOffset = [];

    /// <summary>The customers' pavement, from the entrance; its last leg runs along x.</summary>
    public float[][] path = [];
    /// <summary>The damaged cars' service road; its first point is where they appear, facing +x.</summary>
    public float[][] carRepairPath = [];
    /// <summary>The pivot of the entrance carpet, which runs 14 units along +x.</summary>
    public float[] entrance = [];
    public float[] promotionSign = [];
    public float[] managerDesk = [];

    public CameraLayout camera = new();

    public sealed class CameraLayout
    {
        public float[] position = [];
        public float[] euler = [];
        public float orthographicSize;
        public int shopMinX, shopMaxX, shopMinY, shopMaxY;
        public int repairMinX, repairMaxX, repairMinY, repairMaxY;
    }

    public void Validate(string path) => CityLayoutLoader.Check(this, path);

    internal static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    public Vector3 Pedestal(int i) => V(pedestals[i]);
    public Vector3 RepairPoint(int i) => V(repairPoints[i]);
    public Vector3[] Path => Array.ConvertAll(path, V);
    public Vector3[] CarRepairPath => Array.ConvertAll(carRepairPath, V);
}
