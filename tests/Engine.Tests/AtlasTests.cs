namespace Glintwhistle.Engine.Tests;

/// <summary>The interface atlas's packing and the rounded-corner pieces drawn into it.</summary>
public sealed class AtlasTests
{
    static bool Overlap(AtlasSlot a, AtlasSlot b, int gap)
        => a.x < b.x + b.width + gap && b.x < a.x + a.width + gap && a.y < b.y + b.height + gap && b.y < a.y + a.height + gap;

    [Fact]
    public void Pieces_never_overlap_stay_inside_and_keep_their_gap_until_the_atlas_is_full()
    {
        var packer = new AtlasPacker(128, 96, gap: 1);
        var random = new Random(7);
        var placed = new List<AtlasSlot>();
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 30), h = random.Next(1, 30);
            if (!packer.TryPlace(w, h, out var slot)) { refused++; continue; }
            Assert.Equal((w, h), (slot.width, slot.height));
            Assert.True(slot.x >= 0 && slot.y >= 0 && slot.x + w <= 128 && slot.y + h <= 96, $"{slot} lies outside the atlas");
            Assert.DoesNotContain(placed, other => Overlap(other, slot, 1));
            placed.Add(slot);
        }
        Assert.True(refused > 0, "the atlas should fill up");
        // Filled, not abandoned half empty: most of its area is in use.
        Assert.True(placed.Sum(s => (s.width + 1) * (s.height + 1)) > 0.6 * 128 * 96);
        Assert.False(packer.TryPlace(129, 1, out _));
        Assert.False(packer.TryPlace(0, 5, out _));
    }

    [Fact]
    public void Clearing_frees_only_what_came_after_the_freeze()
    {
        var packer = new AtlasPacker(64, 64, gap: 1);
        Assert.True(packer.TryPlace(64, 20, out var kept));
        packer.Freeze();
        Assert.False(packer.HasUnfrozen);
        Assert.True(packer.TryPlace(30, 30, out var first));
        Assert.True(packer.HasUnfrozen);
        Assert.False(packer.TryPlace(64, 40, out _), "no room below the two pieces");

        packer.ClearSinceFreeze();
        Assert.False(packer.HasUnfrozen);
        Assert.True(packer.TryPlace(64, 43, out var again));
        Assert.False(Overlap(kept, again, 1));
        Assert.Equal(first.y, again.y);
        // A frozen shelf takes nothing more, even where it has room to the right.
        Assert.True(again.y >= kept.y + kept.height + 1);
    }

    [Fact]
    public void Thawing_to_a_mark_frees_what_was_frozen_after_it_and_keeps_what_came_before()
    {
        var packer = new AtlasPacker(64, 64, gap: 1);
        Assert.True(packer.TryPlace(64, 10, out var shapes));
        packer.Freeze();
        var mark = packer.FrozenMark;
        Assert.True(packer.TryPlace(64, 40, out var glyphs));
        packer.Freeze();
        Assert.True(packer.TryPlace(20, 10, out _));
        Assert.False(packer.TryPlace(64, 20, out _), "no room below the glyphs");

        packer.ThawTo(mark);
        Assert.False(packer.HasUnfrozen);
        Assert.Equal(shapes.height, packer.usedHeight);
        // Another font's glyphs take the first one's rows; the shapes above stay where they were.
        Assert.True(packer.TryPlace(64, 50, out var other));
        Assert.Equal(glyphs.y, other.y);
        Assert.False(Overlap(shapes, other, 1));
        packer.ClearSinceFreeze();
        Assert.Equal(shapes.height, packer.usedHeight);
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.ThawTo(new AtlasMark(5, 60)));
    }

    static float Alpha(byte[] rgba, int size, int x, int y) => rgba[(y * size + x) * 4 + 3] / 255f;

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(40)]
    public void A_filled_corner_covers_the_quarter_disc_with_a_soft_edge_and_continues_straight_past_its_border(int radius)
    {
        int size = RoundedCorner.Size(radius);
        var rgba = new byte[size * size * 4];
        RoundedCorner.Fill(rgba, radius, 0f);

        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal(255, rgba[i * 4]));
        // The texel at the arc's centre (inner corner) is solid, the outer corner empty.
        Assert.Equal(1f, Alpha(rgba, size, size - 2, size - 2));
        Assert.Equal(0f, Alpha(rgba, size, 1, 1));
        // The outer border is empty; the inner border repeats the straight edges the rect continues with.
        Assert.All(Enumerable.Range(0, size), i => Assert.Equal(0f, Alpha(rgba, size, i, 0)));
        Assert.All(Enumerable.Range(1, size - 1), y => Assert.Equal(1f, Alpha(rgba, size, size - 1, y)));
        Assert.All(Enumerable.Range(1, size - 1), x => Assert.Equal(1f, Alpha(rgba, size, x, size - 1)));
        // The covered area is the quarter disc's, within the soft edge's rounding.
        float area = 0;
        for (int y = 1; y <= radius; y++) for (int x = 1; x <= radius; x++) area += Alpha(rgba, size, x, y);
        Assert.InRange(area, MathF.PI * radius * radius / 4f - 0.5f * radius, MathF.PI * radius * radius / 4f + 0.5f * radius);
        // Along the diagonal the coverage only grows towards the centre.
        for (int i = 2; i < size - 1; i++) Assert.True(Alpha(rgba, size, i, i) >= Alpha(rgba, size, i - 1, i - 1));
    }

    [Fact]
    public void An_outline_corner_is_a_ring_of_its_thickness_and_its_straight_edges_are_as_thick()
    {
        const int radius = 20;
        int size = RoundedCorner.Size(radius);
        var rgba = new byte[size * size * 4];
        RoundedCorner.Fill(rgba, radius, 3f);

        Assert.Equal(0f, Alpha(rgba, size, size - 2, size - 2));
        // Straight down the last column: three solid texels at the top edge of the rect, empty below.
        int column = size - 1;
        Assert.Equal(new[] { 0f, 1f, 1f, 1f, 0f }, Enumerable.Range(0, 5).Select(y => Alpha(rgba, size, column, y)));
        Assert.Throws<ArgumentOutOfRangeException>(() => RoundedCorner.Fill(rgba, 0, 0f));
        Assert.Throws<ArgumentException>(() => RoundedCorner.Fill(new byte[16], radius, 0f));
    }
}
