/*
 * Loads the floor plan and the dressing file on first use, keeps both in static fields, and holds
 * the rules a floor plan must meet. CityLayout.Validate calls Check, which works in two stages:
 * Points and Vec first make sure the points have three finite numbers and turn them into vectors,
 * then the rest compares those vectors with the distances and poses used by the city's code. The
 * first broken rule throws a DataFileException, so later rules lean on what earlier ones have
 * proved.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// Reads the shared city floor plan and the per-city dressing, and refuses a plan that breaks the
/// fixed points the city code relies on, naming the file, the field and the reason.
/// </summary>
public static class CityLayoutLoader
{
    public const string LayoutFile = "layouts/city.json";
    public const string DressingFile = "layouts/dressing.json";
    /// <summary>How far a sales point may lie off the middle of its close-up and still be framed.</summary>
    public const float CloseUpTolerance = 1.5f;
    /// <summary>Queue places reach this far behind the first: 11 customers, one being served, the jitter.</summary>
    public const float LongestQueueDepth = 12.3f;

    // Read once from the shipped data and never changed after, so games side by side share it.
    static CityLayout? shipped;
    static CityDressingFile? shippedDressing;

    /// <summary>
    /// The first read loads the plan and later reads return that same object, so a caller that
    /// wrote to it would change it for the others too. If loading throws, the field stays null and
    /// the next read tries again.
    /// </summary>
    public static CityLayout Shipped => shipped ??= DataFile.Shipped<CityLayout>(LayoutFile);
    public static CityDressingFile ShippedDressing => shippedDressing ??= DataFile.Shipped<CityDressingFile>(DressingFile);

    /// <summary>The fixed points a floor plan must keep; <see cref="CityLayout.Validate"/> runs it.</summary>
    internal static void Check(CityLayout l, string path)
    {
        var pedestals = Points(path, "pedestals", l.pedestals, CityShape.PointsPerKind);
        var repairs = Points(path, "repairPoints", l.repairPoints, CityShape.PointsPerKind);
        Vec(path, "doorOffset", l.doorOffset);
        Vec(path, "signOffset", l.signOffset);
        Vec(path, "roadOffset", l.roadOffset);
        Vec(path, "toolboxOffset", l.toolboxOffset);
        var entrance = Vec(path, "entrance", l.entrance);
        var promotion = Vec(path, "promotionSign", l.promotionSign);
        var desk = Vec(path, "managerDesk", l.managerDesk);
        Points(path, "bollardOffsets", l.bollardOffsets, -1);
        // At least two points each, because the leg checks below read walk[^2] and road[1] without
        // looking at the length.
        var walk = Points(path, "path", l.path, -2);
        var road = Points(path, "carRepairPath", l.carRepairPath, -2);
        Vec(path, "camera.position", l.camera.position);
        Vec(path, "camera.euler", l.camera.euler);

        if (l.carpetLength != CarpetBlock.Length) throw new DataFileException(path, "carpetLength", $"is {l.carpetLength}; the carpet ripple and fence wave are timed for {CarpetBlock.Length}");
        if (l.roadLength != RepairPointController.RoadLength) throw new DataFileException(path, "roadLength", $"is {l.roadLength}; the road ripple is measured over {RepairPointController.RoadLength}");
        // Written as !(x > 0) so that NaN, which fails such a comparison, is refused along with
        // zero and negative numbers.
        if (!(l.pedestalRadius > 0)) throw new DataFileException(path, "pedestalRadius", "must be above 0");
        if (!(l.carpetWidth > 0)) throw new DataFileException(path, "carpetWidth", "must be above 0");
        if (!(l.camera.orthographicSize > 0)) throw new DataFileException(path, "camera.orthographicSize", "must be above 0");

        for (int i = 0; i < pedestals.Length; i++)
        {
            var p = pedestals[i];
            // Exact equality, because the queue and carpet ends further down are worked out from
            // pedestals[0].Z for the whole row.
            if (p.Z != pedestals[0].Z) throw new DataFileException(path, $"pedestals[{i}]", "must stand in one row (the same z as the first): the showroom camera has one depth");
            // This also makes the pedestals rise in x, so that [0] and [^1] can stand for the two
            // ends of the row below. With a radius of 2 and a carpet 3 wide, neighbours need at
            // least 2 * 2 + 3 = 7 units.
            if (i > 0 && p.X - pedestals[i - 1].X < 2 * l.pedestalRadius + l.carpetWidth)
                throw new DataFileException(path, $"pedestals[{i}]", "is too close to the pedestal before it for its carpet and queue");
            // The camera moves along with the pedestal's x, so x cancels out and the height and
            // depth of the pedestal decide the result. At y = 0, z = -8 the target lies (-3, -2.1,
            // 12) from the camera.
            float offView = OffCloseUp(new Vector3(p.X + 3f, 3f, -20f), p + new Vector3(0f, 0.9f, 0f));
            if (offView > CloseUpTolerance) throw new DataFileException(path, $"pedestals[{i}]", $"lies {offView:F1} units off its close-up view from ({p.X + 3}, 3, -20); pedestals belong near z = -8");
            var worker = p + LevelController.SalesWorkerOffset;
            // The footprint is tested as a square, edge included: the worker counts as inside when
            // both distances are within the radius, so standing clear on one axis is enough.
            if (MathF.Abs(worker.X - p.X) <= l.pedestalRadius && MathF.Abs(worker.Z - p.Z) <= l.pedestalRadius)
                throw new DataFileException(path, "pedestalRadius", $"puts the sales worker of pedestal {i} inside the pedestal");
        }
        for (int i = 0; i < repairs.Length; i++)
        {
            var r = repairs[i];
            if (r.Z != repairs[0].Z) throw new DataFileException(path, $"repairPoints[{i}]", "must stand in one row (the same z as the first)");
            if (i > 0 && r.X - repairs[i - 1].X < 10f) throw new DataFileException(path, $"repairPoints[{i}]", "is closer than 10 units to the repair point before it; the lanes and exit turns overlap");
            // The same test with the service pose: at y = 0, z = 42 the target lies (-6, -3.8, 22)
            // from the camera.
            float offView = OffCloseUp(new Vector3(r.X + 6f, 5f, 20f), r + new Vector3(0f, 1.2f, 0f));
            if (offView > CloseUpTolerance) throw new DataFileException(path, $"repairPoints[{i}]", $"lies {offView:F1} units off its close-up view from ({r.X + 6}, 5, 20); repair points belong near z = 42");
        }

        var tutorial = TutorialSteps.Shipped;
        if (Vector3.Distance(promotion, tutorial.promotion.Spot) > 0.01f)
            throw new DataFileException(path, "promotionSign", $"must be at {tutorial.promotion.Spot}, where the promotion tutorial points ({TutorialSteps.FileName})");
        // The tutorial's spot is compared with a point 1 unit above the desk, and half a unit of
        // play is allowed.
        if (Vector3.Distance(desk + new Vector3(0f, 1f, 0f), tutorial.manager.Spot) > 0.5f)
            throw new DataFileException(path, "managerDesk", $"must be under {tutorial.manager.Spot}, where the manager tutorial points ({TutorialSteps.FileName})");

        float pavementZ = walk[^1].Z;
        if (walk[^2].Z != pavementZ || walk[^1].X <= walk[^2].X) throw new DataFileException(path, "path", "must end with a leg along +x past the pedestals");
        if (walk[^1].X < pedestals[^1].X + 2.3f) throw new DataFileException(path, "path", "must run past the last pedestal's queue so customers can walk on");
        if (walk[0].X > pedestals[0].X + 1.7f) throw new DataFileException(path, "path", "must start before the first pedestal's queue");
        // For a row at z = -8 the longest queue ends at -8 - 5 - 12.3 = -25.3, and a carpet that
        // starts 2 units out and is 14 long ends at -24. The pavement must run below the smaller
        // of the two, here -25.3.
        float queueEnd = pedestals[0].Z - 5f - LongestQueueDepth;
        float carpetEnd = pedestals[0].Z - l.carpetStart - l.carpetLength;
        if (pavementZ >= MathF.Min(queueEnd, carpetEnd)) throw new DataFileException(path, "path", $"runs at z = {pavementZ}; it must lie in front of the carpets and the longest queue (below z = {MathF.Min(queueEnd, carpetEnd)})");
        if (MathF.Abs(entrance.Z - walk[0].Z) > 0.5f || MathF.Abs(entrance.X - walk[0].X) > CarpetBlock.Length)
            throw new DataFileException(path, "entrance", "must lie where the pavement path starts");

        if (road[1].Z != road[0].Z || road[1].X <= road[0].X) throw new DataFileException(path, "carRepairPath", "must start with a leg along +x (cars appear facing +x)");
        if (road[0].X > repairs[0].X - 31f) throw new DataFileException(path, "carRepairPath", $"starts at x = {road[0].X}; cars need 31 units of run-up before the first repair lane (x <= {repairs[0].X - 31})");
        // For lifts at z = 42 the road belongs at 42 - 18.25 = 23.75, and anything from 22.75 to
        // 24.75 passes.
        if (MathF.Abs(road[0].Z - (repairs[0].Z - 18.25f)) > 1f) throw new DataFileException(path, "carRepairPath", $"runs at z = {road[0].Z}; the repaired cars rejoin the road at z = {repairs[0].Z - 18.25f}");

        var cam = l.camera;
        if (cam.shopMinX > pedestals[0].X || cam.shopMaxX < pedestals[^1].X) throw new DataFileException(path, "camera.shopMinX", "the showroom bounds must reach the first and the last pedestal");
        if (cam.repairMinX > repairs[0].X || cam.repairMaxX < repairs[^1].X) throw new DataFileException(path, "camera.repairMinX", "the service bounds must reach the first and the last repair point");
    }

    /// <summary>How far <paramref name="target"/> lies from the middle of a close-up from <paramref name="camera"/> (Euler 10, −15, 0).</summary>
    static float OffCloseUp(Vector3 camera, Vector3 target)
    {
        var look = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(10f, -15f, 0f));
        var to = target - camera;
        // Dot gives how far along the view line the target lies; taking that part away leaves the
        // sideways distance, so being nearer or farther along the line changes nothing. This needs
        // look to have length 1.
        return (to - look * Vector3.Dot(to, look)).Length();
    }

    static Vector3 Vec(string path, string field, float[]? value)
    {
        // Must come before CityLayout.V, which reads indexes 0 to 2 without checking.
        if (value == null || value.Length != 3) throw new DataFileException(path, field, "must be a point [x, y, z]");
        foreach (var v in value)
            if (!float.IsFinite(v)) throw new DataFileException(path, field, "must hold finite numbers");
        return CityLayout.V(value);
    }

    /// <summary>A list of points: exactly <paramref name="count"/>, or at least −count when negative.</summary>
    static Vector3[] Points(string path, string field, float[][]? list, int count)
    {
        // A missing list counts as 0 points, which the minimums refuse before list is indexed.
        // With count = -2, one point fails because 1 < 2, while two or more pass.
        int n = list?.Length ?? 0;
        if (count >= 0 && n != count) throw new DataFileException(path, field, $"has {n} points; a city has exactly {count}");
        if (count < 0 && n < -count) throw new DataFileException(path, field, $"has {n} points; it needs at least {-count}");
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = Vec(path, $"{field}[{i}]", list![i]);
        return points;
    }
}
