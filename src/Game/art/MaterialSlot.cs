using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// One property of a material that a look copies a value into every frame. The material is written
/// only when the value differs from what it holds; while the material's version shows that nobody
/// wrote it since the last copy, an unchanged value is known without looking the property up.
/// </summary>
public sealed class MaterialSlot
{
    readonly Material material;
    readonly string property;
    int seenVersion = -1;
    float seenFloat;
    Vector4 seenVector;

    public MaterialSlot(Material material, string property)
    {
        this.material = material;
        this.property = property;
    }

    /// <summary>Whether this slot copies into <paramref name="other"/>.</summary>
    public bool Holds(Material other) => ReferenceEquals(material, other);

    public void Set(float value)
    {
        if (material.version == seenVersion && value == seenFloat) return;
        if (material.GetFloat(property) != value) material.SetFloat(property, value);
        seenFloat = value;
        seenVersion = material.version;
    }

    public void Set(Vector4 value)
    {
        if (material.version == seenVersion && value == seenVector) return;
        if (material.GetVector(property) != value) material.SetVector(property, value);
        seenVector = value;
        seenVersion = material.version;
    }
}
