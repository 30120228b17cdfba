using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;


namespace Glintwhistle.Testing;

/// <summary>
/// Runs the test classes, and the tests inside each, in an order shuffled by the number in
/// GW_TEST_SHUFFLE (the same number gives the same order, so a failure can be replayed); without
/// it, in the usual order. A test that passes only after another one has run shows up this way.
/// </summary>
public sealed class ShuffledOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string SeedVariable = "GW_TEST_SHUFFLE";

    static int? Seed => int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int s) ? s : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Seed is int seed ? testCases.OrderBy(c => Rank(seed, c.UniqueID)).ToList() : testCases;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Seed is int seed ? testCollections.OrderBy(c => Rank(seed, c.DisplayName)).ToList() : testCollections;

    // A stable hash of the name mixed with the seed: string.GetHashCode differs between runs.
    static uint Rank(int seed, string name)
    {
        uint h = 2166136261u ^ (uint)seed;
        foreach (char ch in name) h = (h ^ ch) * 16777619u;
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        return h ^ (h >> 12);
    }
}
