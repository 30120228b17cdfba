namespace Glintwhistle.Engine;

/// <summary>A region of a texture used by UI images, with an optional nine-slice border in pixels.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    /// <summary>Region in texture pixels, origin at the top left.</summary>
    public Rect rect { get; }
    /// <summary>Nine-slice border: left, top, right, bottom in texture pixels; zero for a plain picture.</summary>
    public (float left, float top, float right, float bottom) border { get; }
    public string name { get; set; }

    public Sprite(Texture2D texture, Rect? rect = null, (float, float, float, float) border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.border = border;
        this.name = name ?? texture.name;
    }

    public bool IsSliced => border.left > 0 || border.top > 0 || border.right > 0 || border.bottom > 0;
}
