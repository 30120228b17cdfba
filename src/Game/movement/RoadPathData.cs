using System.Numerics;
using System.Text.Json;
using Glintwhistle.Engine;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// A road or pavement as the designers write it in data/roads/NAME.json: its anchors, whether it
/// loops, the sampling spacing and the strip width. Control points are placed automatically so
/// the curve runs smoothly through every anchor.
/// </summary>
public sealed class RoadPathData
{
    public string name = "";
    public bool closed;
    public int spacing = 1;
    public float width = 5f;
    /// <summary>"road" (tarmac with lines) or "pavement".</summary>
    public string surface = "road";
    public float[][] anchors = Array.Empty<float[]>();

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data", "roads");

    /// <summary>Reads data/roads/<paramref name="name"/>.json.</summary>
    public static RoadPathData Load(string name) => LoadFile(Path.Combine(Folder, name + ".json"));

    public static RoadPathData LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        if (!File.Exists(path)) throw new DataFileException(file, "(file)", $"there is no road file at {path}");
        return Parse(File.ReadAllText(path), file);
    }

    public static RoadPathData Parse(string json, string file)
    {
        RoadPathData? data;
        try { data = JsonSerializer.Deserialize<RoadPathData>(json, new JsonSerializerOptions { IncludeFields = true }); }
        catch (JsonException e) { throw new DataFileException(file, e.Path ?? "(root)", "is not valid JSON: " + e.Message); }
        if (data == null) throw new DataFileException(file, "(root)", "holds no road");
        if (string.IsNullOrWhiteSpace(data.name)) throw new DataFileException(file, "name", "must name the road");
        if (data.spacing < 1) throw new DataFileException(file, "spacing", $"must be a whole number of at least 1, not {data.spacing}");
        if (!(data.width > 0f) || float.IsInfinity(data.width)) throw new DataFileException(file, "width", $"must be a positive number, not {data.width}");
        if (data.surface is not ("road" or "pavement")) throw new DataFileException(file, "surface", $"must be \"road\" or \"pavement\", not \"{data.surface}\"");
        if (data.anchors == null || data.anchors.Length < 2) throw new DataFileException(file, "anchors", "needs at least two points");
        for (int i = 0; i < data.anchors.Length; i++)
        {
            var a = data.anchors[i];
            if (a == null || a.Length != 3 || a.Any(v => !float.IsFinite(v)))
                throw new DataFileException(file, $"anchors[{i}]", "must be three finite numbers [x, y, z]");
            if (i > 0 && Vector3.Distance(Anchor(a), Anchor(data.anchors[i - 1])) < 0.01f)
                throw new DataFileException(file, $"anchors[{i}]", "repeats the point before it");
        }
        if (data.closed && data.anchors.Length < 3) throw new DataFileException(file, "closed", "a looped road needs at least three anchors");
        return data;
    }

    /// <summary>The Bezier path through the anchors, its caches filled.</summary>
    public GeneratedPath ToPath()
    {
        var path = new GeneratedPath { name = name, cachedEvenlySpacedPointsSpacing = spacing };
        PathMeshGenerator3D.Attach(path);
        path.Initialize(Anchor(anchors[0]));
        path.MovePoint(3, Anchor(anchors[1]));
        path.AutoSetControlPoints = true;
        for (int i = 2; i < anchors.Length; i++) path.AddSegment(Anchor(anchors[i]));
        path.IsClosed = closed;
        path.UpdateCachedValues();
        return path;
    }

    /// <summary>The strip mesh of this road at its own width.</summary>
    public Mesh ToMesh() => ToMesh(ToPath());

    public Mesh ToMesh(GeneratedPath path) => RoadStrip.Build(path.cachedEvenlySpacedPoints, path.isClosed, width, flat: false, name);

    static Vector3 Anchor(float[] a) => new(a[0], a[1], a[2]);
}
