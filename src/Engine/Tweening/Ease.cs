namespace Glintwhistle.Engine;

/// <summary>The named easing curves a tween can follow; see <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    CircOut,
    BackIn,
    BackOut,
    ElasticOut,
    BounceOut,
}
