/*
 * Pins down two list helpers at their edges: GetEnd, which maps index i to the element at length -
 * 1 - i, and GetRandom, which draws from the running host's generator.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

public sealed class ExtensionMethodsTests
{
    [Fact]
    public void GetEnd_counts_from_the_last_point_and_refuses_indices_outside_the_list()
    {
        var path = new[] { new Vector3(0), new Vector3(1), new Vector3(2) };
        Assert.Equal(new Vector3(2), path.GetEnd(0));
        Assert.Equal(new Vector3(0), path.GetEnd(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetEnd(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetEnd(-1));
    }

    [Fact]
    public void GetRandom_reaches_every_element_and_nothing_else()
    {
        using var game = new HeadlessHost(seed: 3);
        var items = new[] { 'a', 'b', 'c', 'd' };
        // With four equally likely items, 200 draws miss a given one with a chance of 0.75^200,
        // about 1e-25.
        var seen = Enumerable.Range(0, 200).Select(_ => items.GetRandom()).ToHashSet();
        Assert.Equal(items.ToHashSet(), seen);
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandom());
    }
}
