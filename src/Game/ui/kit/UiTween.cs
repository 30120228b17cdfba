using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>The tweens the interface uses on rects and images. Each is targeted at the rect or image, so a new move replaces the old one.</summary>
public static class UiTween
{
    public static Tween MoveAnchored(RectTransform rect, Vector2 to, float seconds, Ease ease)
    {
        Tween.Kill(rect);
        return Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, seconds).SetEase(ease).SetTarget(rect);
    }

    public static Tween Fade(Graphic graphic, float alpha, float seconds)
    {
        Tween.Kill(graphic);
        return Tween.Fade(() => graphic.color.a, a => graphic.color = graphic.color with { a = a }, alpha, seconds).SetTarget(graphic);
    }

    public static void SetAlpha(Graphic graphic, float alpha) => graphic.color = graphic.color with { a = alpha };

    public static Tween Scale(Transform t, float to, float seconds, Ease ease) => t.TweenScale(new Vector3(to, to, 1f), seconds).SetEase(ease);

    public static Tween RotateZ(Transform t, float degrees, float seconds, Ease ease) => t.TweenLocalRotate(new Vector3(0, 0, degrees), seconds).SetEase(ease);
}
