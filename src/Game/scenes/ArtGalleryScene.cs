/*
 * Builds a viewing scene in one pass: a light, a fixed camera and a floor, then every model from
 * the car catalogue set out in a grid, all sharing one paint material.
 */
using System.Numerics;
using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>Every car and the city's props side by side on a plain floor, for judging the models by eye.</summary>
public static class ArtGalleryScene
{
    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.95f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 9f, -20f);
        camGo.transform.LookAt(new Vector3(0f, 0.5f, 2f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;

        var floor = new GameObject("Floor");
        floor.AddComponent(new MeshRenderer(MeshBuilder.Plane(80f, 60f, new Color(0.55f, 0.57f, 0.6f)), new Material(ShaderKind.Lit, name: "Floor")));

        var catalogue = CarCatalogue.Load(CarCatalogue.DefaultPath);
        var models = CarModels.BuildAll(catalogue);
        var carMaterial = new Material(ShaderKind.Lit, name: "Car paint");
        for (int i = 0; i < models.Length; i++)
        {
            var m = models[i];
            var go = new GameObject(m.name);
            // Five cars to a row, each row 6.5 nearer the camera. Car 7 gets row 1 and column 2,
            // so it stands at x 0, z -2.5.
            int row = i / 5, col = i % 5;
            var centre = new Vector3(-11f + col * 5.5f, 0f, 4f - row * 6.5f);
            go.transform.rotation = Rotation.Euler(0, 210f, 0);
            // Shifts the car along its own forward axis so that its centre, not its origin, lands
            // on the grid point. The rotation must be set first, since forward depends on it.
            go.transform.position = centre - go.transform.forward * m.centerOffset;
            go.AddComponent(new MeshRenderer(m.mesh, carMaterial));
        }
    }
}
