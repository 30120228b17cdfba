using Glintwhistle.Engine;
using Glintwhistle.Game.Movement;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The pool settings of every body-part pool the character generator draws from, named as it
/// looks them up. Each variant of a part is a template of equal weight, so a pool hands out a
/// random variant; all parts share one material and instancing draws each variant in one call.
/// </summary>
public static class PeoplePools
{
    public const string Body = "Body";
    public const string FemaleHead = "FemaleHead", MaleHead = "MaleHead";
    public const string FemaleAccessories = "FemaleAccessories", MaleAccessories = "MaleAccessories";
    public const string FemaleTop = "FemaleTop", MaleTop = "MaleTop";
    public const string FemalePants = "FemalePants", MalePants = "MalePants";
    public const string FemaleShoes = "FemaleShoes", MaleShoes = "MaleShoes";
    public const string SalespersonTop = "SalespersonTop";

    /// <summary>The twelve pools, each starting with <paramref name="size"/> objects per variant and growing on demand.</summary>
    public static List<PoolSettings> Create(Material material, Transform? container, int size = 4, Color[]? tops = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        var bodies = PeopleParts.SkinTones.Select((tone, i) => BodyTemplate(PeopleParts.Skin(tone), PeopleParts.Eyes(), material, i)).ToArray();
        return new List<PoolSettings>
        {
            new(Body, Weighted(bodies), size, true, container),
            Parts(FemaleHead, PeopleParts.Heads(true)), Parts(MaleHead, PeopleParts.Heads(false)),
            Parts(FemaleAccessories, PeopleParts.Accessories(true)), Parts(MaleAccessories, PeopleParts.Accessories(false)),
            Parts(FemaleTop, PeopleParts.TopsFor(true, tops)), Parts(MaleTop, PeopleParts.TopsFor(false, tops)),
            Parts(FemalePants, PeopleParts.Pants(true)), Parts(MalePants, PeopleParts.Pants(false)),
            Parts(FemaleShoes, PeopleParts.Shoes(true)), Parts(MaleShoes, PeopleParts.Shoes(false)),
            Parts(SalespersonTop, new[] { PeopleParts.SalespersonTop() }),
        };

        PoolSettings Parts(string name, Mesh[] variants)
            => new(name, Weighted(variants.Select(m => (Func<GameObject>)(() => Part(m, material))).ToArray()), size, true, container);
    }

    static Func<GameObject> BodyTemplate(Mesh skin, Mesh eyes, Material material, int tone) => () =>
    {
        var body = new GameObject($"Body {tone + 1}");
        var s = GameObject.Create(CharacterGenerator.SkinChild, body.transform);
        s.AddComponent(new MeshRenderer(skin, material));
        var e = GameObject.Create(CharacterGenerator.EyesChild, body.transform);
        e.AddComponent(new MeshRenderer(eyes, material));
        return body;
    };

    static GameObject Part(Mesh mesh, Material material)
    {
        var go = new GameObject(mesh.name);
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    static IEnumerable<PoolTemplate> Weighted(Func<GameObject>[] factories)
    {
        // Weights must reach 100 for the pool's draw; the last template takes the remainder.
        int share = 100 / factories.Length;
        for (int i = 0; i < factories.Length; i++)
            yield return new PoolTemplate(factories[i], i == factories.Length - 1 ? 100 - share * (factories.Length - 1) : share);
    }
}
