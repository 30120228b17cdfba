/*
 * Polls the level's ripple each frame and writes only changed values to the material; both fields
 * must be set before the first LateUpdate.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>Copies the entrance carpet's tap ripple from the city level into the carpet's material.</summary>
public sealed class EntranceLook : GameBehaviour
{
    public LevelController level = null!;
    public Material material = null!;

    public override void LateUpdate()
    {
        // The position is one number, carried in X.
        var position = new Vector4(level.entranceRipplePosition, 0f, 0f, 0f);
        if (material.GetVector("_Position") != position) material.SetVector("_Position", position);
        // A radius of 1 or more is sent as 0: 0.99 passes unchanged, 1.2 becomes 0.
        float radius = level.entranceRippleRadius >= 1f ? 0f : level.entranceRippleRadius;
        if (material.GetFloat("_Radius") != radius) material.SetFloat("_Radius", radius);
    }
}
