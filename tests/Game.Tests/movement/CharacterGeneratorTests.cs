/*
 * Checks how CharacterGenerator dresses a pooled body with pooled parts and gives them back.
 * Fixture builds the pools from PeoplePools and hands the generator a lookup by pool name; the
 * tests then trace a person's children back to the pools they came from. The host is opened before
 * the fixture, which creates the pooled objects.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Movement;

namespace Glintwhistle.Game.Tests.Movement;

public class CharacterGeneratorTests
{
    sealed class Fixture
    {
        public readonly Dictionary<string, Pool> pools = new();
        public readonly CharacterGenerator generator;

        public Fixture()
        {
            foreach (var s in PeoplePools.Create(new Material(ShaderKind.Lit), null, size: 1)) pools[s.name] = new Pool(s);
            generator = new CharacterGenerator(n => pools.GetValueOrDefault(n));
            generator.Init();
        }

        /// <summary>
        /// A dressed person accounts for six: the body and five parts.
        /// </summary>
        public int InUse => pools.Values.Sum(p => p.CountInUse);
        /// <summary>
        /// Searches the objects of each template in each pool; Single throws if the part belongs to
        /// no pool or to more than one.
        /// </summary>
        public Pool PoolOf(GameObject part) => pools.Values.Single(p => Enumerable.Range(0, p.TemplateCount).Any(i => p.ObjectsOf(i).Contains(part)));
    }

    /// <summary>
    /// Eyes and skin are children of the body itself, so they are left out before looking up pools.
    /// Child order is kept, so comparing with an expected array also checks the order in which
    /// parts are attached.
    /// </summary>
    static string[] PartPools(Fixture f, GameObject person)
        => person.transform.Children.Select(c => c.gameObject)
            .Where(g => g.name is not (CharacterGenerator.EyesChild or CharacterGenerator.SkinChild))
            .Select(g => f.PoolOf(g).name).ToArray();

    /// <summary>
    /// The uniform replaces just the top, with one pool shared by both sexes.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "FemaleHead", "FemaleAccessories", "FemaleTop", "FemalePants", "FemaleShoes" })]
    [InlineData(false, false, new[] { "MaleHead", "MaleAccessories", "MaleTop", "MalePants", "MaleShoes" })]
    [InlineData(true, true, new[] { "FemaleHead", "FemaleAccessories", "SalespersonTop", "FemalePants", "FemaleShoes" })]
    [InlineData(false, true, new[] { "MaleHead", "MaleAccessories", "SalespersonTop", "MalePants", "MaleShoes" })]
    public void People_wear_parts_of_their_sex_and_salespeople_the_uniform(bool female, bool salesperson, string[] expected)
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        var person = salesperson ? f.generator.GetSalesperson(female) : f.generator.GetCustomer(female);
        Assert.True(person.activeSelf);
        Assert.Equal(expected, PartPools(f, person));
        Assert.All(person.transform.Children, c => Assert.Equal(System.Numerics.Vector3.Zero, c.localPosition));
    }

    [Fact]
    public void Taking_a_person_apart_frees_every_part_and_keeps_eyes_and_skin()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        var person = f.generator.GetCustomer(true);
        Assert.Equal(6, f.InUse);
        f.generator.DestroyPerson(person);
        Assert.Equal(0, f.InUse);
        Assert.Equal(new[] { CharacterGenerator.SkinChild, CharacterGenerator.EyesChild }, person.transform.Children.Select(c => c.gameObject.name));

        // Pools of size 1 hand the same objects out again: the body comes back with new parts, not doubled ones.
        var again = f.generator.GetCustomer(false);
        // Two built-in children plus five parts; parts left over from the first person would make
        // twelve.
        Assert.Equal(7, again.transform.childCount);
        Assert.Equal(6, f.InUse);
    }

    [Fact]
    public void A_salesperson_of_a_chosen_variant_wears_that_variant_of_every_part_and_draws_no_random_number()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        RandomSource.Seed(42);
        var figure = f.generator.GetSalesperson(false, 1);
        // The stream is where a fresh one of the same seed starts: the figure's making drew nothing.
        float next = RandomSource.value;
        RandomSource.Seed(42);
        Assert.Equal(RandomSource.value, next);
        Assert.Equal(new[] { "MaleHead", "MaleAccessories", "SalespersonTop", "MalePants", "MaleShoes" }, PartPools(f, figure));
        foreach (var part in figure.transform.Children.Select(c => c.gameObject).Where(g => g.name is not (CharacterGenerator.EyesChild or CharacterGenerator.SkinChild)))
        {
            var pool = f.PoolOf(part);
            // The variant wraps round in pools with fewer templates: with one template 1 % 1 picks
            // 0, with three 1 % 3 picks 1.
            Assert.Contains(part, pool.ObjectsOf(1 % pool.TemplateCount));
        }
    }

    [Fact]
    public void Missing_pools_are_named()
    {
        // With each lookup returning null, Init must gather the missing names into one message
        // instead of stopping at the first, and the failed generator then refuses to make people.
        var g = new CharacterGenerator(n => null);
        var e = Assert.Throws<InvalidOperationException>(g.Init);
        Assert.Contains("\"Body\"", e.Message);
        Assert.Contains("\"SalespersonTop\"", e.Message);
        Assert.False(g.IsInitialised);
        Assert.Throws<InvalidOperationException>(() => g.GetCustomer());
    }
}
