namespace Glintwhistle.Engine;

/// <summary>A place in an atlas, in whole texels from its top left.</summary>
public readonly record struct AtlasSlot(int x, int y, int width, int height);

/// <summary>How far an atlas was filled and frozen at one moment, to go back to with <see cref="AtlasPacker.ThawTo"/>.</summary>
public readonly record struct AtlasMark(int shelves, int bottom);

/// <summary>
/// Packs rectangles into a fixed-size atlas in shelves: rows as tall as the first piece placed in
/// them, filled left to right. Pieces that stay for good are placed first and frozen with
/// <see cref="Freeze"/>; what comes after can be thrown away with <see cref="ClearSinceFreeze"/>
/// when the atlas fills, and placed again as it is used.
/// </summary>
public sealed class AtlasPacker
{
    sealed class Shelf
    {
        public int y, height, used;
    }

    readonly List<Shelf> shelves = new();
    int frozenShelves, frozenBottom, bottom;

    public AtlasPacker(int width, int height, int gap = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"atlas size {width}x{height} must be positive");
        if (gap < 0) throw new ArgumentOutOfRangeException(nameof(gap), "the gap between pieces cannot be negative");
        this.width = width;
        this.height = height;
        this.gap = gap;
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Empty texels kept between neighbouring pieces.</summary>
    public int gap { get; }

    /// <summary>Whether anything was placed since the last <see cref="Freeze"/>.</summary>
    public bool HasUnfrozen => shelves.Count > frozenShelves;

    /// <summary>Finds room for a <paramref name="w"/> × <paramref name="h"/> piece; false when the atlas has none.</summary>
    public bool TryPlace(int w, int h, out AtlasSlot slot)
    {
        slot = default;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        // The lowest shelf that is tall enough without wasting more than half its height.
        Shelf? best = null;
        for (int i = frozenShelves; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.height < h || s.height > 2 * h + 2 || s.used + w > width) continue;
            if (best == null || s.height < best.height) best = s;
        }
        if (best == null)
        {
            int y = bottom == 0 ? 0 : bottom + gap;
            if (y + h > height) return false;
            best = new Shelf { y = y, height = h };
            shelves.Add(best);
            bottom = y + h;
        }
        slot = new AtlasSlot(best.used, best.y, w, h);
        best.used += w + gap;
        return true;
    }

    /// <summary>Keeps everything placed so far for good; later pieces go on new shelves below it.</summary>
    public void Freeze()
    {
        frozenShelves = shelves.Count;
        frozenBottom = bottom;
    }

    /// <summary>The rows used so far, frozen or not.</summary>
    public int usedHeight => bottom;

    /// <summary>Where the frozen part ends now.</summary>
    public AtlasMark FrozenMark => new(frozenShelves, frozenBottom);

    /// <summary>Frees everything placed after <paramref name="mark"/>, frozen or not; the mark's part stays frozen.</summary>
    public void ThawTo(AtlasMark mark)
    {
        if (mark.shelves > frozenShelves) throw new ArgumentOutOfRangeException(nameof(mark), "the mark lies beyond what is frozen");
        shelves.RemoveRange(mark.shelves, shelves.Count - mark.shelves);
        frozenShelves = mark.shelves;
        frozenBottom = bottom = mark.bottom;
    }

    /// <summary>Frees every piece placed since <see cref="Freeze"/>.</summary>
    public void ClearSinceFreeze()
    {
        shelves.RemoveRange(frozenShelves, shelves.Count - frozenShelves);
        bottom = frozenBottom;
    }
}
