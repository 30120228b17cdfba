/*
 * Pins down how VerticalScrollView lays out rows, scrolls, overshoots, coasts and switches rows
 * off, mostly through drags played by a HeadlessHost. MakeList builds a canvas, a list and rows of
 * three fixed cells; a test then queues a drag, Follow plays its input frames and Settle waits
 * until the list rests. The host is created before the list in each test. Positions are checked
 * both as the list reports them and, through Edges, where the cells are drawn. A slider position
 * of 0 is the top, and it grows as the content moves up.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// A row starts every 85 + 12 = 97 units, so n rows are 97n − 12 high: 6 rows make 570 and can
/// scroll 270, 20 rows make 1928 and can scroll 1628. The drags and expected positions below rest
/// on these figures, so a change to the cells, padding, spacing or list height moves where drags
/// end and which rows are in view.
/// </summary>
public class VerticalScrollViewTests
{
    // Every row: three children of different sizes and pivots, so lining up by edges shows.
    static readonly (Vector2 size, Vector2 pivot)[] Cells =
    {
        (new Vector2(80, 60), new Vector2(0.5f, 0.5f)),
        (new Vector2(50, 40), new Vector2(0f, 1f)),
        (new Vector2(120, 70), new Vector2(1f, 0f)),
    };
    const float RowHeight = 70 + 10 + 5;          // tallest child + top + bottom padding
    const float ListSpacing = 12;
    const float ListHeight = 300;

    /// <summary>
    /// A 400 × 300 list on a canvas of the given scale, sitting off the canvas centre (so its
    /// viewport is not the canvas's) with <paramref name="count"/> rows.
    /// </summary>
    static VerticalScrollView MakeList(int count, float scale = 1f, Vector2? at = null, Vector2? pivot = null)
    {
        var canvasObject = GameObject.WithTransform<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();
        // The scale turns canvas units into pixels: at 2 the list covers 800 × 600 pixels but
        // still measures 400 × 300 in its own units.
        canvasObject.AddComponent<CanvasScaler>().scaleFactor = scale;
        var list = UiKit.Rect("List", canvasObject.transform, UiKit.Centre, new Vector2(400, ListHeight), at ?? new Vector2(100, -50), pivot ?? UiKit.Centre).gameObject.AddComponent<VerticalScrollView>();
        list.spacing = ListSpacing;
        list.backgroundColor = UiPalette.Panel;
        // Init comes last, so the spacing is already set when the rows are handed over.
        list.Init(MakeRows(count, "Row"), false);
        return list;
    }

    /// <summary>
    /// Builds rows that belong to no list yet. The cells of a row all start at the same centred
    /// position, so they reach their expected edges only if the row is laid out, and the four
    /// paddings differ so that swapped sides show.
    /// </summary>
    static List<ScrollViewRow> MakeRows(int count, string prefix)
    {
        var rows = new List<ScrollViewRow>();
        for (int i = 0; i < count; i++)
        {
            var row = GameObject.WithTransform<RectTransform>($"{prefix} {i}").AddComponent<ScrollViewRow>();
            row.spacing = 6;
            row.paddingLeft = 8;
            row.paddingRight = 4;
            row.paddingTop = 10;
            row.paddingBottom = 5;
            foreach (var (size, pivot) in Cells)
                row.children.Add(UiKit.Rect("Cell", row.transform, UiKit.Centre, size, Vector2.Zero, pivot));
            rows.Add(row);
        }
        return rows;
    }

    // A child's left and top edges relative to the list's centre in canvas units, read from where it is drawn.
    static (float left, float top) Edges(RectTransform child)
    {
        var list = child.parent!.parent as RectTransform ?? throw new InvalidOperationException("a laid-out child sits under its row under the list");
        var c = child.GetScreenRect();
        var l = list.GetScreenRect();
        // The list's drawn width against its own width gives the scale: 800 pixels for 400 units
        // is 2. Screen y grows downwards, so the cell's top is subtracted from the centre and
        // comes out positive above it. Rounding to three places lets the layout tests compare
        // without a tolerance.
        float pixelsPerUnit = l.width / list.rect.width;
        return (MathF.Round((c.x - (l.x + l.width / 2)) / pixelsPerUnit, 3), MathF.Round(((l.y + l.height / 2) - c.y) / pixelsPerUnit, 3));
    }

    static Vector2 ListCentreOnScreen(VerticalScrollView list)
    {
        var r = list.rectTransform.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>Runs the queued drag frame by frame, noting the furthest the content was shown either way.</summary>
    static (float min, float max) Follow(HeadlessHost host, VerticalScrollView list)
    {
        // With no input queued the loop is skipped and these extremes come back as they are, so a
        // drag must be queued first. The loop ends with the last input frame, when a released list
        // may still be coasting or springing back.
        float min = float.MaxValue, max = float.MinValue;
        while (host.Platform.QueuedInputFrames > 0)
        {
            host.RunFrames(1);
            min = MathF.Min(min, list.actualSliderPosition);
            max = MathF.Max(max, list.actualSliderPosition);
        }
        return (min, max);
    }

    /// <summary>
    /// Runs on without new input until IsMoving clears; the limit of 2000 turns a list that never
    /// stops into a failure instead of a hang.
    /// </summary>
    static void Settle(HeadlessHost host, VerticalScrollView list)
        => Assert.True(host.RunUntil(() => !list.IsMoving, 2000), "the list never came to rest");

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0f)]
    public void Rows_and_their_children_are_laid_out_from_the_top_with_padding_and_spacing(float pivotX, float pivotY)
    {
        using var host = new HeadlessHost();
        var list = MakeList(5, pivot: new Vector2(pivotX, pivotY));
        host.RunFrames(1);

        var row = list.GetRow(0);
        // By hand: the height is 70 + 10 + 5 = 85 and the width 250 of cells, 12 of gaps and 12 of
        // padding, 274. Five rows with four gaps make 473, which leaves 173 to scroll.
        Assert.Equal(RowHeight, row.Height);
        Assert.Equal(8 + 4 + 2 * 6 + 80 + 50 + 120, row.Width);
        Assert.Equal(5 * RowHeight + 4 * ListSpacing, list.Height);
        Assert.Equal(list.Height - ListHeight, list.MaxSliderYPosition);

        // Whatever the list's pivot, its top-left corner is (-200, 150) from its centre.
        for (int r = 0; r < 5; r++)
        {
            // All three cells line up by their top edges whatever their height or pivot: at 140 in
            // row 0, 43 in row 1, and 97 lower for each further row.
            float top = 150 - r * (RowHeight + ListSpacing) - 10;
            var children = list.GetRow(r).children;
            Assert.Equal((-200 + 8, top), Edges(children[0]));
            Assert.Equal((-200 + 8 + 80 + 6, top), Edges(children[1]));
            Assert.Equal((-200 + 8 + 80 + 6 + 50 + 6, top), Edges(children[2]));
        }

        // Sizes are worked out once; a child grown later keeps the row's size until it is told.
        row.children[0].sizeDelta = new Vector2(80, 200);
        Assert.Equal(RowHeight, row.Height);
        row.Invalidate();
        Assert.Equal(200 + 15, row.Height);
    }

    [Fact]
    public void A_list_shorter_than_its_rect_cannot_scroll()
    {
        using var host = new HeadlessHost();
        var list = MakeList(2);
        // Two rows are 182 high in a rect of 300, so the range stops at 0 instead of becoming
        // −118.
        Assert.Equal(0f, list.MaxSliderYPosition);

        var from = ListCentreOnScreen(list);
        host.Drag(from, from - new Vector2(0, 120), 40);
        Follow(host, list);
        Settle(host, list);
        Assert.Equal(0f, list.actualSliderPosition);
    }

    /// <summary>
    /// At scale 2 a travel of 100 pixels is 50 canvas units. Spreading the drag over 60 frames
    /// keeps even the longest one at 5 pixels a frame, so no coasting adds to the distance.
    /// </summary>
    [Theory]
    // canvas scale, finger travel in pixels (negative = upwards on screen), content moved in canvas units
    [InlineData(1f, -100f, 100f)]
    [InlineData(2f, -100f, 50f)]
    [InlineData(2f, -300f, 150f)]
    public void A_slow_drag_moves_the_content_with_the_finger(float scale, float travel, float moved)
    {
        using var host = new HeadlessHost();
        var list = MakeList(12, scale);
        var from = ListCentreOnScreen(list);
        host.Drag(from, from + new Vector2(0, travel), 60);
        Follow(host, list);
        Settle(host, list);
        Assert.Equal(moved, list.actualSliderPosition, 3);
        Assert.Equal(moved, list.sliderYPosition, 3);
        var child = list.GetRow(0).children[0];
        Assert.Equal(140 + moved, Edges(child).top, 3);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    [InlineData(1f, false)]
    public void Dragging_far_past_an_end_pulls_at_most_200_and_springs_back_exactly(float scale, bool pastTop)
    {
        using var host = new HeadlessHost();
        var list = MakeList(6, scale);
        // A pull past the bottom must first use up the scrollable range, which takes max × scale
        // pixels. At scale 1 that is 270 + 1800 = 2070 pixels, about 5 a frame over the 400
        // frames.
        float max = list.MaxSliderYPosition;
        var from = ListCentreOnScreen(list);
        // Slow enough per frame that the release does not count as a flick.
        float travel = pastTop ? 1800f : -(1800f + max * scale);
        host.Drag(from, from + new Vector2(0, travel), 400);

        var (lowest, highest) = Follow(host, list);
        if (pastTop)
        {
            Assert.Equal(-VerticalScrollView.Overshoot, lowest, 3);
        }
        else
        {
            Assert.Equal(max + VerticalScrollView.Overshoot, highest, 3);
        }
        Assert.True(list.IsMoving, "the released list should be springing back");

        Settle(host, list);
        float end = pastTop ? 0f : max;
        // No tolerance here, unlike during the drag: the spring must finish on the end itself and
        // leave no small remainder.
        Assert.Equal(end, list.actualSliderPosition);
        Assert.Equal(end, list.sliderYPosition);
        Assert.Equal(140 + end, Edges(list.GetRow(0).children[0]).top, 3);
    }

    [Fact]
    public void The_rubber_band_grows_slower_than_the_pull()
    {
        using var host = new HeadlessHost();
        var list = MakeList(6);
        // Shown is asked directly, without a drag. A quarter screen past either end gives 200 ×
        // 0.4375 = 87.5 units, where an even pull would give 50, so the band resists more the
        // further it is stretched. Inside the range, as with 37, a position comes back unchanged.
        float quarter = Screen.height / 4f;
        // QuadOut of a quarter of the screen: 200 × (1 − 0.75²).
        Assert.Equal(-200f * (1f - 0.75f * 0.75f), list.Shown(-quarter), 3);
        Assert.Equal(list.MaxSliderYPosition + 200f * (1f - 0.75f * 0.75f), list.Shown(list.MaxSliderYPosition + quarter), 3);
        Assert.Equal(37f, list.Shown(37f));
    }

    /// <summary>
    /// Over three frames 150 pixels are 50 a frame, fast enough to count as a flick. Starting from
    /// the top, an upward flick coasts to a rest within the range, while a downward one pulls past
    /// the top and has to return to 0.
    /// </summary>
    [Theory]
    // finger travel (negative = upwards), frames of the flick, where the content must come to rest
    [InlineData(-150f, 3, "inside")]
    [InlineData(-600f, 3, "max")]
    [InlineData(150f, 3, "top")]
    public void A_flick_keeps_the_content_sliding_and_it_settles_in_range(float travel, int frames, string rest)
    {
        using var host = new HeadlessHost();
        var list = MakeList(20);
        float max = list.MaxSliderYPosition;
        var from = ListCentreOnScreen(list);
        // This approach covers 1400 pixels in 280 frames, 5 a frame, so it stops at 1400 of 1628
        // without coasting and leaves 228 for the flick.
        if (rest == "max")
        {
            // Start near the bottom so the coast runs past the end.
            host.Drag(from, from - new Vector2(0, 1400), 280);
            Follow(host, list);
            Settle(host, list);
        }
        float before = list.actualSliderPosition;
        host.Drag(from, from + new Vector2(0, travel), frames);
        Follow(host, list);
        Assert.True(list.IsMoving);

        Settle(host, list);
        float end = list.actualSliderPosition;
        // For the inside case the finger lets go at before − travel = 0 + 150, so the list must
        // rest at 250 or further.
        switch (rest)
        {
            case "inside":
                // The coast carries the content well beyond where the finger let go.
                Assert.InRange(end, before - travel + 100f, max);
                break;
            case "max":
                Assert.Equal(max, end);
                break;
            default:
                Assert.Equal(0f, end);
                break;
        }
        Assert.Equal(end, list.sliderYPosition);
    }

    /// <summary>
    /// Plays the same flick twice, first left alone to learn how far it coasts, then interrupted by
    /// a slow second drag.
    /// </summary>
    [Fact]
    public void A_new_drag_catches_a_coasting_list()
    {
        using var host = new HeadlessHost();
        var list = MakeList(20);
        var from = ListCentreOnScreen(list);
        host.Drag(from, from - new Vector2(0, 150), 3);
        Follow(host, list);
        Settle(host, list);
        float coastedTo = list.actualSliderPosition;

        // Replacing the rows with a copy of the same collection puts the list back at the top, so
        // the second flick starts where the first one did.
        list.Init(list.rows.ToList(), true);
        host.Drag(from, from - new Vector2(0, 150), 3);
        Follow(host, list);
        Assert.True(list.IsMoving);
        // Ten pixels a frame: a drag that does not count as a flick itself.
        host.Drag(from, from - new Vector2(0, 60), 6);
        Follow(host, list);
        float caught = list.actualSliderPosition;
        // Sixty frames without input would reveal any speed left over from the flick.
        host.RunFrames(60);
        Assert.False(list.IsMoving);
        Assert.Equal(caught, list.actualSliderPosition);
        // The lower bound is the 210 pixels both drags moved by hand; the upper one shows that the
        // catch cut the free coast short by at least 50.
        Assert.InRange(caught, 150f + 60f, coastedTo - 50f);
    }

    [Fact]
    public void Rows_out_of_view_switch_off_and_come_back_when_scrolled_back()
    {
        using var host = new HeadlessHost();
        // Placed well below the canvas centre: what is visible is decided by the list's own rect.
        var list = MakeList(20, at: new Vector2(100, -200));
        // Both helpers ask it of all cells, so a row with only some switched off counts as neither
        // shown nor hidden and fails either check.
        bool Shown(int row) => list.GetRow(row).children.All(c => c.gameObject.activeSelf);
        bool Hidden(int row) => list.GetRow(row).children.All(c => !c.gameObject.activeSelf);

        // The list's lower edge is at −150 from its centre. Row 2 starts at 150 − 194 − 10 = −54,
        // in view; row 3 starts at −151, one unit too low.
        Assert.True(Shown(0));
        Assert.True(Shown(2));
        Assert.True(Hidden(3));   // its tallest child starts just below the bottom edge
        Assert.True(Hidden(10));

        // The list covers screen rows 410 to 710; every press lands inside it.
        var bottom = ListCentreOnScreen(list) + new Vector2(0, 140);
        // Two drags of 450 pixels at 9 a frame move the content 900 without a flick. Row 10 then
        // starts at 150 − 970 − 10 + 900 = 70, well in view.
        for (int i = 0; i < 2; i++)
        {
            host.Drag(bottom, bottom - new Vector2(0, 450), 50);
            Follow(host, list);
        }
        Settle(host, list);
        Assert.Equal(900f, list.actualSliderPosition, 3);
        Assert.True(Hidden(0));
        Assert.True(Shown(10));

        var top = ListCentreOnScreen(list) - new Vector2(0, 140);
        // Three pulls of 300 undo the 900 exactly, at 7.5 pixels a frame and so again without a
        // flick.
        for (int i = 0; i < 3; i++)
        {
            host.Drag(top, top + new Vector2(0, 300), 40);
            Follow(host, list);
        }
        Settle(host, list);
        Assert.Equal(0f, list.actualSliderPosition);
        Assert.True(Shown(0));
        Assert.True(Hidden(10));
    }

    [Fact]
    public void Init_appends_or_replaces_and_starts_again_from_the_top()
    {
        using var host = new HeadlessHost();
        var list = MakeList(3);
        var first = list.GetRow(0);
        var from = ListCentreOnScreen(list);

        // Three rows are 279 high and fit the list; only with the appended ones is there anything
        // to scroll, 270 units, which the drag below needs.
        list.Init(MakeRows(3, "More"), false);
        Assert.Equal(6, list.RowsCount);
        Assert.Same(first, list.GetRow(0));
        // Read before a single frame has run, so the new rows must already be in place by then.
        Assert.Equal(150 - 3 * (RowHeight + ListSpacing) - 10, Edges(list.GetRow(3).children[0]).top);
        Assert.Equal(6 * RowHeight + 5 * ListSpacing, list.Height);

        // Moves the content away from 0, so that finding it at 0 after the next Init proves a
        // reset.
        host.Drag(from, from - new Vector2(0, 100), 40);
        Follow(host, list);
        Assert.NotEqual(0f, list.actualSliderPosition);

        var fresh = MakeRows(2, "Fresh");
        list.Init(fresh, true);
        Assert.Equal(2, list.RowsCount);
        Assert.Same(fresh[0], list.GetRow(0));
        Assert.Equal(0f, list.actualSliderPosition);
        Assert.Equal(140f, Edges(fresh[0].children[0]).top);
        Assert.Equal(2 * RowHeight + ListSpacing, list.Height);
        // The dropped rows are checked only after a frame has run, not straight after Init.
        host.RunFrames(1);
        Assert.True(first.IsDestroyed, "a row dropped from the list must not stay drawn under it");

        // Bad calls leave the list as it was.
        Assert.Throws<ArgumentException>(() => list.Init(new ScrollViewRow[] { MakeRows(1, "Ok")[0], null! }, true));
        // The good row ahead of the null one shows that the input is checked as a whole before
        // anything is replaced: the count stays at 2 and the old rows live on.
        Assert.Equal(2, list.RowsCount);
        Assert.False(fresh[0].IsDestroyed);
        // Index 2 is the first one past two rows, and the message has to tell the caller how many
        // there are.
        var bad = Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRow(2));
        Assert.Contains("2 rows", bad.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh[0].paddingTop = -1f);
    }
}
