/*
 * Keeps the values a shader is fed, in one dictionary per value type, with the main colour and
 * texture scale in fields of their own. The constructor seeds defaults for the chosen shader kind,
 * which cannot change afterwards. Property setters then overwrite or add entries and raise the
 * version, so a holder can spot a change by comparing numbers. Getters return a neutral value for
 * names that were not set, and the internal dictionary views give the backend the live data.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// How a mesh looks: a shader, a main colour and named properties the shader reads ("_Amount",
/// "_Position", "_Radius", "_Emission", "_BaseColor", "_MainTexture"...). Every property a shader
/// reads starts with a default, so one material never inherits another's leftover values.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTexture";
    public const string ColorName = "_Color";

    /// <summary>
    /// Names are matched by exact case, and a name belongs to its value type: the same name set as
    /// a float and as a colour makes two separate entries.
    /// </summary>
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colorValues = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    Color mainColor = Color.white;
    Vector2 textureScale = Vector2.One;

    public string name { get; set; }
    public ShaderKind shader { get; }
    /// <summary>
    /// Goes up by one with each setter call, even when the value is the same; renaming does not
    /// count. The constructors write the fields directly, so a copy starts at 0 whatever its source
    /// had reached.
    /// </summary>
    public int version { get; private set; }

    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null, string? name = null)
    {
        this.shader = shader;
        this.name = name ?? shader.ToString();
        mainColor = color ?? Color.white;
        // Lit and Unlit have no case because they need nothing beyond the main colour, texture and
        // scale.
        switch (shader)
        {
            case ShaderKind.Dissolve:
                // With 0 the dissolve shader discards nothing, so a fresh material looks whole.
                floats["_Amount"] = 0f;
                colorValues["_EdgeColor"] = new Color(1f, 0.55f, 0.1f);
                break;
            case ShaderKind.Ripple:
                vectors["_Position"] = Vector4.Zero;
                // Radius 0 keeps the ring hidden until a caller sets one.
                floats["_Radius"] = 0f;
                floats["_Width"] = 0.25f;
                floats["_AlongLength"] = 0f;
                colorValues["_RippleColor"] = Color.white;
                break;
            case ShaderKind.Emissive:
                colorValues["_BaseColor"] = Color.white;
                colorValues["_EmissionColor"] = Color.white;
                floats["_Emission"] = 0f;
                break;
        }
    }

    /// <summary>
    /// The chained constructor seeds the defaults first, then the source's entries replace them.
    /// The dictionaries are separate afterwards, but both materials refer to the same Texture2D
    /// objects.
    /// </summary>
    public Material(Material source, string? name = null) : this(source.shader, source.color, name ?? source.name)
    {
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colorValues) colorValues[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        textureScale = source.textureScale;
    }

    /// <summary>The main colour, multiplied with the vertex colours and the main texture. Alpha below 1 draws see-through.</summary>
    public Color color { get => mainColor; set { mainColor = value; version++; } }

    public Texture2D? mainTexture { get => GetTexture(MainTextureName); set => SetTexture(MainTextureName, value); }

    /// <summary>How often the main texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 mainTextureScale { get => textureScale; set { textureScale = value; version++; } }

    /// <summary>
    /// Looks only at the main colour's alpha, not at the texture or vertex colours. The margin
    /// below 1 absorbs float rounding.
    /// </summary>
    public bool isTransparent => mainColor.a < 0.999f;

    public void SetFloat(string property, float value) { floats[Check(property)] = value; version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetColor(string property, Color value)
    {
        // The main colour lives in a field, so its name is sent to the color setter, which raises
        // the version itself. Stored in the dictionary, it would be missed by color and
        // isTransparent.
        if (Check(property) == ColorName) { color = value; return; }
        colorValues[property] = value;
        version++;
    }

    public Color GetColor(string property)
    {
        if (property == ColorName) return mainColor;
        return colorValues.TryGetValue(property, out var v) ? v : Color.clear;
    }

    public void SetVector(string property, Vector4 value) { vectors[Check(property)] = value; version++; }
    public void SetVector(string property, Vector3 value) => SetVector(property, new Vector4(value, 0f));
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetTexture(string property, Texture2D? texture)
    {
        // Setting null removes the entry, so HasProperty turns false for it; the version still
        // goes up.
        if (texture == null) textures.Remove(Check(property));
        else textures[Check(property)] = texture;
        version++;
    }

    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>
    /// True for the main colour even if it was never set, since that has a field and no entry.
    /// </summary>
    public bool HasProperty(string property)
        => property == ColorName || floats.ContainsKey(property) || colorValues.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property);

    // The backend walks these to set uniforms; dictionaries enumerate without allocating.
    internal Dictionary<string, float> Floats => floats;
    /// <summary>
    /// This is the live dictionary: a write through it would skip both the name check and the
    /// version.
    /// </summary>
    internal Dictionary<string, Color> Colors => colorValues;
    internal Dictionary<string, Vector4> Vectors => vectors;

    static string Check(string property)
    {
        if (string.IsNullOrEmpty(property)) throw new ArgumentException("a material property needs a name", nameof(property));
        return property;
    }

    public override string ToString() => $"{name} ({shader})";
}
