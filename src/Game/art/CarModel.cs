using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// One car type's look: the mesh (facing +z, pivot on the ground under the rear axle, so a turn
/// swings the nose as a real car does), how far the body's middle lies ahead of the pivot, and
/// where the front wheels touch the ground for the pitch check.
/// </summary>
public sealed class CarModel
{
    public int carType { get; }
    public string name { get; }
    public Mesh mesh { get; }
    /// <summary>Distance from the pivot to the middle of the body along the facing.</summary>
    public float centerOffset { get; }
    /// <summary>Local point on the ground between the front wheels.</summary>
    public Vector3 frontWheels { get; }
    public float length { get; }
    public float width { get; }

    public CarModel(int carType, string name, Mesh mesh, float centerOffset, Vector3 frontWheels, float length, float width)
    {
        this.carType = carType;
        this.name = name;
        this.mesh = mesh;
        this.centerOffset = centerOffset;
        this.frontWheels = frontWheels;
        this.length = length;
        this.width = width;
    }

    public override string ToString() => $"{name} (type {carType}, {mesh.vertexCount} vertices)";
}
