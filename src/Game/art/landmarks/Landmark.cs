using Glintwhistle.Engine;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>
/// A city's landmark, built in code from a few dozen boxes, cylinders and cones like the other
/// models: its foot at the origin, its face towards −z, at most <see cref="MaxWidth"/> across and
/// <see cref="MaxHeight"/> tall so it stands on the lawn beside the showroom within the city
/// camera's framing. A city's dressing names its landmark by the class's name.
/// </summary>
public abstract class Landmark
{
    public const float MaxWidth = 8f, MaxHeight = 13f;

    public abstract Mesh Build();
}
