/*
 * Checks TextLayout before anything is painted: shaping, the choice of face, bidirectional order,
 * wrapping, line spacing and alignment. Each test lays out a string through the shared renderer
 * and inspects the lines and their runs. A run's clusters tie its glyphs back to indices in the
 * text, which is how the tests compare drawn positions with logical order.
 */
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class TextLayoutTests(TextTestFonts fonts)
{
    private const string ArabicAccept = "أوافق على الشروط";

    [Fact]
    public void Arabic_is_shaped_into_joined_forms_and_runs_right_to_left()
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(40), ArabicAccept);
        var line = Assert.Single(layout.Lines);
        var runs = line.Runs;
        Assert.All(runs, run => Assert.Equal("NotoSansArabicUI-Bold.ttf", run.Face.Face.Name));
        Assert.All(runs, run => Assert.True(run.IsRightToLeft));

        // Joined letters are other glyphs than the ones the character map gives for them alone.
        var glyphs = runs.SelectMany(run => run.Glyphs).ToArray();
        var font = runs[0].Font;
        var nominal = font.GetGlyphs(ArabicAccept);
        // Both lists are sorted, so that a mere difference between visual and logical order cannot
        // pass for shaping. Spaces are left out because joining does not change them.
        Assert.NotEqual(nominal.Where(g => g != font.GetGlyph(' ')).Order(), glyphs.Where(g => g != font.GetGlyph(' ')).Order());
        // Glyph 0 is what a font draws for a character it lacks.
        Assert.DoesNotContain((ushort)0, glyphs);
    }

    [Fact]
    public void The_first_logical_arabic_character_is_drawn_rightmost()
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(40), ArabicAccept);
        // A cluster is the text index its glyph came from, and the position within the run is
        // added to the run's own X to get a place in the line.
        var placed = layout.Runs
            .SelectMany(run => run.Clusters.Select((cluster, g) => (cluster, x: run.X + run.Positions[g].X)))
            .ToList();
        // One cluster can hold several glyphs, so its leftmost one stands for it.
        var first = placed.Where(p => p.cluster == 0).Min(p => p.x);
        Assert.All(placed.Where(p => p.cluster > 0), p => Assert.True(p.x < first, $"cluster {p.cluster} at {p.x} is right of the first letter at {first}"));
    }

    [Fact]
    public void Digits_and_latin_inside_arabic_keep_their_own_order()
    {
        const string text = "الإصدار 12 من GDPR";
        using var layout = fonts.Renderer.Layout(new TextStyle(40), text);
        // This maps each cluster's text index to its leftmost x. A lookup works only for an index
        // that starts a cluster.
        var xOf = layout.Runs
            .SelectMany(run => run.Clusters.Select((cluster, g) => (cluster, x: run.X + run.Positions[g].X)))
            .GroupBy(p => p.cluster)
            .ToDictionary(group => group.Key, group => group.Min(p => p.x));

        int At(string part) => text.IndexOf(part, StringComparison.Ordinal);
        Assert.True(xOf[At("1")] < xOf[At("2")], "digits read left to right");
        Assert.True(xOf[At("G")] < xOf[At("R")], "Latin reads left to right");
        // From left to right the line reads GDPR, the second Arabic word, 12, then the first
        // Arabic word.
        Assert.True(xOf[At("G")] < xOf[At("1")], "the later Latin word sits left of the earlier number");
        Assert.True(xOf[At("1")] < xOf[0], "the Arabic start is rightmost");
    }

    [Theory]
    [InlineData("同意并继续")]
    [InlineData("個人データの利用に同意します")]
    [InlineData("개인 맞춤 광고에 동의합니다")]
    [InlineData("Đồng ý và tiếp tục")]
    [InlineData("Принять условия")]
    public void Cjk_and_other_scripts_get_real_glyphs_from_a_face_that_has_them(string text)
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(32), text);
        Assert.Empty(layout.Missing);
        foreach (var run in layout.Runs)
        {
            Assert.DoesNotContain((ushort)0, run.Glyphs);
            foreach (var cluster in run.Clusters)
            {
                var cp = char.ConvertToUtf32(text, cluster);
                // Whitespace is excused, since it may stay in the face of the run beside it.
                Assert.True(char.IsWhiteSpace(text[cluster]) || run.Face.Face.Covers(cp), $"'{text[cluster]}' drawn with {run.Face.Face.Name}");
            }
        }

        Assert.True(TextTestFonts.InkPixels(fonts.Renderer.Render(new TextStyle(32), text)) > 200);
    }

    [Fact]
    public void A_japanese_label_draws_its_kanji_with_the_japanese_face()
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(32), "利用規約に同意する");
        // The kanji before the first kana must use this face too, so the choice cannot be made by
        // reading character by character from the start.
        Assert.All(layout.Runs, run => Assert.Equal("NotoSansCJKjp-Bold.otf", run.Face.Face.Name));
    }

    /// <summary>
    /// The long German word has no space to break at, so it can pass only if a word wider than the
    /// limit is split inside.
    /// </summary>
    [Theory]
    [InlineData("By continuing you accept the terms of service and the privacy policy", 220)]
    [InlineData("Ao continuar, você aceita os termos de serviço e a política de privacidade", 300)]
    [InlineData("我们和我们的合作伙伴使用您的数据来展示个性化广告。您可以随时更改。", 200)]
    [InlineData("私たちはあなたのデータを使って広告をお届けします。いつでも変更できます。", 180)]
    [InlineData("شركاؤنا يستخدمون بياناتك لعرض إعلانات مخصصة لك ويمكنك تغيير ذلك", 200)]
    [InlineData("Datenschutzgrundverordnungsinformationsblatt", 150)]
    public void Wrapped_lines_fit_the_width_and_lose_no_characters(string text, float maxWidth)
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(28, MaxWidthPx: maxWidth), text);

        Assert.True(layout.Lines.Count > 1);
        // The half pixel leaves room for rounding in the measured widths.
        Assert.All(layout.Lines, line => Assert.True(line.Width <= maxWidth + 0.5f, $"line {line.Start}..{line.End} is {line.Width} px"));
        Assert.True(layout.Width <= maxWidth + 0.5f);

        // Lines cover the text in order; between them only the spaces they broke at are left out.
        var next = 0;
        foreach (var line in layout.Lines)
        {
            // If one line ends at 13 and the next starts at 14, the slice is the single space at
            // 13. A line that started before the previous end would make the slice throw, so
            // overlaps fail too.
            Assert.True(text[next..line.Start].All(c => c == ' '), $"characters lost before {line.Start}");
            next = line.End;
        }

        Assert.True(text[next..].All(c => c == ' '));
    }

    [Fact]
    public void Latin_wraps_only_at_spaces()
    {
        const string text = "Accept the terms of service";
        using var layout = fonts.Renderer.Layout(new TextStyle(28, MaxWidthPx: 160), text);
        Assert.True(layout.Lines.Count > 1);
        // The first line is skipped because no character comes before it.
        Assert.All(layout.Lines.Skip(1), line => Assert.Equal(' ', text[line.Start - 1]));
    }

    [Fact]
    public void Closing_cjk_punctuation_never_starts_a_line()
    {
        const string text = "我们使用您的数据。我们使用您的数据。我们使用您的数据。";
        // The 35 widths from 60 to 298 move the break across the text, so that a full stop would
        // often be the first character not to fit.
        for (var width = 60; width < 300; width += 7)
        {
            using var layout = fonts.Renderer.Layout(new TextStyle(28, MaxWidthPx: width), text);
            Assert.All(layout.Lines, line => Assert.NotEqual('。', text[line.Start]));
        }
    }

    [Fact]
    public void Line_feeds_start_lines_and_baselines_step_by_the_line_spacing()
    {
        using var single = fonts.Renderer.Layout(new TextStyle(30), "one\ntwo\r\n\nfour");
        using var wide = fonts.Renderer.Layout(new TextStyle(30, LineSpacing: 1.5f), "one\ntwo\r\n\nfour");

        // "\r\n" counts as one break, so the lines are "one", "two", an empty one and "four".
        Assert.Equal(4, single.Lines.Count);
        var pitch = single.Lines[1].Baseline - single.Lines[0].Baseline;
        // At the default spacing, the distance between baselines is ascent plus descent, both
        // counted as positive.
        Assert.Equal(single.Ascent + single.Descent, pitch, 3);
        Assert.Equal(pitch * 1.5f, wide.Lines[1].Baseline - wide.Lines[0].Baseline, 3);
        // The empty third line still takes a full step, which puts "four" three steps below "one".
        Assert.Equal(pitch * 3, single.Lines[3].Baseline - single.Lines[0].Baseline, 3);
        Assert.Empty(single.Lines[2].Runs);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Lines_align_within_the_widest(TextAlign align)
    {
        using var layout = fonts.Renderer.Layout(new TextStyle(30, Align: align), "short\na much longer line");
        var (narrow, widest) = (layout.Lines[0], layout.Lines[1]);
        // The widest line defines the box, so it starts at 0 under each alignment.
        Assert.Equal(0, widest.X, 3);
        // With lines of 70 and 250 px, the short one starts at 90 when centred and at 180 when
        // aligned right.
        var expected = align switch
        {
            TextAlign.Center => (widest.Width - narrow.Width) / 2,
            TextAlign.Right => widest.Width - narrow.Width,
            _ => 0,
        };
        Assert.Equal(expected, narrow.X, 3);
    }
}
