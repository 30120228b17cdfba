/*
 * Builds the showroom in one call, creating plain game objects that the engine then runs. Build
 * sets up the light and the camera, has BuildScenery make the static surroundings, places the
 * cars, calls BuildLamps and adds the overlay last. Colours mostly live in the meshes, so one
 * material can serve many differently coloured parts. Movement comes from components left on the
 * objects: a Turntable on each stand and a MaterialPulse on the arriving car.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Scenes;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>A small lit showroom: a tiled floor, walls, three cars turning on pedestals, a fourth materialising, lamps and a light.</summary>
public static class ShowcaseScene
{
    static readonly Color Tarmac = new(0.24f, 0.26f, 0.29f);
    static readonly Color Kerb = new(0.62f, 0.63f, 0.66f);
    static readonly Color Tile = new(0.7f, 0.71f, 0.72f);
    static readonly Color TileDark = new(0.55f, 0.58f, 0.62f);
    static readonly Color Wall = new(0.9f, 0.86f, 0.78f);
    static readonly Color Trim = new(0.14f, 0.36f, 0.62f);
    static readonly Color Pedestal = new(0.9f, 0.9f, 0.92f);
    static readonly Color PedestalRing = new(1f, 0.72f, 0.18f);

    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 6.2f, -13.5f);
        camGo.transform.LookAt(new Vector3(0f, 0.8f, 1.2f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.92f);

        BuildScenery();

        var paint = new[] { new Color(0.86f, 0.16f, 0.14f), new Color(0.12f, 0.45f, 0.85f), new Color(0.98f, 0.76f, 0.12f) };
        var xs = new[] { -5.2f, 0f, 5.2f };
        var carMaterial = new Material(ShaderKind.Lit, name: "Car paint");
        // The three stands share one mesh and one material. Cars share a material too, but each
        // has its own mesh, because the paint is part of it.
        var pedestalMesh = BuildPedestal();
        var pedestalMaterial = new Material(ShaderKind.Lit, name: "Pedestal");
        for (int i = 0; i < xs.Length; i++)
        {
            var stand = new GameObject($"Pedestal {i + 1}");
            stand.transform.position = new Vector3(xs[i], 0.15f, 1.2f);
            // Stands start at 35, 85 and 135 degrees and turn at 18, 22 and 26 degrees per second,
            // so the cars neither line up at the start nor keep step.
            stand.transform.rotation = Rotation.Euler(0, 35f + 50f * i, 0);
            stand.AddComponent(new MeshRenderer(pedestalMesh, pedestalMaterial));
            stand.AddComponent<Turntable>().degreesPerSecond = 18f + 4f * i;
            var car = GameObject.Create($"Car {i + 1}", stand.transform);
            // The car is a child of the stand and turns with it. Half the pedestal's height is
            // 0.15, so 0.16 holds the wheels just above its top face.
            car.transform.localPosition = new Vector3(0, 0.16f, 0);
            car.AddComponent(new MeshRenderer(ShowcaseCar.Build(paint[i], $"car {i + 1}"), carMaterial));
        }

        // A car arriving out of thin air shows the dissolve effect.
        var arriving = new GameObject("Arriving car");
        arriving.transform.position = new Vector3(-2.6f, 0.02f, -3.6f);
        arriving.transform.rotation = Rotation.Euler(0, 70f, 0);
        var dissolve = new Material(ShaderKind.Dissolve, name: "Arriving");
        arriving.AddComponent(new MeshRenderer(ShowcaseCar.Build(new Color(0.2f, 0.7f, 0.45f), "arriving car"), dissolve));
        var pulse = arriving.AddComponent<MaterialPulse>();
        // The pulse needs the same material the renderer was given, and this car has one of its
        // own so that the effect leaves the other cars alone.
        pulse.material = dissolve;
        pulse.from = 0f;
        pulse.to = 0.85f;
        pulse.period = 6f;

        BuildLamps();

        // ShowroomPreview finds this object by the name "Overlay" to remove it, so the two names
        // must change together.
        var ui = new GameObject("Overlay");
        ui.AddComponent<ShowcaseOverlay>();
    }

    /// <summary>
    /// Adds the parts under one root and with one material, then combines them. Tiles are spaced by
    /// their own size, 2.4 by 2.1, so they meet without gaps: x centres run from -8.4 to 8.4, and
    /// the floor ends at 9.6, just short of the side walls' inner faces at 9.625. The checker test
    /// compares with 0 because an odd negative sum leaves -1 in C#, not 1.
    /// </summary>
    static void BuildScenery()
    {
        var root = new GameObject("Scenery");
        var material = new Material(ShaderKind.Lit, name: "Scenery");
        void Part(string name, Mesh mesh, Vector3 at)
        {
            var go = GameObject.Create(name, root.transform);
            go.transform.localPosition = at;
            go.AddComponent(new MeshRenderer(mesh, material));
        }

        // The road lies at -0.02, level with the undersides of the tiles (0.03 - 0.05) and the
        // kerb (0.07 - 0.09).
        Part("Road", MeshBuilder.Plane(80f, 60f, Tarmac), new Vector3(0, -0.02f, 0));
        Part("Kerb", MeshBuilder.Box(new Vector3(20f, 0.18f, 0.4f), Kerb), new Vector3(0, 0.07f, -5.6f));
        // A checked floor of big tiles.
        for (int x = -4; x < 4; x++)
            for (int z = -2; z < 3; z++)
                Part("Tile", MeshBuilder.Box(new Vector3(2.4f, 0.1f, 2.1f), (x + z) % 2 == 0 ? Tile : TileDark), new Vector3(x * 2.4f + 1.2f, 0.03f, z * 2.1f - 0.1f));
        Part("Back wall", MeshBuilder.Box(new Vector3(19.5f, 4.2f, 0.35f), Wall), new Vector3(0, 2.1f, 5.4f));
        Part("Left wall", MeshBuilder.Box(new Vector3(0.35f, 4.2f, 11f), Wall), new Vector3(-9.8f, 2.1f, 0f));
        Part("Right wall", MeshBuilder.Box(new Vector3(0.35f, 4.2f, 11f), Wall), new Vector3(9.8f, 2.1f, 0f));
        // The trim's front face is at z = 5.15 and the back wall's at 5.225, so the trim stands
        // proud and the two faces do not share a plane.
        Part("Trim", MeshBuilder.Box(new Vector3(19.6f, 0.5f, 0.4f), Trim), new Vector3(0, 3.95f, 5.35f));
        Part("Sign", MeshBuilder.Box(new Vector3(6.5f, 1.1f, 0.2f), Trim), new Vector3(0, 3.1f, 5.15f));
        // Windows are 2.6 wide and 3.6 apart, which leaves 1.0 of wall between them, centred on x
        // = 0.
        for (int i = 0; i < 5; i++)
            Part("Window", MeshBuilder.Box(new Vector3(2.6f, 1.5f, 0.1f), new Color(0.45f, 0.62f, 0.78f)), new Vector3(-7.2f + i * 3.6f, 1.55f, 5.2f));
        // Combining comes last, once every part hangs under the root.
        StaticBatcher.Combine(root);
    }

    static Mesh BuildPedestal()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 2.3f, 2.2f, 0.3f, 36, Pedestal);
        // The ring is 0.08 wider in radius than the pedestal's base, so it shows as a band around
        // the foot.
        b.AddCylinder(new Vector3(0, -0.05f, 0), 2.38f, 2.38f, 0.12f, 36, PedestalRing);
        return b.ToMesh("pedestal");
    }

    static void BuildLamps()
    {
        var post = MeshBuilder.Cylinder(0.12f, 1.0f, 10, new Color(0.2f, 0.22f, 0.25f));
        var glow = MeshBuilder.Sphere(0.2f, 6, 12);
        var postMaterial = new Material(ShaderKind.Lit, name: "Bollard");
        var glowMaterial = new Material(ShaderKind.Emissive, name: "Bollard light");
        glowMaterial.SetColor("_BaseColor", new Color(1f, 0.85f, 0.45f));
        glowMaterial.SetFloat("_Emission", 0.9f);
        for (int i = 0; i < 6; i++)
        {
            // Half the post's height of 1.0 puts its foot on y = 0. The lamp's centre is then 0.12
            // above the post's top; with a radius of 0.2, the sphere sinks 0.08 into the post.
            var at = new Vector3(-8.5f + i * 3.4f, 0.5f, -5.0f);
            var bollard = new GameObject("Bollard");
            bollard.transform.position = at;
            bollard.AddComponent(new MeshRenderer(post, postMaterial));
            var lamp = GameObject.Create("Bollard light", bollard.transform);
            lamp.transform.localPosition = new Vector3(0, 0.62f, 0);
            lamp.AddComponent(new MeshRenderer(glow, glowMaterial));
        }
    }
}
