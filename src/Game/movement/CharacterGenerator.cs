using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Puts people together from pooled body parts — a bare body, then a head, an accessory, a top,
/// trousers and shoes of one sex — and takes them apart again, giving every part back to its
/// pool. Customers wear an ordinary top; salespeople the uniform top whatever their sex.
/// </summary>
public sealed class CharacterGenerator
{
    public const string EyesChild = "Eyes";
    public const string SkinChild = "Skin";

    readonly Func<string, Pool?> getPoolByName;
    Pool? body, femaleHead, maleHead, femaleAccessories, maleAccessories, femaleTop, maleTop,
        femalePants, malePants, femaleShoes, maleShoes, salespersonTop;

    /// <param name="getPoolByName">The scene's pool lookup by name.</param>
    public CharacterGenerator(Func<string, Pool?> getPoolByName)
        => this.getPoolByName = getPoolByName ?? throw new ArgumentNullException(nameof(getPoolByName));

    public bool IsInitialised => body != null;

    /// <summary>Finds the twelve part pools; throws naming every pool that is missing.</summary>
    public void Init()
    {
        var missing = new List<string>();
        Pool Find(string name)
        {
            var pool = getPoolByName(name);
            if (pool == null) missing.Add(name);
            return pool!;
        }
        var b = Find(PeoplePools.Body);
        femaleHead = Find(PeoplePools.FemaleHead); maleHead = Find(PeoplePools.MaleHead);
        femaleAccessories = Find(PeoplePools.FemaleAccessories); maleAccessories = Find(PeoplePools.MaleAccessories);
        femaleTop = Find(PeoplePools.FemaleTop); maleTop = Find(PeoplePools.MaleTop);
        femalePants = Find(PeoplePools.FemalePants); malePants = Find(PeoplePools.MalePants);
        femaleShoes = Find(PeoplePools.FemaleShoes); maleShoes = Find(PeoplePools.MaleShoes);
        salespersonTop = Find(PeoplePools.SalespersonTop);
        if (missing.Count > 0) throw new InvalidOperationException("the character generator is missing the pool(s) " + string.Join(", ", missing.Select(n => $"\"{n}\"")));
        body = b;
    }

    public GameObject GetCustomer() => GetCustomer(RandomSource.value > 0.5f);

    public GameObject GetCustomer(bool isFemale) => Assemble(isFemale, isFemale ? femaleTop : maleTop);

    public GameObject GetSalesperson() => GetSalesperson(RandomSource.value > 0.5f);

    public GameObject GetSalesperson(bool isFemale) => Assemble(isFemale, salespersonTop);

    /// <summary>
    /// A salesperson dressed in variant <paramref name="variant"/> of every part instead of drawn ones:
    /// for a figure made once, whose making must leave the random stream the city's people and cars run on alone.
    /// </summary>
    public GameObject GetSalesperson(bool isFemale, int variant) => Assemble(isFemale, salespersonTop, Math.Max(0, variant));

    /// <summary>Switches the body off and hands every part but the eyes and skin back to its pool.</summary>
    public void DestroyPerson(GameObject bodyInstance)
    {
        ArgumentNullException.ThrowIfNull(bodyInstance);
        bodyInstance.SetActive(false);
        // One list for every person that leaves: a busy city sends people home all day.
        returning.Clear();
        var children = bodyInstance.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.gameObject.name != EyesChild && child.gameObject.name != SkinChild) returning.Add(child);
        }
        foreach (var part in returning)
        {
            part.SetParent(null);
            part.gameObject.SetActive(false);
        }
        returning.Clear();
    }

    readonly List<Transform> returning = new();

    GameObject Assemble(bool female, Pool? top, int? variant = null)
    {
        if (body == null) throw new InvalidOperationException("the character generator was used before Init found its pools");
        var person = Take(body, variant);
        // The order matters to nobody but keeps people alike: head, accessory, top, trousers, shoes.
        var parts = new[]
        {
            Take(female ? femaleHead! : maleHead!, variant),
            Take(female ? femaleAccessories! : maleAccessories!, variant),
            Take(top!, variant),
            Take(female ? femalePants! : malePants!, variant),
            Take(female ? femaleShoes! : maleShoes!, variant),
        };
        person.SetActive(true);
        foreach (var part in parts)
        {
            part.transform.SetParent(person.transform, false);
            part.transform.localScale = Vector3.One;
            part.transform.localPosition = Vector3.Zero;
            part.transform.localEulerAngles = Vector3.Zero;
        }
        return person;
    }

    static GameObject Take(Pool pool, int? variant)
        => (variant is int v ? pool.GetMultiPooledObjectByIndex(v % Math.Max(1, pool.TemplateCount)) : pool.GetPooledObject(true)) ?? throw new InvalidOperationException($"pool \"{pool.name}\" has no free object and may not grow");
}
