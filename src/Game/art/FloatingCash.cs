using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A banknote picture that pops up over a sales point when it pays, rises and shrinks away. It is a
/// camera-facing quad in the world rather than a UI picture: buildings and cars in front hide it as
/// they should, it is drawn in the same instanced call as every other note, and nothing has to
/// project it onto the screen each frame.
/// </summary>
public sealed class FloatingCash : GameBehaviour
{
    public const float Duration = 1.2f;
    public const float Rise = 2.2f;

    static readonly Lazy<Mesh> quad = new(() => MeshBuilder.Quad(1.2f, 0.6f));

    Vector3 start;
    float age = float.MaxValue;

    public bool isShowing => age < Duration;

    public static FloatingCash Create(Transform parent, Material cashMaterial)
    {
        var go = GameObject.Create("Cash picture", parent);
        go.AddComponent(new MeshRenderer(quad.Value, cashMaterial));
        var cash = go.AddComponent<FloatingCash>();
        go.SetActive(false);
        return cash;
    }

    /// <summary>Shows the picture rising from <paramref name="worldPosition"/>.</summary>
    public void Show(Vector3 worldPosition)
    {
        start = worldPosition;
        age = 0f;
        gameObject.SetActive(true);
        Place();
    }

    public override void LateUpdate()
    {
        if (age >= Duration) return;
        age += Time.deltaTime;
        if (age >= Duration) { gameObject.SetActive(false); return; }
        Place();
    }

    void Place()
    {
        float t = age / Duration;
        // Pop in with a small overshoot, hold, then shrink away as it reaches the top.
        float grow = t < 0.15f ? Mathf.Lerp(0f, 1.15f, t / 0.15f) : t < 0.25f ? Mathf.Lerp(1.15f, 1f, (t - 0.15f) / 0.1f) : 1f;
        float fade = t > 0.75f ? 1f - (t - 0.75f) / 0.25f : 1f;
        transform.position = start + new Vector3(0, Rise * (1f - (1f - t) * (1f - t)), 0);
        transform.localScale = new Vector3(grow * fade * 1.4f);
        var cam = Camera.main;
        if (cam != null) transform.rotation = cam.transform.rotation;
    }
}
