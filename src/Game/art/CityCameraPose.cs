using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Scenes;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The city's camera before anything moves it: orthographic, at the floor plan's pose over the
/// showroom, or over the service area when asked. A plain pose: a camera controller added later
/// takes the same camera over.
/// </summary>
public static class CityCameraPose
{
    /// <summary>Set by the desktop program's --view option: which area the city opens on.</summary>

    public static Camera Attach(GameObject cameraObject, CityLayout layout)
    {
        var camera = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = layout.camera.orthographicSize > 0 ? layout.camera.orthographicSize : 7.5f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = new Color(0.6f, 0.77f, 0.92f);
        camera.fogDensity = 0f;
        var pose = CityLayout.V(layout.camera.position);
        if (cameraObject.Session.Launch.StartOnService)
        {
            pose = ServicePose(layout);
            if (cameraObject.GetComponent<ServiceViewStart>() == null) cameraObject.AddComponent<ServiceViewStart>();
        }
        cameraObject.transform.position = pose;
        cameraObject.transform.eulerAngles = CityLayout.V(layout.camera.euler);
        return camera;
    }

    /// <summary>The showroom pose moved to the service area's row of the camera bounds.</summary>
    public static Vector3 ServicePose(CityLayout layout)
    {
        var shop = CityLayout.V(layout.camera.position);
        return new Vector3(shop.X, shop.Y, layout.camera.repairMinY);
    }
}
