using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// A road or pavement as the designers write it in data/roads/NAME.json: its name and anchors,
/// and, when they differ from the defaults, whether it loops, the sampling spacing, the strip width
/// and the surface. Control points are placed automatically so the curve runs smoothly through
/// every anchor.
/// </summary>
public sealed class RoadPathData : IDataFile
{
    public string name = "";
    [DataOptional] public bool closed;
    [DataOptional] public int spacing = 1;
    [DataOptional] public float width = 5f;
    /// <summary>"road" (tarmac with lines) or "pavement".</summary>
    [DataOptional] public string surface = "road";
    public float[][] anchors = Array.Empty<float[]>();

    /// <summary>The folder of road files inside the data folder.</summary>
    public const string Folder = "roads";

    /// <summary>Reads data/roads/<paramref name="name"/>.json.</summary>
    public static RoadPathData Load(string name) => DataFile.Shipped<RoadPathData>($"{Folder}/{name}.json");

    public void Validate(string file)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new DataFileException(file, "name", "must name the road");
        if (spacing < 1) throw new DataFileException(file, "spacing", $"must be a whole number of at least 1, not {spacing}");
        if (!(width > 0f) || float.IsInfinity(width)) throw new DataFileException(file, "width", $"must be a positive number, not {width}");
        if (surface is not ("road" or "pavement")) throw new DataFileException(file, "surface", $"must be \"road\" or \"pavement\", not \"{surface}\"");
        if (anchors.Length < 2) throw new DataFileException(file, "anchors", "needs at least two points");
        for (int i = 0; i < anchors.Length; i++)
        {
            var a = anchors[i];
            if (a == null || a.Length != 3 || a.Any(v => !float.IsFinite(v)))
                throw new DataFileException(file, $"anchors[{i}]", "must be three finite numbers [x, y, z]");
            if (i > 0 && Vector3.Distance(Anchor(a), Anchor(anchors[i - 1])) < 0.01f)
                throw new DataFileException(file, $"anchors[{i}]", "repeats the point before it");
        }
        if (closed && anchors.Length < 3) throw new DataFileException(file, "closed", "a looped road needs at least three anchors");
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
