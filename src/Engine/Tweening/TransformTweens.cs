/*
 * Extension methods that turn a transform, an end value and a duration in seconds into a call to
 * Tween.ForTransform. The axis argument is -1 to drive the whole value, or 0 to 2 for x, y or z
 * alone. The returned tween has already been added to the current Tweener, so callers only chain
 * settings on it. A null transform, or a negative or non-finite duration, throws at the call.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>Tweens of a transform's position, scale and rotation. Each tween's target is the transform.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tween.ForTransform(t, Tween.Property.Position, -1, end, duration);
    /// <summary>
    /// For a single axis the end value travels in the vector's X whichever axis is meant, because
    /// ForTransform keeps only endValue.X. TweenMoveY to 5 passes (5, 0, 0) with axis 1, and the
    /// tween writes 5 into y.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Tween.ForTransform(t, Tween.Property.Position, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Tween.ForTransform(t, Tween.Property.Position, 1, new Vector3(y, 0, 0), duration);
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => Tween.ForTransform(t, Tween.Property.Position, 2, new Vector3(z, 0, 0), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Tween.ForTransform(t, Tween.Property.LocalPosition, -1, end, duration);
    /// <summary>
    /// Each write reads the current vector and replaces one component, so x and y tweens can
    /// overlap on one transform, whereas a whole-vector tween overwrites all three.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Tween.ForTransform(t, Tween.Property.LocalPosition, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Tween.ForTransform(t, Tween.Property.LocalPosition, 1, new Vector3(y, 0, 0), duration);
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) => Tween.ForTransform(t, Tween.Property.LocalPosition, 2, new Vector3(z, 0, 0), duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tween.ForTransform(t, Tween.Property.LocalScale, -1, end, duration);
    /// <summary>
    /// Each axis travels from its own start: a linear tween from (1, 2, 1) to 2 passes (1.5, 2,
    /// 1.5) halfway.
    /// </summary>
    public static Tween TweenScale(this Transform t, float uniform, float duration) => t.TweenScale(new Vector3(uniform), duration);
    public static Tween TweenScaleX(this Transform t, float x, float duration) => Tween.ForTransform(t, Tween.Property.LocalScale, 0, new Vector3(x, 0, 0), duration);
    public static Tween TweenScaleY(this Transform t, float y, float duration) => Tween.ForTransform(t, Tween.Property.LocalScale, 1, new Vector3(y, 0, 0), duration);
    public static Tween TweenScaleZ(this Transform t, float z, float duration) => Tween.ForTransform(t, Tween.Property.LocalScale, 2, new Vector3(z, 0, 0), duration);

    /// <summary>Turns to world Euler angles (degrees) along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) => Tween.ForTransform(t, Tween.Property.Rotation, -1, eulerDegrees, duration);
    /// <summary>Turns to local Euler angles (degrees) along the shortest arc.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => Tween.ForTransform(t, Tween.Property.LocalRotation, -1, eulerDegrees, duration);
}
