/*
 * Fills a 50 by 40 grid with boxes and cones that share two meshes and four materials, over a lit
 * ground plane. Build creates the whole scene in one pass and lists each piece with a
 * FieldSpinner, whose single Update turns them all every frame. An overlay shows the mesh count,
 * worked out from Rows and Columns.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>2000 small turning meshes in four materials, all in view: the renderer's frame-time benchmark.</summary>
public static class BenchMeshesScene
{
    public const int Columns = 50;
    public const int Rows = 40;

    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 40f, -44f);
        camGo.transform.LookAt(new Vector3(0f, 0f, -1f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;

        var ground = new GameObject("Ground");
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(120f, 120f, new Color(0.3f, 0.33f, 0.36f)), new Material(ShaderKind.Lit, name: "Ground")));

        var shapes = new[] { MeshBuilder.Box(0.8f), MeshBuilder.Cone(0.45f, 0.9f, 6) };
        var materials = new[]
        {
            new Material(ShaderKind.Lit, new Color(0.86f, 0.2f, 0.16f), "Red"),
            new Material(ShaderKind.Lit, new Color(0.16f, 0.5f, 0.88f), "Blue"),
            new Material(ShaderKind.Lit, new Color(0.98f, 0.78f, 0.16f), "Yellow"),
            new Material(ShaderKind.Emissive, new Color(0.3f, 0.85f, 0.5f), "Green glow"),
        };
        // Index 3 is the emissive entry of the array above, so reordering the materials would send
        // this value to another one.
        materials[3].SetFloat("_Emission", 0.3f);

        var field = new GameObject("Field");
        var spinner = field.AddComponent<FieldSpinner>();
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                int i = row * Columns + col;
                var go = GameObject.Create("Piece", field.transform);
                // The half-cell shift centres the grid on the origin: at a pitch of 1.25, x runs
                // from -30.625 to 30.625 and z from -24.375 to 24.375.
                go.transform.localPosition = new Vector3((col - Columns / 2f + 0.5f) * 1.25f, 0.45f, (row - Rows / 2f + 0.5f) * 1.25f);
                // Shapes alternate by column, and each box and cone pair shares a material. In row
                // 0, columns 0 and 1 take material 0 and columns 2 and 3 material 1; row 1 starts
                // at (25 + 1) % 4 = 2.
                go.AddComponent(new MeshRenderer(shapes[i % 2], materials[(i / 2 + row) % 4]));
                spinner.pieces.Add(go.transform);
            }

        new GameObject("Overlay").AddComponent<ShowcaseOverlay>().subtitle = $"{Rows * Columns} meshes, 4 materials";
    }
}
