using Glintwhistle.Engine;

namespace Glintwhistle.Sandbox;

/// <summary>Turns many pieces from one update, so the benchmark moves every instance each frame.</summary>
public sealed class FieldSpinner : Behaviour
{
    public readonly List<Transform> pieces = new();
    public float degreesPerSecond = 45f;

    public override void Update()
    {
        var step = new System.Numerics.Vector3(0, degreesPerSecond * Time.deltaTime, 0);
        foreach (var t in pieces) t.Rotate(step);
    }
}
