using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Decides how many screen pixels one canvas unit covers. With a constant pixel size it is
/// <see cref="scaleFactor"/>; scaled with the screen it follows the reference resolution:
/// matching width (0) or height (1) or a logarithmic blend of the two,
/// 2^lerp(log2(w / refW), log2(h / refH), match), or the smaller (expand) or larger (shrink) of
/// the two ratios.
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    Vector2 referenceResolutionValue = new(800f, 600f);
    float matchValue;
    float scaleFactorValue = 1f;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution needs a positive width and height");
            referenceResolutionValue = value;
        }
    }

    /// <summary>0 matches the width, 1 the height; values outside are clamped.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set => matchValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The scale used in constant pixel size mode; at least 0.01.</summary>
    public float scaleFactor
    {
        get => scaleFactorValue;
        set => scaleFactorValue = float.IsNaN(value) ? 1f : MathF.Max(0.01f, value);
    }

    /// <summary>The screen size the scale is computed for; a scaler for an off-screen target may report another.</summary>
    protected virtual Vector2 ScreenSize => new(Screen.width, Screen.height);

    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactorValue;
        var screen = ScreenSize;
        // A minimised window has no area; keep the canvas usable rather than dividing by zero.
        if (!(screen.X > 0f) || !(screen.Y > 0f)) return 1f;
        float rx = screen.X / referenceResolutionValue.X, ry = screen.Y / referenceResolutionValue.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rx), MathF.Log2(ry), matchValue)),
        };
    }

    protected override void OnEnable() => gameObject.GetComponent<Canvas>()?.ForgetScaler();
    protected override void OnDestroy() => gameObject.GetComponent<Canvas>()?.ForgetScaler();
}
