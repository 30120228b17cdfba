using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// A road or pavement shape for the level editor: a chain of anchors joined by cubic Bezier
/// segments. Anchors stand at indices divisible by 3 with each segment's two control points
/// between them; a closed path keeps its closing segment's two controls at the end of the list
/// and ends that segment on point 0. The evenly spaced points and the road mesh arrays are
/// cached here so a running scene never samples the curve itself.
/// </summary>
public sealed class GeneratedPath
{
    public List<Vector3> points = new();
    public Vector3[] meshVertices = Array.Empty<Vector3>();
    public int[] meshTriangles = Array.Empty<int>();
    public Vector2[] meshUVs = Array.Empty<Vector2>();
    public bool autoUpdateCachedValues;
    public int cachedEvenlySpacedPointsSpacing = 1;
    public Vector3[] cachedEvenlySpacedPoints = Array.Empty<Vector3>();
    public bool isClosed;
    public bool autoSetControlPoints;

    /// <summary>The asset's name, used in the editor's log.</summary>
    public string name { get; set; } = nameof(GeneratedPath);

    /// <summary>
    /// Rebuilds the cached road mesh arrays of a path. The road mesh builder plugs itself in here;
    /// without one, refreshing the caches leaves the mesh arrays as they are.
    /// </summary>
    public Action<GeneratedPath>? meshBuilder { get; set; }

    public Vector3 this[int i] => points[i];

    public int NumPoints => points.Count;
    public int NumSegments => points.Count / 3;

    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (isClosed == value) return;
            isClosed = value;
            if (isClosed) Close();
            else Open();
        }
    }

    public bool AutoSetControlPoints
    {
        get => autoSetControlPoints;
        set
        {
            if (autoSetControlPoints == value) return;
            autoSetControlPoints = value;
            if (autoSetControlPoints) AutoSetAllControlPoints();
        }
    }

    public bool AutoUpdateCachedValues
    {
        get => autoUpdateCachedValues;
        set
        {
            if (autoUpdateCachedValues == value) return;
            autoUpdateCachedValues = value;
            if (autoUpdateCachedValues) UpdateCachedValues();
        }
    }

    /// <summary>Starts over with one segment two units long running along +x from <paramref name="centre"/>.</summary>
    public void Initialize(Vector3 centre)
    {
        points = new List<Vector3>
        {
            centre,
            centre + new Vector3(1f, 0.5f, 0f),
            centre + new Vector3(1f, -0.5f, 0f),
            centre + new Vector3(2f, 0f, 0f),
        };
    }

    public void AddSegment(Vector3 anchorPos)
    {
        if (isClosed)
        {
            AddSegmentBeforeClosingSegment(anchorPos);
            return;
        }
        var mirrored = 2f * points[^1] - points[^2];
        points.Add(mirrored);
        points.Add((mirrored + anchorPos) * 0.5f);
        points.Add(anchorPos);
        if (autoSetControlPoints) AutoSetAllAffectedControlPoints(NumPoints - 1);
    }

    // Appending after the closing controls would put the new anchor on a control index and break
    // every segment after it. On a loop the new anchor goes last in the chain instead: the last
    // anchor keeps its outgoing control, and the loop closes from the new anchor back to point 0.
    void AddSegmentBeforeClosingSegment(Vector3 anchorPos)
    {
        int lastAnchor = NumPoints - 3;
        var outgoing = points[lastAnchor + 1];
        var incoming = (outgoing + anchorPos) * 0.5f;
        var closingControl = 2f * anchorPos - incoming;
        points.InsertRange(lastAnchor + 2, new[] { incoming, anchorPos, closingControl });
        if (autoSetControlPoints) AutoSetAllAffectedControlPoints(lastAnchor + 3);
    }

    public void SplitSegment(Vector3 anchorPos, int segmentIndex)
    {
        int at = 3 * segmentIndex + 2;
        points.InsertRange(at, new[] { Vector3.Zero, anchorPos, Vector3.Zero });
        int newAnchor = 3 * segmentIndex + 3;
        if (autoSetControlPoints) AutoSetAllAffectedControlPoints(newAnchor);
        else AutoSetAnchorControlPoints(newAnchor);
    }

    /// <summary>Removes an anchor with its two controls; a loop keeps at least two segments, an open path one.</summary>
    public void DeleteSegment(int anchorIndex)
    {
        if (anchorIndex < 0 || anchorIndex >= NumPoints || anchorIndex % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(anchorIndex), anchorIndex, $"not an anchor of a path with {NumPoints} points");
        bool canDelete = NumSegments > 2 || (!isClosed && NumSegments > 1);
        if (!canDelete) return;

        if (anchorIndex == 0)
        {
            if (isClosed) points[^1] = points[2];
            points.RemoveRange(0, 3);
            return;
        }
        if (anchorIndex == NumPoints - 1 && !isClosed)
        {
            points.RemoveRange(anchorIndex - 2, 3);
            return;
        }
        points.RemoveRange(anchorIndex - 1, 3);
    }

    public Vector3[] GetPointsInSegment(int i)
        => new[] { points[3 * i], points[3 * i + 1], points[3 * i + 2], points[LoopIndex(3 * i + 3)] };

    public void MovePoint(int i, Vector3 pos)
    {
        float spacing = ResolveSpacing(-1f);
        var delta = pos - points[i];
        bool isControl = i % 3 != 0;
        if (!(isControl && autoSetControlPoints))
        {
            points[i] = pos;
            if (autoSetControlPoints) AutoSetAllAffectedControlPoints(i);
            else if (!isControl) MoveControlsWithAnchor(i, delta);
            else KeepOppositeControlCollinear(i, pos);
        }
        cachedEvenlySpacedPoints = CalculateEvenlySpacedPoints(spacing, 1f);
    }

    void MoveControlsWithAnchor(int anchor, Vector3 delta)
    {
        if (anchor + 1 < NumPoints || isClosed) points[LoopIndex(anchor + 1)] += delta;
        if (anchor - 1 >= 0 || isClosed) points[LoopIndex(anchor - 1)] += delta;
    }

    void KeepOppositeControlCollinear(int control, Vector3 pos)
    {
        bool beforeAnchor = (control + 1) % 3 == 0;
        int anchorIndex = beforeAnchor ? control + 1 : control - 1;
        int opposite = beforeAnchor ? control + 2 : control - 2;
        if (!(opposite >= 0 && opposite < NumPoints) && !isClosed) return;

        var anchor = points[LoopIndex(anchorIndex)];
        int o = LoopIndex(opposite);
        float dst = (anchor - points[o]).Length();
        var dir = SafeNormalize(anchor - pos);
        points[o] = anchor + dir * dst;
    }

    /// <summary>
    /// Points <paramref name="spacing"/> apart measured along the curve, starting with point 0 and
    /// ending with the last stored point. A spacing of exactly −1 means the cached spacing.
    /// </summary>
    public Vector3[] CalculateEvenlySpacedPoints(float spacing, float resolution = 1f)
    {
        spacing = ResolveSpacing(spacing);
        if (!(resolution > 0f) || float.IsInfinity(resolution))
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "the sampling resolution must be a positive number");

        var result = new List<Vector3> { points[0] };
        var previous = points[0];
        float travelled = 0f;
        for (int s = 0; s < NumSegments; s++)
        {
            var p = GetPointsInSegment(s);
            float controlNet = Vector3.Distance(p[0], p[1]) + Vector3.Distance(p[1], p[2]) + Vector3.Distance(p[2], p[3]);
            float estimatedLength = Vector3.Distance(p[0], p[3]) + controlNet * 0.5f;
            int divisions = (int)MathF.Ceiling(estimatedLength * resolution * 10f);
            float step = 1f / divisions;
            float t = 0f;
            while (t <= 1f)
            {
                t += step;
                var q = Bezier.EvaluateCubic(p[0], p[1], p[2], p[3], t);
                travelled += Vector3.Distance(previous, q);
                while (travelled >= spacing)
                {
                    float overshoot = travelled - spacing;
                    var newPoint = q + SafeNormalize(previous - q) * overshoot;
                    result.Add(newPoint);
                    travelled = overshoot;
                    previous = newPoint;
                }
                previous = q;
            }
        }
        result.Add(points[^1]);
        return result.ToArray();
    }

    float ResolveSpacing(float spacing)
    {
        if (spacing == -1f) spacing = cachedEvenlySpacedPointsSpacing;
        if (!(spacing > 0f) || float.IsInfinity(spacing))
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, $"path '{name}': the spacing of evenly spaced points must be a positive number");
        return spacing;
    }

    public void UpdateCachedValues()
    {
        Log.Info("Updating cached values at: " + name);
        cachedEvenlySpacedPoints = CalculateEvenlySpacedPoints(-1f, 1f);
        meshBuilder?.Invoke(this);
    }

    void Close()
    {
        points.Add(2f * points[^1] - points[^2]);
        points.Add(2f * points[0] - points[1]);
        if (!autoSetControlPoints) return;
        AutoSetAnchorControlPoints(0);
        AutoSetAnchorControlPoints(NumPoints - 3);
    }

    void Open()
    {
        points.RemoveRange(NumPoints - 2, 2);
        if (autoSetControlPoints) AutoSetStartAndEndControls();
    }

    internal void AutoSetAllAffectedControlPoints(int updatedAnchorIndex)
    {
        for (int k = updatedAnchorIndex - 3; k <= updatedAnchorIndex + 3; k += 3)
        {
            if ((k >= 0 && k < NumPoints) || isClosed) AutoSetAnchorControlPoints(LoopIndex(k));
        }
        AutoSetStartAndEndControls();
    }

    internal void AutoSetAllControlPoints()
    {
        for (int a = 0; a < NumPoints; a += 3) AutoSetAnchorControlPoints(a);
        AutoSetStartAndEndControls();
    }

    // Both controls lie on the line that bisects the directions to the neighbouring anchors,
    // each at half the distance to its neighbour, which keeps the curve smooth through the anchor.
    internal void AutoSetAnchorControlPoints(int anchorIndex)
    {
        var anchor = points[anchorIndex];
        var dir = Vector3.Zero;
        Span<float> distances = stackalloc float[2];
        if (anchorIndex - 3 >= 0 || isClosed)
        {
            var offset = points[LoopIndex(anchorIndex - 3)] - anchor;
            dir += SafeNormalize(offset);
            distances[0] = offset.Length();
        }
        if (anchorIndex + 3 < NumPoints || isClosed)
        {
            var offset = points[LoopIndex(anchorIndex + 3)] - anchor;
            dir -= SafeNormalize(offset);
            distances[1] = -offset.Length();
        }
        dir = SafeNormalize(dir);
        for (int side = 0; side < 2; side++)
        {
            int c = anchorIndex - 1 + 2 * side;
            if ((c >= 0 && c < NumPoints) || isClosed) points[LoopIndex(c)] = anchor + dir * distances[side] * 0.5f;
        }
    }

    internal void AutoSetStartAndEndControls()
    {
        if (isClosed) return;
        points[1] = (points[0] + points[2]) * 0.5f;
        points[NumPoints - 2] = (points[NumPoints - 1] + points[NumPoints - 3]) * 0.5f;
    }

    internal int LoopIndex(int i) => (i + NumPoints) % NumPoints;

    static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
