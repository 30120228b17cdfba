using System.Numerics;

namespace Glintwhistle.Game.City;

/// <summary>What the upgrade arrow over a sales point shows; the city scene draws it from this.</summary>
public sealed class UpgradeArrow
{
    public enum Picture { Single, Double }

    public bool Visible { get; internal set; }
    public Picture Sprite { get; internal set; } = Picture.Single;
    /// <summary>1 points up (a level-up is affordable), −1 down (the point itself can be bought).</summary>
    public float VerticalScale { get; internal set; } = 1;
    public Vector2 AnchoredPosition { get; internal set; } = new(0, 5);
    /// <summary>How often the sprite was changed; the picture is only assigned when it differs.</summary>
    public int SpriteChanges { get; internal set; }

    internal void Show(Picture picture, float verticalScale)
    {
        if (Sprite != picture) { Sprite = picture; SpriteChanges++; }
        VerticalScale = verticalScale;
    }
}
