using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui;

/// <summary>Small list helpers of the people movement code.</summary>
public static class ExtensionMethods
{
    /// <summary>One element drawn uniformly with the game's seeded random source.</summary>
    public static T GetRandom<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("cannot pick from an empty list", nameof(list));
        return list[RandomSource.Range(0, list.Count)];
    }

    /// <summary>The element <paramref name="i"/> places from the end (0 is the last).</summary>
    public static T GetEnd<T>(this IReadOnlyList<T> list, int i)
    {
        if ((uint)i >= (uint)list.Count) throw new ArgumentOutOfRangeException(nameof(i), i, $"a list of {list.Count} has no element {i} from the end");
        return list[list.Count - 1 - i];
    }
}
