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

    bool interactableValue = true;

    /// <summary>
    /// Counts every change that can alter <see cref="AllowsInteraction"/> for some control (a
    /// group's flag, a group switched on or off, or any object moving to another parent), so a
    /// control only walks its ancestors again when one happened.
    /// </summary>
    internal static int GateVersion(GameLoop loop) => loop.gateChanges + loop.hierarchyVersion;

    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue == value) return; interactableValue = value; Loop.gateChanges++; }
    }

    protected override void OnEnable() => Loop.gateChanges++;
    protected override void OnDisable() => Loop.gateChanges++;
    bool blocksValue = true;

    public bool blocksRaycasts
    {
        get => blocksValue;
        set { if (blocksValue == value) return; blocksValue = value; InterfaceChanged(); }
    }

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
