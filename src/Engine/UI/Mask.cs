namespace Glintwhistle.Engine;

/// <summary>
/// Clips everything below this element to its rect (the viewport of a scroll list). The
/// graphic on the same object, if any, is drawn unless <see cref="showMaskGraphic"/> is off; it
/// still catches presses either way. Presses outside the rect never reach the
/// clipped children.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Mask on '{name}' needs a RectTransform");

    protected override void Awake() => _ = rectTransform;
}
