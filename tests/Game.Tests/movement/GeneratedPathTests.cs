/*
 * Checks a path of cubic Bézier segments: adding, closing, splitting, deleting and moving its
 * points, and resampling the curve at even spacing. The points form one flat list in which every
 * third index is an anchor and the two between are controls. An open path of n segments thus has
 * 3n + 1 points and a closed one 3n, the last two being the controls of the segment back to point
 * 0. Controls are either placed by hand or, with AutoSetControlPoints on, derived from the
 * anchors. Many tests build the path from Bend, copy its points, make one change and compare.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Movement;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Movement;

public class GeneratedPathTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>An open path of two segments through the anchors (0,0,0), (10,0,0) and (10,0,10).</summary>
    static GeneratedPath Bend(bool auto = false)
    {
        var path = new GeneratedPath
        {
            points = new List<Vector3> { V(0, 0, 0), V(3, 0, 0), V(7, 0, 0), V(10, 0, 0), V(10, 0, 3), V(10, 0, 7), V(10, 0, 10) },
        };
        // Set after the points, because switching it on computes the controls from the anchors
        // already in the list.
        path.AutoSetControlPoints = auto;
        return path;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Bezier_clamps_the_parameter_and_passes_through_its_ends()
    {
        Vector3 a = V(0, 0, 0), b = V(0, 4, 0), c = V(4, 4, 0), d = V(4, 0, 0);
        Near(a, Bezier.EvaluateCubic(a, b, c, d, -0.5f));
        Near(d, Bezier.EvaluateCubic(a, b, c, d, 1.7f));
        // At one half the cubic weights are 1/8, 3/8, 3/8, 1/8: x is (3·4 + 4) / 8 = 2 and y is
        // (3·4 + 3·4) / 8 = 3. The quadratic below uses 1/4, 1/2, 1/4.
        Near(V(2, 3, 0), Bezier.EvaluateCubic(a, b, c, d, 0.5f));
        Near(V(2, 2, 0), Bezier.EvaluateQuadratic(a, V(2, 4, 0), d, 0.5f));
    }

    [Fact]
    public void A_new_path_is_one_segment_and_closing_then_opening_restores_it()
    {
        var path = new GeneratedPath();
        path.Initialize(Vector3.Zero);
        Assert.Equal(new[] { V(0, 0, 0), V(1, 0.5f, 0), V(1, -0.5f, 0), V(2, 0, 0) }, path.points);
        Assert.Equal(1, path.NumSegments);
        var original = path.points.ToArray();

        // Closing adds two controls but no anchor, so 4 points become 6; opening again has to drop
        // exactly those two.
        path.IsClosed = true;
        Assert.Equal(6, path.NumPoints);
        Assert.Equal(2, path.NumSegments);
        Near(V(3, 0.5f, 0), path[4]);   // last control mirrored through the last anchor
        Near(V(-1, -0.5f, 0), path[5]); // first control mirrored through the first anchor
        // Segment 1 starts at index 3, so its fourth point would be index 6, which wraps round to
        // point 0.
        Assert.Equal(V(0, 0, 0), path.GetPointsInSegment(1)[3]);

        path.IsClosed = true; // same value: nothing is added again
        Assert.Equal(6, path.NumPoints);

        path.IsClosed = false;
        Assert.Equal(original, path.points);
    }

    [Fact]
    public void Switching_automatic_controls_to_its_current_value_changes_nothing()
    {
        var path = Bend();
        path.MovePoint(1, V(3, 2, 1)); // a hand-placed control automatic placement would move
        var before = path.points.ToArray();
        path.AutoSetControlPoints = false;
        Assert.Equal(before, path.points);
        path.AutoSetControlPoints = true;
        Assert.NotEqual(before, path.points);
    }

    [Fact]
    public void Adding_a_segment_mirrors_the_last_control_and_halves_towards_the_new_anchor()
    {
        var path = new GeneratedPath();
        path.Initialize(Vector3.Zero);
        path.AddSegment(V(6, 0, 0));
        Assert.Equal(7, path.NumPoints);
        // The last anchor doubled minus its control: 2·(2, 0, 0) - (1, -0.5, 0) = (3, 0.5, 0). The
        // next control is halfway from there to the new anchor (6, 0, 0), at (4.5, 0.25, 0).
        Near(V(3, 0.5f, 0), path[4]);
        Near(V(4.5f, 0.25f, 0), path[5]);
        Near(V(6, 0, 0), path[6]);
    }

    [Fact]
    public void Automatic_controls_sit_on_the_bisector_at_half_the_neighbour_distances()
    {
        var path = Bend(auto: true);
        // Middle anchor (10,0,0): neighbours 10 units away at -x and +z, so both controls lie on
        // the diagonal through it, 5 units away, on opposite sides.
        var diagonal = Vector3.Normalize(V(-1, 0, -1));
        // The diagonal is the direction to the previous anchor minus the direction to the next,
        // (-1, 0, 0) - (0, 0, 1), scaled to length 1. Control 2 lands near (6.46, 0, -3.54) and
        // control 4 near (13.54, 0, 3.54).
        Near(V(10, 0, 0) + diagonal * 5f, path[2]);
        Near(V(10, 0, 0) - diagonal * 5f, path[4]);
        // The end controls lie halfway between their anchor and the segment's other control.
        Near((path[0] + path[2]) * 0.5f, path[1]);
        Near((path[6] + path[4]) * 0.5f, path[5]);
    }

    [Fact]
    public void Closing_with_automatic_controls_smooths_the_joint_at_point_zero()
    {
        var path = Bend(auto: true);
        path.IsClosed = true;
        Assert.Equal(9, path.NumPoints);
        // Anchor 0 has neighbours (10,0,10) and (10,0,0): the controls either side are collinear with it.
        var before = path[8] - path[0];
        var after = path[1] - path[0];
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) < -0.9999f);
        // The two controls share a line but not a length: index 8 faces anchor 6, about 14.14
        // away, and gets 7.07, while index 1 faces anchor 3, 10 away, and gets 5.
        Assert.Equal(Vector3.Distance(path[0], path[6]) * 0.5f, before.Length(), 3);
        Assert.Equal(Vector3.Distance(path[0], path[3]) * 0.5f, after.Length(), 3);
    }

    [Fact]
    public void Adding_a_segment_to_a_loop_keeps_every_anchor_on_an_anchor_index()
    {
        var path = Bend();
        path.IsClosed = true;
        var kept = path.points.Take(7).ToArray(); // everything up to the old last anchor's outgoing control
        // The loop grows from 9 to 12 points with anchors at 0, 3, 6 and 9. Simply appending three
        // points after the closing controls would put the new anchor at index 11, where a control
        // belongs.
        path.AddSegment(V(0, 0, 10));

        Assert.Equal(12, path.NumPoints);
        Assert.Equal(4, path.NumSegments);
        Assert.Equal(kept, path.points.Take(7));
        Assert.Equal(V(0, 0, 10), path[9]);
        var closing = path.GetPointsInSegment(3);
        Assert.Equal(V(0, 0, 10), closing[0]);
        Assert.Equal(V(0, 0, 0), closing[3]);
        // The new anchor is smooth: its two controls are mirrored through it.
        Near(path[9], (path[8] + path[10]) * 0.5f);
    }

    [Fact]
    public void Splitting_places_the_new_anchor_and_gives_its_controls_positions()
    {
        var path = Bend();
        var untouched = path.points.ToArray();
        // Three points go in after the segment's first control: a control at 2, the anchor at 3
        // and a control at 4. The old points from index 2 on move up to index 5.
        path.SplitSegment(V(5, 0, -1), 0);

        Assert.Equal(10, path.NumPoints);
        Assert.Equal(V(5, 0, -1), path[3]);
        // A zero vector here would mean that the control was inserted as a blank and never placed.
        Assert.NotEqual(Vector3.Zero, path[2]);
        Assert.NotEqual(Vector3.Zero, path[4]);
        // Manual mode: only the new anchor's own controls are placed, the rest stays where it was.
        Assert.Equal(untouched[..2], path.points.Take(2));
        Assert.Equal(untouched[2..], path.points.Skip(5));
    }

    static GeneratedPath NewSegment() { var p = new GeneratedPath(); p.Initialize(Vector3.Zero); return p; }
    static GeneratedPath Closed(GeneratedPath p) { p.IsClosed = true; return p; }

    /// <summary>
    /// An anchor leaves together with two controls: indices 2 to 4 for the middle one, 4 to 6 at an
    /// open end, 5 to 7 for the last of the loop. An open path keeps at least one segment and a
    /// loop at least two. The expected points are written as a function of the points before, so no
    /// row repeats coordinates.
    /// </summary>
    public static TheoryData<string, Func<GeneratedPath>, int, Func<Vector3[], Vector3[]>> Deletions() => new()
    {
        // case, path, anchor to delete, expected points from the points before
        { "open single segment is kept", NewSegment, 0, b => b },
        { "closed two segments are kept", () => Closed(NewSegment()), 3, b => b },
        { "open last anchor", () => Bend(), 6, b => b[..4] },
        { "open middle anchor", () => Bend(), 3, b => new[] { b[0], b[1], b[5], b[6] } },
        // The first segment's second control becomes the closing segment's second control.
        { "closed anchor zero", () => Closed(Bend()), 0, b => b[3..8].Append(b[2]).ToArray() },
        { "closed last anchor", () => Closed(Bend()), 6, b => b[..5].Append(b[8]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void Deleting_removes_an_anchor_with_its_controls_but_never_the_last_segments(string @case, Func<GeneratedPath> make, int anchor, Func<Vector3[], Vector3[]> expected)
    {
        var path = make();
        var before = path.points.ToArray();
        path.DeleteSegment(anchor);
        Assert.True(expected(before).SequenceEqual(path.points), @case);
    }

    [Fact]
    public void Deleting_at_a_control_index_is_refused_without_losing_points()
    {
        var path = Bend();
        var before = path.points.ToArray();
        // Index 4 is a control and 9 lies past the end of 7 points; both must be turned down
        // before any point is removed.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.DeleteSegment(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.DeleteSegment(9));
        Assert.Equal(before, path.points);
        Assert.Throws<ArgumentOutOfRangeException>(() => path[7]);
    }

    [Fact]
    public void Moving_an_anchor_by_hand_carries_its_controls_even_across_the_loop_seam()
    {
        var path = Bend();
        path.IsClosed = true;
        var before = path.points.ToArray();
        var delta = V(1, 2, 3);
        path.MovePoint(0, before[0] + delta);
        Assert.Equal(before[0] + delta, path[0]);
        Assert.Equal(before[1] + delta, path[1]);
        // In a loop of 9 points the control before anchor 0 is index 8, so the neighbour at -1 has
        // to wrap round. Both controls shift by the same offset, which keeps the shape of the
        // joint.
        Assert.Equal(before[8] + delta, path[8]);
        Assert.Equal(before[2..8], path.points.Skip(2).Take(6));
    }

    [Fact]
    public void Moving_a_control_by_hand_turns_the_opposite_control_and_keeps_its_length()
    {
        var path = Bend();
        var anchor = path[3];
        // Control 4 starts 3 units from the anchor and must stay at 3, although control 2 is
        // dragged to about 2.83 units away; only the direction follows.
        float oppositeLength = Vector3.Distance(anchor, path[4]);
        path.MovePoint(2, anchor + V(-2, 0, -2));

        var opposite = path[4] - anchor;
        Assert.Equal(oppositeLength, opposite.Length(), 4);
        Near(Vector3.Normalize(V(2, 0, 2)), Vector3.Normalize(opposite));
    }

    [Fact]
    public void With_automatic_controls_a_control_will_not_move_but_the_cache_still_refreshes()
    {
        var path = Bend(auto: true);
        var before = path.points.ToArray();
        Assert.Empty(path.cachedEvenlySpacedPoints);

        // Index 4 is a control, so the move itself is ignored. The cache was empty until now, so
        // finding it filled shows that the call still refreshed it, at the default spacing of 1.
        path.MovePoint(4, V(50, 50, 50));

        Assert.Equal(before, path.points);
        Assert.Equal(path.CalculateEvenlySpacedPoints(1), path.cachedEvenlySpacedPoints);
    }

    [Fact]
    public void Moving_an_anchor_with_automatic_controls_re_places_its_neighbourhood()
    {
        var path = Bend(auto: true);
        path.MovePoint(6, V(20, 0, 10));
        var expected = Bend();
        expected.MovePoint(6, V(20, 0, 10));
        // Switching on after the move places all the controls from scratch, so the partial update
        // in the first path has to give exactly the same points as a full one.
        expected.AutoSetControlPoints = true;
        Assert.Equal(expected.points, path.points);
    }

    [Fact]
    public void Evenly_spaced_points_on_a_straight_path_fall_on_whole_spacings()
    {
        var path = new GeneratedPath();
        path.points = new List<Vector3> { V(0, 0, 0), V(2, 0, 0), V(8, 0, 0), V(10, 0, 0) };
        var even = path.CalculateEvenlySpacedPoints(2.5f);

        Assert.Equal(V(0, 0, 0), even[0]);
        Assert.Equal(V(10, 0, 0), even[^1]);
        var inner = even[1..^1];
        Assert.Equal(4, inner.Length); // 2.5, 5, 7.5 and 10 (the last one may sit right on the end)
        // The controls at 2 and 8 make x run unevenly: a quarter of the way through the parameter
        // it is 2.125, not 2.5. Samples at equal parameter steps would therefore miss this
        // tolerance.
        for (int i = 0; i < inner.Length; i++) Near(V(2.5f * (i + 1), 0, 0), inner[i], 0.02f);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 2f)]
    public void Evenly_spaced_points_on_a_bend_keep_their_spacing(float spacing, float resolution)
    {
        var path = Bend(auto: true);
        path.IsClosed = true;
        var even = path.CalculateEvenlySpacedPoints(spacing, resolution);

        Assert.Equal(path[0], even[0]);
        Assert.Equal(path[path.NumPoints - 1], even[^1]); // a loop ends on its last closing control
        // Neighbours are spacing apart along the curve; their straight-line gap is a little less on bends.
        for (int i = 1; i < even.Length - 1; i++)
        {
            // The loop stops short of the final point, since the gap before it is only whatever
            // length is left over.
            float gap = Vector3.Distance(even[i - 1], even[i]);
            Assert.InRange(gap, spacing * 0.95f, spacing * 1.001f);
        }
    }

    [Fact]
    public void Spacing_minus_one_means_the_cached_spacing_and_non_positive_spacings_are_refused()
    {
        var path = Bend();
        path.cachedEvenlySpacedPointsSpacing = 2;
        Assert.Equal(path.CalculateEvenlySpacedPoints(2f), path.CalculateEvenlySpacedPoints(-1f));

        Assert.Throws<ArgumentOutOfRangeException>(() => path.CalculateEvenlySpacedPoints(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.CalculateEvenlySpacedPoints(-2f));
        // NaN fails every comparison, so a plain check for spacing <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.CalculateEvenlySpacedPoints(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.CalculateEvenlySpacedPoints(1f, -1f));

        path.cachedEvenlySpacedPointsSpacing = 0;
        var before = path.points.ToArray();
        // Moving a point also refreshes the cache, which uses the spacing of 0 and throws; the
        // anchor must still be in its old place afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.MovePoint(3, V(5, 5, 5)));
        Assert.Equal(before, path.points);
    }

    [Fact]
    public void A_curve_shorter_than_the_spacing_still_yields_its_two_ends()
    {
        var path = new GeneratedPath();
        path.Initialize(V(1, 2, 3));
        // Initialize puts the anchors at the given point and 2 units further along x. A spacing of
        // 50 leaves no room for inner samples, so only those two remain.
        Assert.Equal(new[] { V(1, 2, 3), V(3, 2, 3) }, path.CalculateEvenlySpacedPoints(50f));
    }

    [Fact]
    public void Refreshing_the_caches_logs_resamples_and_asks_for_a_new_mesh()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        var path = Bend();
        path.name = "ServiceRoad";
        int meshBuilds = 0;
        path.meshBuilder = p => { meshBuilds++; p.meshTriangles = new[] { 0, 1, 2 }; };

        path.AutoUpdateCachedValues = true;
        // Setting the same value again must not refresh a second time, which is why one mesh build
        // is expected below.
        path.AutoUpdateCachedValues = true;

        Assert.Equal(1, meshBuilds);
        Assert.True(log.Contains("Updating cached values at: ServiceRoad"));
        Assert.Equal(path.CalculateEvenlySpacedPoints(1), path.cachedEvenlySpacedPoints);
        Assert.Equal(new[] { 0, 1, 2 }, path.meshTriangles);
    }

    [Fact]
    public void A_path_round_trips_through_its_saved_fields()
    {
        var path = Bend(auto: true);
        path.IsClosed = true;
        path.cachedEvenlySpacedPointsSpacing = 3;
        // Closing adds two points, so a load that ran that setter over the saved points would give
        // 11 instead of 9. The saved state has to come back as it was stored.
        var copy = JsonFields.FromJson<GeneratedPath>(JsonFields.ToJson(path))!;
        Assert.Equal(path.points, copy.points);
        Assert.True(copy.IsClosed);
        Assert.True(copy.AutoSetControlPoints);
        Assert.Equal(3, copy.cachedEvenlySpacedPointsSpacing);
    }
}
