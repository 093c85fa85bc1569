/*
 * Checks fonts, line layout, alignment, best fit, rich text and the reading of damaged font files.
 * Expected sizes are measured from the shipped font itself, so the layout tests compare two
 * results of the same font instead of fixed pixel numbers. Layout runs through GetLayout on text
 * objects that belong to no scene. Markup is tested first as parsed runs and then as glyph
 * positions.
 */
namespace Slashline.Engine.Tests.UI;

public class TextTests
{
    private static readonly Font Font = UiFixture.ShippedFont;

    [Fact]
    public void The_shipped_font_reads_with_sane_metrics_and_a_bold_face()
    {
        Assert.Equal(2048, Font.UnitsPerEm);
        // Ascender and descender are fractions of the font size, and the descender is negative
        // because it lies below the baseline.
        Assert.InRange(Font.Ascender, 0.7f, 1.1f);
        Assert.InRange(Font.Descender, -0.4f, -0.1f);
        Assert.NotNull(Font.Bold);
        // U+E000 is a private-use character, so the font must report it as missing.
        Assert.True(Font.HasGlyph('A') && Font.HasGlyph('é') && !Font.HasGlyph(0xE000));
        // Proportional: an i is narrower than an M, and the bold M is wider than the regular one.
        Assert.True(Font.Advance('i') < Font.Advance('M'));
        Assert.True(Font.Bold!.Advance('M') > Font.Advance('M'));
    }

    [Fact]
    public void Lines_break_at_newlines_and_wrap_before_the_word_that_would_pass_the_edge()
    {
        var text = new UIText { Text = "one two three\nfour", Font = Font, FontSize = 20 };
        float oneTwo = Font.Measure("one two", 20);
        float oneTwoThree = Font.Measure("one two three", 20);
        // Halfway between the two widths, "one two" fits and "one two three" does not, giving the
        // lines "one two", "three" and "four".
        var rect = new Rect(0, 0, (oneTwo + oneTwoThree) / 2, 500);
        var l = text.GetLayout(rect);
        Assert.Equal(3, l.LineCount);
        // The space at the break is not counted in the line's width.
        Assert.Equal(oneTwo, l.LineWidth(0), 3);
        Assert.Equal(Font.Measure("three", 20), l.LineWidth(1), 3);

        text.Wrap = false;
        // Without wrapping only the newline breaks, and the first line is then wider than the
        // rectangle, so the text no longer fits.
        Assert.Equal(2, text.GetLayout(rect).LineCount);
        Assert.False(text.GetLayout(rect).Fits);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_broken_inside()
    {
        var text = new UIText { Text = "MMMMMMMMMM", Font = Font, FontSize = 20 };
        // Four letters fit with 1 to spare, so ten split into 4, 4 and 2, and no glyph is lost.
        var l = text.GetLayout(new Rect(0, 0, Font.Measure("MMMM", 20) + 1, 500));
        Assert.Equal(3, l.LineCount);
        Assert.Equal(10, l.Glyphs.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var rect = new Rect(100, 200, 400, 300);
        var text = new UIText { Text = "Hi", Font = Font, FontSize = 40, Alignment = anchor };
        var l = text.GetLayout(rect);
        float left = l.Glyphs[0].X;
        // The baseline plus the ascender gives the top of the block. The factors fx and fy are the
        // shares of free space left of and below it, so LowerRight puts its top at 200 plus its
        // height.
        float top = l.Glyphs[0].Baseline + Font.Ascender * 40;
        Assert.Equal(rect.X + (rect.Width - l.Width) * fx, left, 3);
        Assert.Equal(rect.Y + l.Height + (rect.Height - l.Height) * fy, top, 3);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_the_minimum_when_none_does()
    {
        var text = new UIText { Text = "Download\nNow!", Font = Font, BestFit = true, MinFontSize = 10, MaxFontSize = 100 };
        var rect = new Rect(0, 0, 300, 120);
        var l = text.GetLayout(rect);
        int size = (int)l.FontSize;
        // The range leaves out both limits, so the rectangle decided the size and not the minimum
        // or maximum.
        Assert.InRange(size, 11, 99);
        Assert.True(l.Fits);
        // One size larger must fail, which is what proves the chosen size is the largest.
        var bigger = new UIText { Text = text.Text, Font = Font, FontSize = size + 1 }.GetLayout(rect);
        Assert.False(bigger.Fits);

        text.MaxFontSize = 20;
        Assert.Equal(20, text.GetLayout(rect).FontSize);
        var tiny = new Rect(0, 0, 5, 5);
        // Even size 10 is too big for 5 x 5, so the minimum is used although the text does not
        // fit.
        Assert.Equal(10, text.GetLayout(tiny).FontSize);
    }

    /// <summary>
    /// A tag inside another adds to its style, so the coloured b in the third row stays bold.
    /// Unknown tags, named colours and a closing tag with no opening one remain as text, brackets
    /// included.
    /// </summary>
    public static TheoryData<string, string, string> Markup => new()
    {
        // source, plain text, styles per run: b = bold, #RRGGBB = colour, - = plain
        { "Combo <b>5</b>", "Combo 5", "- b" },
        { "<color=#FF0000>Miss</color>!", "Miss!", "#FF0000 -" },
        { "<b>a<color=#00FF00>b</color>c</b>", "abc", "b b#00FF00 b" },
        { "1 < 2 <i>x</i> <color=red>y</color>", "1 < 2 <i>x</i> <color=red>y</color>", "-" },
        { "</b>unopened", "</b>unopened", "-" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_reads_bold_and_colour_tags_and_leaves_anything_else_as_written(string source, string plain, string styles)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);
        // Runs are slices of the source given by start and length, so joining them must give the
        // text with just the recognised tags left out.
        Assert.Equal(plain, string.Concat(runs.Select(r => r.Source.Substring(r.Start, r.Length))));
        // Runs of the same style may be split; merge neighbours to compare styles.
        var merged = new List<string>();
        foreach (var r in runs)
        {
            // The cast truncates, which is exact for the 00 and FF channels used in the rows;
            // other values could come out one too low.
            string s = (r.Bold ? "b" : "") + (r.Color is { } c ? $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}" : "");
            if (s == "") s = "-";
            if (merged.Count == 0 || merged[^1] != s) merged.Add(s);
        }
        Assert.Equal(styles, string.Join(' ', merged));
    }

    [Fact]
    public void Bold_runs_are_laid_out_with_the_bold_face()
    {
        var rich = new RichText { Text = "<b>MM</b>MM", Font = Font, FontSize = 10 };
        var l = rich.GetLayout(new Rect(0, 0, 1000, 100));
        float boldM = Font.Bold!.Advance('M') * 10;
        // The distance between neighbouring glyphs is the first one's advance times the font size,
        // so it shows which face was used.
        Assert.Equal(boldM, l.Glyphs[1].X - l.Glyphs[0].X, 4);
        Assert.Equal(Font.Advance('M') * 10, l.Glyphs[3].X - l.Glyphs[2].X, 4);
        Assert.True(l.Glyphs[0].Bold && !l.Glyphs[2].Bold);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("not a font")]
    [InlineData("tables past its end")]
    public void A_damaged_font_file_is_named_in_one_line_and_never_half_read(string damage)
    {
        var good = Font.FileData;
        byte[] bytes = damage switch
        {
            "empty" => [],
            "truncated" => good[..300],
            "not a font" => System.Text.Encoding.ASCII.GetBytes("<html>not found</html>"),
            _ => Corrupt(good),
        };
        // The folder holds only the broken file, so FindIn has nothing else to pick, and it is
        // deleted even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("slashline-font-");
        try
        {
            var path = Path.Combine(dir.FullName, "Broken.ttf");
            File.WriteAllBytes(path, bytes);
            // FindIn is what the default font's first read runs.
            var e = Assert.Throws<InvalidDataException>(() => Engine.UI.Font.FindIn(dir.FullName));
            // The message starts with the full path, so the user can tell which file is damaged.
            Assert.StartsWith(path + ": ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Every table record's offset pointed far past the end of the file.
    private static byte[] Corrupt(byte[] good)
    {
        var b = (byte[])good.Clone();
        // The table count is a big-endian number in bytes 4 and 5. Records of 16 bytes start at
        // byte 12, each with its offset at byte 8, and 0x7F in the top byte makes that offset at
        // least 2,130,706,432, still positive as a signed integer.
        int n = (b[4] << 8) | b[5];
        for (int i = 0; i < n; i++) b[12 + i * 16 + 8] = 0x7F;
        return b;
    }
}
