using Glintwhistle.Engine;

namespace Glintwhistle.Game.Scenes;

/// <summary>Turns its object about the vertical axis at a steady rate, like a showroom display.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;

    public override void Update() => transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
