using Glintwhistle.Engine;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The materials a city shares. Colours live in the meshes' vertex colours, so almost everything
/// is drawn with <see cref="painted"/> and instancing groups it by mesh alone. Materials whose
/// properties the game drives per object (a cloth's dissolve, a carpet's ripple, a sign's glow)
/// are made one per object by the factory methods.
/// </summary>
public sealed class ArtMaterials
{
    public readonly Material painted = new(ShaderKind.Lit, name: "Painted");
    public readonly Material glass = new(ShaderKind.Lit, new Color(0.62f, 0.8f, 0.92f, 0.35f), "Glass");
    public readonly Material road;
    public readonly Material unlit = new(ShaderKind.Unlit, name: "Unlit");
    public readonly Material shadow = ContactShadows.NewMaterial();
    public readonly Material cash;
    public readonly Texture2D lockedEntrance = ArtTextures.LockedEntrance();

    public ArtMaterials()
    {
        road = new Material(ShaderKind.Lit, name: "Road") { mainTexture = ArtTextures.Road() };
        cash = new Material(ShaderKind.Unlit, name: "Cash") { mainTexture = ArtTextures.CashNote() };
    }

    /// <summary>A pedestal's cloth cover: fully there at "_Amount" 1... the dissolve burns it away as the amount falls.</summary>
    public Material Cloth(Color colour)
    {
        var m = new Material(ShaderKind.Dissolve, colour, "Cloth");
        m.SetColor("_EdgeColor", new Color(1f, 0.8f, 0.3f));
        return m;
    }

    /// <summary>A carpet that ripples along its length from where it was tapped.</summary>
    public Material Carpet(Color main, Color border)
    {
        var m = new Material(ShaderKind.Ripple, name: "Carpet") { mainTexture = ArtTextures.Carpet(main, border) };
        m.SetFloat("_AlongLength", 1f);
        m.SetFloat("_Width", 0.05f);
        m.SetColor("_RippleColor", new Color(1f, 0.95f, 0.7f, 0.55f));
        return m;
    }

    /// <summary>The tappable lane in front of a repair bay, with the same ripple as a carpet.</summary>
    public Material ServiceLane()
    {
        var m = new Material(ShaderKind.Ripple, name: "Service lane") { mainTexture = road.mainTexture };
        m.SetFloat("_AlongLength", 1f);
        m.SetFloat("_Width", 0.06f);
        m.SetColor("_RippleColor", new Color(0.6f, 0.9f, 1f, 0.5f));
        m.mainTextureScale = new System.Numerics.Vector2(1f, 2f);
        return m;
    }

    /// <summary>A pedestal sign in its theme colour; "_Emission" 1 makes it glow.</summary>
    public Material Sign(Color colour)
    {
        var m = new Material(ShaderKind.Emissive, name: "Sign");
        m.SetColor("_BaseColor", colour);
        return m;
    }

    /// <summary>A bollard's light cap; its "_BaseColor" turns red or green.</summary>
    public Material BollardLight(Color colour)
    {
        var m = new Material(ShaderKind.Emissive, name: "Bollard light");
        m.SetColor("_BaseColor", colour);
        m.SetFloat("_Emission", 1f);
        return m;
    }

    /// <summary>An entrance board; its "_MainTexture" shows the locked picture or the theme's.</summary>
    public Material Entrance()
    {
        return new Material(ShaderKind.Unlit, name: "Entrance") { mainTexture = lockedEntrance };
    }
}
