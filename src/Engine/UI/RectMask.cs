namespace Glintwhistle.Engine;

/// <summary>
/// Clips everything below this element to its own rect, with no graphic needed. Presses
/// outside the rect never reach the clipped children.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"RectMask on '{name}' needs a RectTransform");

    protected override void Awake() => _ = rectTransform;
}
