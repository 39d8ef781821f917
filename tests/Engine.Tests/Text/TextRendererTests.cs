/*
 * Checks the bitmaps that TextRenderer produces, by reading their bytes. Pixels are premultiplied
 * RGBA in rows from the top, and the layout box sits inside the bitmap at OriginX and OriginY,
 * with room around it for outline and shadow. The last tests cover empty text, characters no font
 * has and styles that must be refused.
 */
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class TextRendererTests(TextTestFonts fonts)
{
    private static (byte R, byte G, byte B, byte A) PixelAt(TextBitmap bitmap, int x, int y)
    {
        // In a bitmap 10 pixels wide, the pixel at x 3, y 2 starts at byte (2 * 10 + 3) * 4 = 92.
        var i = (y * bitmap.Width + x) * 4;
        return (bitmap.Pixels[i], bitmap.Pixels[i + 1], bitmap.Pixels[i + 2], bitmap.Pixels[i + 3]);
    }

    [Fact]
    public void Latin_renders_premultiplied_fill_colour_inside_its_box()
    {
        // The colour is packed as RGBA: full red with alpha 0x80. Green and blue must therefore
        // stay 0, and no pixel may exceed that alpha.
        var bitmap = fonts.Renderer.Render(new TextStyle(40, ColorRgba: 0xFF000080), "Play");

        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        Assert.True(TextTestFonts.InkPixels(bitmap) > 200);
        Assert.Equal(1, bitmap.LineCount);
        for (var i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            Assert.Equal(0, bitmap.Pixels[i + 1]);
            Assert.Equal(0, bitmap.Pixels[i + 2]);
            Assert.True(bitmap.Pixels[i] <= bitmap.Pixels[i + 3], "red exceeds alpha: not premultiplied");
            Assert.True(bitmap.Pixels[i + 3] <= 0x80);
        }

        Assert.True(bitmap.Width >= bitmap.LayoutWidth && bitmap.Height >= bitmap.LayoutHeight);
        // Baseline counts from the top of the bitmap, so OriginY is taken off to get its place
        // inside the layout box.
        Assert.InRange(bitmap.Baseline - bitmap.OriginY, bitmap.LayoutHeight * 0.6f, bitmap.LayoutHeight);
    }

    [Fact]
    public void Ink_lies_above_the_baseline_for_capitals()
    {
        var bitmap = fonts.Renderer.Render(new TextStyle(40), "HH");
        var baseline = (int)MathF.Round(bitmap.Baseline);
        // The first two rows under the rounded baseline are skipped, which leaves room for
        // softened edges.
        for (var y = baseline + 2; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                Assert.Equal(0, PixelAt(bitmap, x, y).A);
            }
        }

        // Five rows above the baseline a stem of the H must be fully opaque. A blank bitmap would
        // pass the loop above but not this.
        Assert.Contains(Enumerable.Range(0, bitmap.Width), x => PixelAt(bitmap, x, baseline - 5).A == 255);
    }

    [Fact]
    public void Outline_and_shadow_grow_the_bitmap_and_keep_the_box_where_it_was()
    {
        var plain = fonts.Renderer.Render(new TextStyle(40), "Win");
        var styled = fonts.Renderer.Render(
            new TextStyle(40, OutlineRgba: 0x000000FF, OutlinePx: 3, ShadowRgba: 0x00000080, ShadowOffsetXPx: 4, ShadowOffsetYPx: 5), "Win");

        Assert.Equal(plain.LayoutWidth, styled.LayoutWidth, 3);
        // The growth covers at least the 3 px outline and the 4 px shadow offset.
        Assert.True(styled.Width >= plain.Width + 3 + 4);
        Assert.True(styled.Height >= plain.Height + 3 + 5);
        Assert.True(styled.OriginX >= plain.OriginX + 3);
        // The extra margin moves the box within the bitmap, but not the baseline within the box.
        Assert.Equal(styled.Baseline - styled.OriginY, plain.Baseline - plain.OriginY, 3);
        Assert.True(TextTestFonts.InkPixels(styled) > TextTestFonts.InkPixels(plain));

        // The outline is black and lies around the white fill: the bitmap holds both.
        var colours = Enumerable.Range(0, styled.Width * styled.Height).Select(p => PixelAt(styled, p % styled.Width, p / styled.Width)).ToList();
        // The style sets no fill colour, so this also pins white as the default.
        Assert.Contains(colours, c => c is { A: 255, R: 255, G: 255, B: 255 });
        Assert.Contains(colours, c => c is { A: 255, R: 0, G: 0, B: 0 });
    }

    [Fact]
    public void Wrapped_bitmap_is_no_wider_than_the_wrap_width_plus_its_margins()
    {
        var bitmap = fonts.Renderer.Render(new TextStyle(28, MaxWidthPx: 200), "We use your data to show you ads that fit");
        Assert.True(bitmap.LineCount > 1);
        Assert.True(bitmap.LayoutWidth <= 200.5f);
        // The 8 px allow for the margins around the layout box.
        Assert.True(bitmap.Width <= 200 + 8);
    }

    [Fact]
    public void Empty_text_gives_an_empty_bitmap()
    {
        var bitmap = fonts.Renderer.Render(new TextStyle(30), "");
        Assert.True(bitmap.IsEmpty);
        Assert.Empty(bitmap.Pixels);
    }

    [Fact]
    public void A_character_no_font_has_is_reported_once()
    {
        var warnings = new List<string>();
        using var library = new FontLibrary(FontLibrary.DefaultFolder, warnings.Add);
        var renderer = new TextRenderer(library);
        renderer.Render(new TextStyle(30), "\U0001F9FF ok");
        // The text differs but the library is the same, so the warning is held back per character
        // and not per label.
        renderer.Render(new TextStyle(30), "\U0001F9FF again");
        Assert.Single(warnings, w => w.Contains("U+1F9FF"));
    }

    /// <summary>
    /// Each row has one bad value. NaN needs its own row because every ordering comparison with it
    /// is false, so a plain "too small" or "too large" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    [InlineData(5000f, 0f, 1f, 0f)]
    [InlineData(20f, -1f, 1f, 0f)]
    [InlineData(20f, 0f, 0f, 0f)]
    [InlineData(20f, 0f, 1f, float.PositiveInfinity)]
    public void Out_of_range_styles_are_refused(float size, float maxWidth, float lineSpacing, float outline)
    {
        // The style is built outside the assertion: creating it must succeed, and Render is what
        // refuses it.
        var style = new TextStyle(size, MaxWidthPx: maxWidth, LineSpacing: lineSpacing, OutlinePx: outline);
        Assert.Throws<ArgumentOutOfRangeException>(() => fonts.Renderer.Render(style, "x"));
    }
}
