using System.Numerics;
using System.Text;

namespace Engine.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph is 10 units wide; a lone surrogate (not a glyph) draws as a 5-unit replacement mark.</summary>
    private static float Measure(string s)
    {
        var width = 0f;
        foreach (var rune in s.EnumerateRunes()) width += rune == Rune.ReplacementChar ? 5f : 10f;
        return width;
    }

    private static List<TextLayout.Line> Layout(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true) =>
        TextLayout.Layout(text, 10f, 1.5f, new Vector2(width, 100f), anchor, wrap, Measure);

    private static string Lines(IEnumerable<TextLayout.Line> lines) => string.Join("|", lines.Select(l => l.Text));

    [Theory]
    [InlineData("あいうえおかきくけこ", 35f, "あいう|えおか|きくけ|こ")]
    [InlineData("あいうえお", 50f, "あいうえお")]                 // exactly the width fits
    [InlineData("あいうえお", 49.9f, "あいうえ|お")]
    [InlineData("エミリアは、塔を登る。", 40f, "エミリア|は、塔を|登る。")]
    [InlineData("あいう", 5f, "あ|い|う")]                        // a glyph wider than the box still gets a line
    [InlineData("あい\nうえお\n\nか", 30f, "あい|うえお||か")]     // explicit breaks and an empty line stay
    [InlineData("あい\r\nう", 100f, "あい|う")]
    [InlineData("ab cd ef", 65f, "ab cd|ef")]                  // with spaces, break after the last one that fits
    [InlineData("one two three", 85f, "one two|three")]
    [InlineData("ab   cd", 30f, "ab|cd")]                       // the spaces at the break vanish
    [InlineData("abcdefgh ij", 40f, "abcd|efgh|ij")]           // a word longer than the line is cut
    [InlineData("日本語 mixed", 60f, "日本語|mixed")]
    [InlineData("", 50f, "")]
    [InlineData("塔を目指せ！", 50f, "塔を目指|せ！")]                // a closing mark takes the character before it down
    [InlineData("あいう。」か", 30f, "あい|う。」|か")]               // also two in a row
    [InlineData("あいうえっと", 40f, "あいう|えっと")]               // a small kana stays with the one before it
    [InlineData("！！！", 10f, "！|！|！")]                         // a line of marks alone still breaks
    public void Wrap_BreaksAtTheBoxWidth_AtAnyCharacterWhenThereAreNoSpaces(string text, float width, string expected)
    {
        var lines = Layout(text, width);

        Assert.Equal(expected, Lines(lines));
        Assert.All(lines.Where(l => l.Text.Length > 1), l => Assert.True(l.Width <= width, $"'{l.Text}' is {l.Width} wide"));
        Assert.All(lines, l => Assert.Equal(Measure(l.Text), l.Width));
    }

    [Fact]
    public void Wrap_AtAWordThatEndsExactlyAtTheWidth_KeepsThatWordOnTheLine()
    {
        Assert.Equal("ab cd|ef", Lines(Layout("ab cd ef", 55f)));
    }

    [Fact]
    public void WithoutWrap_OnlyExplicitBreaksStartNewLines()
    {
        Assert.Equal("あいうえおかきくけこ|さ", Lines(Layout("あいうえおかきくけこ\nさ", 20f, wrap: false)));
    }

    [Fact]
    public void Wrap_NeverSplitsACharacterOutsideTheBasicPlane()
    {
        // "𠮷" is one glyph stored as two UTF-16 units.
        var text = "あい𠮷野家";

        var lines = Layout(text, 25f);

        Assert.Equal(text, string.Concat(lines.Select(l => l.Text)));
        Assert.All(lines, l => Assert.DoesNotContain(Rune.ReplacementChar, l.Text.EnumerateRunes()));
    }

    [Theory]
    // Box 100 x 60, font 10, line spacing 1.5: two lines are 10 + 15 = 25 high; line widths 30 and 10.
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 35f, 45f, 0f)]
    [InlineData(TextAnchor.UpperRight, 70f, 90f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0f, 17.5f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 45f, 17.5f)]
    [InlineData(TextAnchor.MiddleRight, 70f, 90f, 17.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f, 35f)]
    [InlineData(TextAnchor.LowerCenter, 35f, 45f, 35f)]
    [InlineData(TextAnchor.LowerRight, 70f, 90f, 35f)]
    public void Alignment_PlacesEachLineInTheBox(TextAnchor anchor, float firstLeft, float secondLeft, float top)
    {
        var lines = TextLayout.Layout("あいう\nえ", 10f, 1.5f, new Vector2(100, 60), anchor, wrap: true, Measure);

        Assert.Equal(2, lines.Count);
        Assert.Equal(new Vector2(firstLeft, top), lines[0].TopLeft);
        Assert.Equal(new Vector2(secondLeft, top + 15f), lines[1].TopLeft);
    }
}
