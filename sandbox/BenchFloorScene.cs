using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The machine's floor for a frame of this window: a lit ground plane and one line of text,
/// drawn through the same loop, renderer and interface as the game. Benchmarks of the city run
/// beside it in the same sitting, so a figure says how far the game is above what any frame costs.
/// </summary>
public static class BenchFloorScene
{
    public static void Build()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 12f, -40f);
        camGo.transform.LookAt(Vector3.Zero);
        camGo.AddComponent<Camera>();

        var ground = new GameObject("Ground");
        ground.AddComponent(new MeshRenderer(MeshBuilder.Plane(120f, 120f, new Color(0.3f, 0.33f, 0.36f)), new Material(ShaderKind.Lit, name: "Ground")));

        var canvasGo = GameObject.WithTransform<RectTransform>("Canvas");
        canvasGo.AddComponent<Canvas>();
        var line = GameObject.WithTransform<RectTransform>("Line", canvasGo.transform);
        var rt = (RectTransform)line.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(800f, 60f);
        rt.anchoredPosition = new Vector2(0f, -60f);
        var text = line.AddComponent<Text>();
        text.text = "The floor: a ground plane and a line of text";
        text.fontSize = 32;
    }
}
