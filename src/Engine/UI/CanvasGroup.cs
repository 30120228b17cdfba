namespace Glintwhistle.Engine;

/// <summary>
/// Controls a whole branch of UI at once: <see cref="alpha"/> multiplies the colour of every
/// graphic below, <see cref="interactable"/> off disables every control below, and
/// <see cref="blocksRaycasts"/> off lets presses fall through the branch to whatever lies behind
/// it (other UI or the 3D scene). An invisible group (alpha 0) still catches presses unless it
/// stops blocking them. Nested groups combine: alphas multiply, and either flag off wins.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on <paramref name="t"/> and above it lets controls be used.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled && !g.interactable) return false;
        }
        return true;
    }
}
