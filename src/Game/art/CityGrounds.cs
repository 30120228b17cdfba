using Glintwhistle.Engine;
using Glintwhistle.Game.Art.Landmarks;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Scenes;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Everything in a city that never moves: the grass and yards, the showroom building with its
/// glass back wall (the sliding doors are the pedestals' own), the forecourt, the roads and the
/// pavement from data/roads, the service yard and the blocks of the city behind. Merged by the
/// static batcher so the whole backdrop costs a few draw calls.
/// </summary>
public static class CityGrounds
{
    public const string StreetRoad = "city_street", ServiceRoad = "city_service_road", Pavement = "city_pavement";
    /// <summary>How far the showroom floor reaches in front of the pedestals, and the back wall behind them.</summary>
    public const float FrontReach = 16.5f;
    // The scenery is merged in squares of the ground this wide, so the camera skips the squares it
    // cannot see; it sees a few of them at a time.
    const float SceneryCell = 15f;
    static readonly Color Tarmac = new(0.33f, 0.34f, 0.37f);
    static readonly Color Concrete = new(0.62f, 0.62f, 0.6f);
    static readonly Color Frame = new(0.2f, 0.22f, 0.26f);
    static readonly Color Water = new(0.16f, 0.42f, 0.58f);
    static readonly Color Gold = new(1f, 0.75f, 0.2f);

    public static void Build(Transform cityRoot, CityLayout layout, CityDressing dressing, ArtMaterials art, LevelController level)
    {
        var scenery = GameObject.Create("Scenery", cityRoot);
        var t = scenery.transform;
        var pedestals = layout.pedestals.Length > 0 ? Array.ConvertAll(layout.pedestals, CityLayout.V) : new[] { Vector3.Zero };
        float left = pedestals.Min(p => p.X) - 8f, right = pedestals.Max(p => p.X) + 8f;
        float row = pedestals[0].Z;
        float back = row + layout.doorOffset[2];
        float front = row - FrontReach;
        float width = right - left, depth = back - front;
        var centre = new Vector3((left + right) / 2f, 0f, (front + back) / 2f);

        StreetScenery.Place(t, MeshBuilder.Plane(520f, 260f, dressing.grass), art.painted, new Vector3(50f, -0.04f, 10f));
        StreetScenery.Place(t, MeshBuilder.Plane(width + 40f, 9f, dressing.Floor), art.painted, new Vector3(centre.X, -0.02f, front - 3.5f));
        StreetScenery.Place(t, MeshBuilder.Plane(width, 12.5f, Tarmac), art.painted, new Vector3(centre.X, -0.015f, back + 6.25f));
        StreetScenery.Place(t, ShowroomModels.Floor(width, depth), art.painted, centre);
        StreetScenery.Place(t, Walls(width, depth, pedestals, layout, dressing), art.painted, centre);

        var points = layout.repairPoints.Length > 0 ? Array.ConvertAll(layout.repairPoints, CityLayout.V) : new[] { new Vector3(0f, 0f, 42f) };
        {
            float yardLeft = points.Min(p => p.X) - 9f, yardRight = points.Max(p => p.X) + 7f;
            float yardFront = points[0].Z - 15f, yardBack = points[0].Z + 6f;
            StreetScenery.Place(t, MeshBuilder.Plane(yardRight - yardLeft, yardBack - yardFront, Concrete), art.painted,
                new Vector3((yardLeft + yardRight) / 2f, -0.015f, (yardFront + yardBack) / 2f));
            Around(t, art, dressing, left, right, front, back, yardLeft, yardRight, yardBack);
        }
        LandmarkCatalogue.Place(t, art, dressing, new LandmarkSite(left, right, front, back, points[0].Z));
        StaticBatcher.Combine(scenery, cellSize: SceneryCell);

        var roads = GameObject.Create("Roads", cityRoot);
        roads.layer = CityShape.GroundLayer;
        LayRoad(roads.transform, StreetRoad, art, 0.01f);
        LayRoad(roads.transform, ServiceRoad, art, 0.01f);
        LayPavement(roads.transform, Pavement, art);
    }

    /// <summary>
    /// The blocks around the showroom and behind the service yard, set out by the city's street
    /// layout. None of them stands on the roads, the pavement or the sales points' ground.
    /// </summary>
    static void Around(Transform t, ArtMaterials art, CityDressing d, float left, float right, float front, float back, float yardLeft, float yardRight, float yardBack)
    {
        var behindYard = new Vector3(yardLeft - 30f, 0f, yardBack + 6f);
        float yardRow = yardRight - yardLeft + 60f;
        switch (d.layout)
        {
            case "boulevard":
                // Even rows set back behind a double line of trees, a square with a fountain on the left.
                var avenue = new StreetScenery.Row(setBack: 10f, minWidth: 10f, widthRange: 1.5f, doubleTrees: true);
                StreetScenery.Street(t, art.painted, behindYard, yardRow, 0f, 17, d, avenue, art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(left - 26f, 0f, front - 6f), 40f, 270f, 23, d, avenue, art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(right + 12f, 0f, back + 30f), 40f, 90f, 29, d, avenue, art.shadow);
                StreetScenery.Place(t, Square(d), art.painted, new Vector3(left - 16f, 0f, front + 6f));
                break;
            case "waterfront":
                // The left side opens onto a bay: a railed promenade with trees, the water beyond.
                StreetScenery.Street(t, art.painted, behindYard, yardRow, 0f, 17, d, new StreetScenery.Row(minWidth: 8f, widthRange: 8f), art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(right + 12f, 0f, back + 30f), 40f, 90f, 29, d, new StreetScenery.Row(), art.shadow);
                // Both end before the street behind the showroom, so the roads never run over them.
                float shore = back + 5f;
                StreetScenery.Place(t, MeshBuilder.Plane(160f, shore - front + 70f, Water), art.painted, new Vector3(left - 96f, -0.02f, (shore + front - 70f) / 2f));
                StreetScenery.Place(t, Promenade(d, shore - front + 30f), art.painted, new Vector3(left - 14f, 0f, (shore + front - 30f) / 2f));
                break;
            case "strip":
                // Wide resorts with gaps between them along the service road; an open lot by the showroom.
                var resorts = new StreetScenery.Row(setBack: 8f, gap: 7f, minWidth: 13f, widthRange: 8f);
                StreetScenery.Street(t, art.painted, behindYard, yardRow, 0f, 17, d, resorts, art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(right + 12f, 0f, back + 30f), 40f, 90f, 29, d, resorts, art.shadow);
                StreetScenery.Place(t, ParkingLot(30f, 40f), art.painted, new Vector3(left - 24f, 0f, front + 12f));
                break;
            default:
                StreetScenery.Street(t, art.painted, behindYard, yardRow, 0f, 17, d, new StreetScenery.Row(), art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(left - 12f, 0f, front - 6f), 40f, 270f, 23, d, new StreetScenery.Row(), art.shadow);
                StreetScenery.Street(t, art.painted, new Vector3(right + 12f, 0f, back + 30f), 40f, 90f, 29, d, new StreetScenery.Row(), art.shadow);
                break;
        }
    }

    /// <summary>A paved square with a round fountain and four benches.</summary>
    static Mesh Square(CityDressing d)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(14f, 0.1f, 16f), new Color(0.8f, 0.77f, 0.7f));
        b.AddCylinder(new Vector3(0, 0.4f, 0), 3f, 3f, 0.6f, 16, Shade(d.walls, 0.9f));
        b.AddCylinder(new Vector3(0, 0.72f, 0), 2.6f, 2.6f, 0.06f, 16, Water);
        b.AddCylinder(new Vector3(0, 1.6f, 0), 0.35f, 0.25f, 2f, 8, Shade(d.walls, 0.8f));
        b.AddCylinder(new Vector3(0, 2.7f, 0), 1f, 0.2f, 0.3f, 10, Shade(d.walls, 0.8f));
        b.Append(StreetScenery.Bench(), Matrix4x4.CreateTranslation(0f, 0.1f, -5.5f));
        b.Append(StreetScenery.Bench(), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0.1f, 5.5f));
        return b.ToMesh("square");
    }

    /// <summary>A promenade <paramref name="length"/> long along z with a sea wall, railing and the city's trees.</summary>
    static Mesh Promenade(CityDressing d, float length)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.08f, 0), new Vector3(8f, 0.16f, length), new Color(0.86f, 0.8f, 0.68f));
        b.AddBox(new Vector3(-4.2f, -0.3f, 0), new Vector3(0.6f, 0.9f, length), new Color(0.6f, 0.58f, 0.54f));
        b.AddBox(new Vector3(-4.1f, 1.1f, 0), new Vector3(0.08f, 0.08f, length), Frame);
        var tree = StreetScenery.Tree(d.street.tree, d.street.leaves, 1);
        for (float z = -length / 2f + 2f; z < length / 2f; z += 3f)
            b.AddBox(new Vector3(-4.1f, 0.65f, z), new Vector3(0.08f, 0.95f, 0.08f), Frame);
        for (float z = -length / 2f + 5f; z < length / 2f; z += 10f)
            b.Append(tree, Matrix4x4.CreateTranslation(-1.5f, 0.16f, z));
        return b.ToMesh("promenade");
    }

    /// <summary>An open car park <paramref name="width"/> × <paramref name="depth"/> with its bay lines and a tall lit sign.</summary>
    static Mesh ParkingLot(float width, float depth)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(width, 0.06f, depth), Shade(Tarmac, 0.8f));
        for (float z = -depth / 2f + 3f; z < depth / 2f; z += 3f)
            foreach (var x in new[] { -width / 4f, width / 4f })
                b.AddBox(new Vector3(x, 0.07f, z), new Vector3(5f, 0.01f, 0.15f), new Color(0.95f, 0.92f, 0.8f));
        b.AddBox(new Vector3(0, 4f, 0), new Vector3(0.6f, 8f, 0.6f), Frame);
        b.AddBox(new Vector3(0, 9.5f, 0), new Vector3(1f, 3.4f, 7f), Gold);
        b.AddBox(new Vector3(0, 9.5f, 0), new Vector3(1.1f, 2.6f, 6.2f), new Color(0.9f, 0.2f, 0.45f));
        return b.ToMesh("parking lot");
    }

    /// <summary>A road on the ground through its generator, in its own material so its texture repeat is its own.</summary>
    static void LayRoad(Transform parent, string name, ArtMaterials art, float lift)
    {
        var data = RoadPathData.Load(name);
        var go = GameObject.Create(name, parent);
        go.layer = parent.gameObject.layer;
        go.transform.localPosition = new Vector3(0f, lift, 0f);
        var material = new Material(ShaderKind.Lit, name: name) { mainTexture = art.road.mainTexture };
        go.AddComponent(new MeshRenderer(new Mesh(name), material));
        // Each of this city's roads has its own width.
        var generator = go.AddComponent(new PathMeshGenerator3D { path = data.ToPath(), tiling = 2f, roadWidth = data.width });
        generator.UpdateRoad();
    }

    /// <summary>
    /// The pavement through the flat-strip generator: the strip is laid in the x–y plane and the
    /// object tipped onto the ground, so the path's y is the world's z.
    /// </summary>
    static void LayPavement(Transform parent, string name, ArtMaterials art)
    {
        var data = RoadPathData.Load(name);
        var flat = new RoadPathData { name = data.name, spacing = data.spacing, width = data.width, surface = data.surface, anchors = Array.ConvertAll(data.anchors, a => new[] { a[0], a[2], 0f }) };
        var go = GameObject.Create(name, parent);
        go.layer = parent.gameObject.layer;
        go.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        go.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var material = new Material(ShaderKind.Lit, new Color(0.8f, 0.78f, 0.74f), name) { mainTexture = PavingTexture() };
        go.AddComponent(new MeshRenderer(new Mesh(name), material));
        go.AddComponent(new PathMeshGenerator2D { roadWidth = data.width, triangleLength = data.spacing, textureSpacing = 4f }).GeneratePathMesh(flat.ToPath());
    }

    static Texture2D PavingTexture()
    {
        var t = new Texture2D(16, 16, "paving");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x % 8 == 0 || y % 8 == 0 ? new Color(0.72f, 0.7f, 0.66f) : new Color(0.92f, 0.9f, 0.86f));
        t.Apply();
        return t;
    }

    /// <summary>The side walls, the back wall of glass between the door openings, and a fascia over it.</summary>
    static Mesh Walls(float width, float depth, Vector3[] pedestals, CityLayout layout, CityDressing dressing)
    {
        Color wall = dressing.walls, brand = dressing.brand;
        var b = new MeshBuilder();
        float hw = width / 2f, hd = depth / 2f, h = ShowroomModels.WallHeight;
        // The side walls are a low parapet: at full height the one nearest the camera hid the
        // entrance carpet's end of the showroom floor.
        const float side = 1.1f;
        b.AddBox(new Vector3(-hw, side / 2f, 0), new Vector3(0.4f, side, depth), wall);
        b.AddBox(new Vector3(hw, side / 2f, 0), new Vector3(0.4f, side, depth), wall);
        b.AddBox(new Vector3(-hw, 0.3f, 0), new Vector3(0.46f, 0.6f, depth), brand);
        b.AddBox(new Vector3(hw, 0.3f, 0), new Vector3(0.46f, 0.6f, depth), brand);
        b.AddBox(new Vector3(-hw, side, 0), new Vector3(0.5f, 0.12f, depth), brand);
        b.AddBox(new Vector3(hw, side, 0), new Vector3(0.5f, 0.12f, depth), brand);

        float centreX = (pedestals.Min(p => p.X) + pedestals.Max(p => p.X)) / 2f;
        var doors = pedestals.Select(p => p.X + layout.doorOffset[0] - centreX).OrderBy(x => x).ToList();
        float half = ShowroomModels.DoorWidth / 2f + 0.1f;
        float from = -hw;
        foreach (var x in doors.Append(hw + half))
        {
            float to = x - half;
            if (to - from > 0.05f)
            {
                // Low wall and glass between the openings.
                b.AddBox(new Vector3((from + to) / 2f, 0.45f, hd), new Vector3(to - from, 0.9f, 0.3f), wall);
                b.AddBox(new Vector3((from + to) / 2f, 2.2f, hd), new Vector3(to - from, 2.6f, 0.08f), dressing.glass);
            }
            if (x < hw)
            {
                b.AddBox(new Vector3(x - half, h / 2f, hd), new Vector3(0.2f, h, 0.3f), Frame);
                b.AddBox(new Vector3(x + half, h / 2f, hd), new Vector3(0.2f, h, 0.3f), Frame);
                b.AddBox(new Vector3(x, ShowroomModels.DoorHeight + 0.1f, hd), new Vector3(2f * half, 0.2f, 0.3f), Frame);
            }
            from = x + half;
        }
        b.AddBox(new Vector3(0, 3.95f, hd), new Vector3(width, 1.3f, 0.3f), wall);
        b.AddBox(new Vector3(0, h - 0.2f, hd), new Vector3(width + 0.6f, 1.1f, 0.6f), brand);
        b.AddBox(new Vector3(0, h - 0.72f, hd - 0.31f), new Vector3(width + 0.6f, 0.1f, 0.04f), Gold);
        return b.ToMesh("showroom walls");
    }
}
