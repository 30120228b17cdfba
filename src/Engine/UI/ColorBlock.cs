namespace Glintwhistle.Engine;

/// <summary>The tints a control gives its target graphic in each state, faded over <see cref="fadeDuration"/> real seconds.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
