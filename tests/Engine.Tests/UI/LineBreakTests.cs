/*
 * Checks where TextLayout breaks text into lines, and the size it measures for wrapped text, with
 * a font whose widths can be counted by hand. The constructor puts that font on the host's loop
 * before a test runs, because the TextLayout calls take no font of their own. xUnit makes a new
 * instance for each case, so each has its own host, released by Dispose.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Engine.Tests.UI;

/// <summary>Wrapping with a font of fixed-width glyphs (10 units a character at any size), so each case reads as character counts.</summary>
public sealed class LineBreakTests : IDisposable
{
    sealed class FixedWidth : IFontMetrics
    {
        /// <summary>
        /// The font size is ignored and the height is 20 whatever the text, so a block's height is
        /// its line count times 20.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(text.Length * 10f, 20f);
    }

    readonly HeadlessHost host = new();

    public LineBreakTests() => host.Loop.FontMetrics = new FixedWidth();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Divide the width by 10 to get the characters that fit. A line that fills the box exactly
    /// still fits: "ab cd" is 50 wide in a box of 50.
    /// </summary>
    public static TheoryData<string, string, float, string[]> Cases() => new()
    {
        // what, the text, the box width, the lines
        { "Latin breaks at spaces and swallows them", "ab cd ef", 50f, ["ab cd", "ef"] },
        { "a word wider than the box stays whole", "abcdefgh ij", 30f, ["abcdefgh", "ij"] },
        { "Japanese breaks between characters", "あいうえおかき", 30f, ["あいう", "えおか", "き"] },
        { "no line starts with closing punctuation", "あいう。えお", 30f, ["あい", "う。え", "お"] },
        { "no line ends with an opening bracket", "あい「うえ」", 30f, ["あい", "「う", "え」"] },
        { "Chinese next to Latin breaks at the script change", "用Google登录", 60f, ["用", "Google", "登录"] },
        { "Korean breaks only at spaces", "가나다라 마바", 30f, ["가나다라", "마바"] },
        { "line feeds end paragraphs", "ab\ncd", 100f, ["ab", "cd"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wrapping_breaks_only_where_the_script_allows(string what, string text, float width, string[] lines)
        => Assert.True(lines.SequenceEqual(TextLayout.Lines(text, 10f, width)), $"{what}: [{string.Join("|", TextLayout.Lines(text, 10f, width))}]");

    /// <summary>
    /// Seven characters at three to a line make three lines: 3 × 10 wide and 3 × 20 high.
    /// </summary>
    [Fact]
    public void A_measured_wrapping_text_is_as_tall_as_its_lines()
        => Assert.Equal(new Vector2(30f, 60f), TextLayout.Measure("あいうえおかき", 10f, wrap: true, maxWidth: 30f));
}
