using Glintwhistle.Engine;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// One shape drawn over a flag's stripes, in flag units: x from the hoist (0) to the fly (1), y from
/// the top (0) to the bottom (1). A <c>rect</c> or <c>diamond</c> fills the box from <see cref="at"/>
/// (its top-left corner) by <see cref="size"/>; a <c>disc</c> is centred on <see cref="at"/> with
/// radii size[0] across and size[1] down; a <c>star</c> is centred on <see cref="at"/>, its points
/// size[1] of the flag's height from the centre;
/// <c>stars</c> sets <see cref="count"/> [columns, rows] of small stars evenly in the box, every other
/// row shifted half a step when <see cref="staggered"/>.
/// </summary>
public sealed class FlagShape
{
    public static readonly string[] Kinds = ["rect", "disc", "diamond", "star", "stars"];

    public string kind = "";
    public Color colour = Color.white;
    public float[] at = [];
    public float[] size = [];
    [DataOptional] public int[] count = [];
    [DataOptional] public bool staggered;

    internal void Check(string path, string field)
    {
        if (Array.IndexOf(Kinds, kind) < 0) throw new DataFileException(path, $"{field}.kind", $"is \"{kind}\"; it must be one of {string.Join(", ", Kinds)}");
        if (at.Length != 2 || at.Any(v => !(v >= 0f && v <= 1f))) throw new DataFileException(path, $"{field}.at", "must be [x, y] inside the flag (0 to 1)");
        if (size.Length != 2 || size.Any(v => !(v > 0f && v <= 1f))) throw new DataFileException(path, $"{field}.size", "must be [width, height] above 0 and at most 1 (the whole flag)");
        if (kind == "stars" && (count.Length != 2 || count[0] < 1 || count[1] < 1 || count[0] * count[1] > 100))
            throw new DataFileException(path, $"{field}.count", "must be [columns, rows], each at least 1 and at most 100 stars in all");
    }
}
