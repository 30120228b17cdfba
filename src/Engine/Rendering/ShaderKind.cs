namespace Glintwhistle.Engine;

/// <summary>The few shaders the renderer knows; a material picks one.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient and soft wrap shading.</summary>
    Lit,
    /// <summary>The colour as it is, no light.</summary>
    Unlit,
    /// <summary>Lit, with fragments burnt away by noise as "_Amount" goes from 0 to 1.</summary>
    Dissolve,
    /// <summary>
    /// Lit, with a bright ring of "_Radius" around the world point "_Position"; with "_AlongLength"
    /// at 1 the ring is centred at the fraction "_Position".x along the mesh's v coordinate instead,
    /// and the radius is a fraction of the length too.
    /// </summary>
    Ripple,
    /// <summary>Lit "_BaseColor" plus a glow of "_BaseColor" times "_EmissionColor" times the strength "_Emission" (0 off, 1 on).</summary>
    Emissive,
    /// <summary>
    /// Lit, for meshes drawn without a texture: a triangle whose first corner has texture u = 1 is
    /// one colour, its light and colour worked out at that corner and spread over it, so neighbouring
    /// faces may share their other corners; the others are shaded as by <see cref="Lit"/> (see <see cref="SharedCorners.Faceted"/>).
    /// </summary>
    Faceted,
}
