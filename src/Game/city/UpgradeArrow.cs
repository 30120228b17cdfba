using Glintwhistle.Engine;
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

    /// <summary>Seconds of one glide, up or down.</summary>
    public const float GlideSeconds = 1f;
    float phase;

    internal void Show(Picture picture, float verticalScale)
    {
        if (Sprite != picture) { Sprite = picture; SpriteChanges++; }
        VerticalScale = verticalScale;
    }

    /// <summary>Starts the bounce again from its low point.</summary>
    internal void StartBounce(Vector2 low)
    {
        phase = 0f;
        AnchoredPosition = low;
    }

    /// <summary>
    /// Steps the bounce by <paramref name="deltaTime"/>: an eased glide up to
    /// <paramref name="high"/>, then down to <paramref name="low"/>, round and round. Stepped by
    /// its owner rather than by nested glides: twenty arrows bouncing for hours would otherwise
    /// make a glide object every second each.
    /// </summary>
    internal void Bounce(float deltaTime, Vector2 low, Vector2 high)
    {
        phase += deltaTime;
        if (phase >= 2f * GlideSeconds) phase %= 2f * GlideSeconds;
        bool rising = phase < GlideSeconds;
        float t = (rising ? phase : phase - GlideSeconds) / GlideSeconds;
        float eased = Easing.Evaluate(Ease.SineInOut, t);
        AnchoredPosition = rising ? Vector2.Lerp(low, high, eased) : Vector2.Lerp(high, low, eased);
    }
}
