using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>
/// Tells each sales point whether the main camera sees it, once per frame after the camera has
/// moved: a pedestal by its sign, a repair point by its stretch of service road. A sale or repair
/// makes its sound only while its point is on screen, so a busy city off to the side stays quiet.
/// </summary>
public sealed class SalesPointVisibility : GameBehaviour
{
    /// <summary>Half the size of the box around a sign or a road that must touch the view.</summary>
    public static readonly Vector3 SignExtents = new(1f, 1f, 1f), RoadExtents = new(1.5f, 0.5f, 3f);

    public PedestalController[] pedestals = Array.Empty<PedestalController>();
    public RepairPointController[] repairPoints = Array.Empty<RepairPointController>();

    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            foreach (var p in pedestals) if (p != null) p.signVisible = false;
            foreach (var r in repairPoints) if (r != null) r.roadVisible = false;
            return;
        }
        var view = camera.GetFrustum();
        foreach (var p in pedestals)
            if (p != null) p.signVisible = p.gameObject.activeInHierarchy && view.Intersects(new Bounds((p.signTransform ?? p.transform).position, SignExtents));
        foreach (var r in repairPoints)
            if (r != null) r.roadVisible = r.gameObject.activeInHierarchy && view.Intersects(new Bounds((r.leftRoad ?? r.transform).position, RoadExtents));
    }
}
