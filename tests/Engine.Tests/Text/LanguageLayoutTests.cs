/*
 * Checks two layout choices that depend on the language: which regional face draws Han characters,
 * and at which edge a paragraph starts. Each test lays text out through the shared renderer and
 * reads the faces of the runs or the positions of the lines.
 */
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

/// <summary>What the language shown decides about a label beyond its own letters.</summary>
[Collection(TextCollection.Name)]
public sealed class LanguageLayoutTests(TextTestFonts fonts)
{
    [Theory]
    [InlineData(HanForms.FromText, "NotoSansCJKsc-Bold.otf")]
    [InlineData(HanForms.Japanese, "NotoSansCJKjp-Bold.otf")]
    [InlineData(HanForms.Chinese, "NotoSansCJKsc-Bold.otf")]
    public void Han_without_kana_takes_the_forms_of_the_language_shown(HanForms han, string face)
    {
        // Characters both subsets have, whose strokes differ between the two: Kanji alone would read as Chinese.
        using var layout = fonts.Renderer.Layout(new TextStyle(40, Han: han), "利用直角");
        Assert.All(layout.Runs, run => Assert.Equal(face, run.Face.Face.Name));
    }

    [Fact]
    public void Kana_still_means_japanese_whatever_the_hint()
    {
        // The kana "す" and "る" pull the kanji "同意" before them to the Japanese face as well.
        using var layout = fonts.Renderer.Layout(new TextStyle(40), "同意する");
        Assert.All(layout.Runs, run => Assert.Equal("NotoSansCJKjp-Bold.otf", run.Face.Face.Name));
    }

    [Fact]
    public void A_right_to_left_paragraph_starts_at_the_right_and_a_left_to_right_one_at_the_left()
    {
        const string text = "لعبة مجانية بفضل الإعلانات\nفقط\nfree\nA much longer line of English";
        using var layout = fonts.Renderer.Layout(new TextStyle(30, Align: TextAlign.Left), text);
        var lines = layout.Lines;
        Assert.Equal(4, lines.Count);
        Assert.True(lines[1].RightToLeft);
        // Left alignment is mirrored for this line: in a 400 px layout, a 60 px line would start
        // at 340. The long English line sets the layout's width.
        Assert.Equal(layout.Width - lines[1].Width, lines[1].X, 3);
        Assert.False(lines[2].RightToLeft);
        Assert.Equal(0f, lines[2].X);
    }
}
