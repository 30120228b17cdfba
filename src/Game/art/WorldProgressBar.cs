using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A sale's or repair's progress as a bar floating over its sales point and facing the camera:
/// a dark frame with a fill that grows from the left. Bars of one colour share their meshes.
/// </summary>
public sealed class WorldProgressBar : GameBehaviour
{
    public const float Width = 2.4f, Height = 0.32f;

    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Color, Mesh> fills = new();
    static readonly Lazy<Mesh> frame = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, 0.02f), new Vector3(Width + 0.12f, Height + 0.12f, 0.02f), new Color(0.1f, 0.11f, 0.13f));
        b.AddBox(new Vector3(0, 0, 0.005f), new Vector3(Width, Height, 0.01f), new Color(0.85f, 0.86f, 0.88f));
        return b.ToMesh("progress frame");
    });

    Transform? fill;
    SteadyRotation facing;
    float amount;

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float fillAmount
    {
        get => amount;
        set
        {
            amount = Math.Clamp(value, 0f, 1f);
            var scale = new Vector3(amount, 1f, 1f);
            if (fill != null && fill.localScale != scale) fill.localScale = scale;
        }
    }

    public static WorldProgressBar Create(Transform parent, Vector3 localPosition, Color fillColour, Material material)
    {
        var go = GameObject.Create("Progress bar", parent);
        go.transform.localPosition = localPosition;
        go.AddComponent(new MeshRenderer(frame.Value, material));
        var bar = go.AddComponent<WorldProgressBar>();
        var f = GameObject.Create("Fill", go.transform);
        f.transform.localPosition = new Vector3(-Width / 2f, 0, 0);
        f.AddComponent(new MeshRenderer(FillMesh(fillColour), material));
        bar.fill = f.transform;
        bar.fillAmount = 0f;
        return bar;
    }

    static Mesh FillMesh(Color colour)
    {
        if (fills.TryGetValue(colour, out var mesh)) return mesh;
        var b = new MeshBuilder();
        // Pivot at the left end so scaling x grows the bar rightwards.
        b.AddBox(new Vector3(Width / 2f, 0, -0.005f), new Vector3(Width, Height - 0.06f, 0.01f), colour);
        return fills.GetOrAdd(colour, b.ToMesh("progress fill"));
    }

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) facing.Turn(transform, cam.transform.rotation);
    }
}
