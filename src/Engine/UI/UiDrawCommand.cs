namespace Glintwhistle.Engine;

public enum UiDrawKind { Rect, Sprite, Text, PushClip, PopClip, Spotlight }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image with a fill amount below 1 is cut.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// One thing the UI asks the window to draw this frame, in screen pixels (origin top left, y down).
/// Commands are drawn in list order, so later ones cover earlier ones.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Rect rect;
    public Color color;
    /// <summary>Rounded corner radius in pixels for rects; 0 for square corners.</summary>
    public float cornerRadius;
    /// <summary>Outline thickness in pixels; 0 fills the rect.</summary>
    public float outline;
    public Sprite? sprite;
    public float fillAmount;
    /// <summary>0 stretches the sprite whole; above 0 the sprite is nine-sliced by its border, the border drawn at this many screen pixels per texture pixel.</summary>
    public float sliceScale;
    public FillMethod fillMethod;
    /// <summary>Rotation in degrees (clockwise on screen) about <see cref="pivot"/>, given as a fraction of the rect.</summary>
    public float rotation;
    public System.Numerics.Vector2 pivot;
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>The text's own font; null draws with the interface font.</summary>
    public Font? font;
    /// <summary>A spotlight's clear centre in viewport units of <see cref="rect"/> (y down).</summary>
    public System.Numerics.Vector2 spotlightCenter;
    /// <summary>A spotlight's inner (clear) and outer (full colour) radius, as fractions of the rect's height.</summary>
    public System.Numerics.Vector2 spotlightRadii;
}
