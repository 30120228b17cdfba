using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Scenes;

/// <summary>Turns its object about the vertical axis at a steady rate, like a showroom display.</summary>
public sealed class Turntable : GameBehaviour
{
    public float degreesPerSecond = 20f;

    public override void Update() => transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
