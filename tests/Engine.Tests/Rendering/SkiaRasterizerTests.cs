/*
 * Draws small DrawLists through SkiaRasterizer.Render and checks single pixels of the RGBA bytes
 * it returns, then checks the PNG output by decoding a saved file. A test makes a list with
 * Surface, fills it with Rect or with hand-placed corners, renders it against its own
 * TextureStore, and reads the result through Pixel, comparing exactly or through Near. Colours are
 * packed as 0xRRGGBBAA with the colour channels already multiplied by alpha. Nothing mutable is
 * shared between tests, so they can run in any order.
 */
using System.Numerics;
using SkiaSharp;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Rendering;

public sealed class SkiaRasterizerTests
{
    private const uint Blue = 0x0000FFFF;
    private const uint Red = 0xFF0000FF;

    private static DrawList Surface(int width, int height, uint clear)
    {
        return new DrawList { Width = width, Height = height, ClearColor = clear };
    }

    /// <summary>
    /// Corners run clockwise from the top left with y pointing down. Uv0 belongs to P0 and Uv1 to
    /// P2, so swapping a component of the two mirrors the texture; left out, they span the whole
    /// texture.
    /// </summary>
    private static void Rect(DrawList list, int texture, float x0, float y0, float x1, float y1, uint color, Vector2? uv0 = null, Vector2? uv1 = null)
    {
        // The ref local matters: the assignments below have to reach the quad inside the list, not
        // a local copy of it.
        ref var q = ref list.Add();
        q.TextureId = texture;
        q.P0 = new(x0, y0); q.P1 = new(x1, y0); q.P2 = new(x1, y1); q.P3 = new(x0, y1);
        q.Uv0 = uv0 ?? Vector2.Zero;
        q.Uv1 = uv1 ?? Vector2.One;
        q.C0 = q.C1 = q.C2 = q.C3 = color;
    }

    private static uint Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows follow each other without padding, four bytes to a pixel: at width 8, pixel (4, 4)
        // starts at byte (4 × 8 + 4) × 4 = 144.
        var i = (y * width + x) * 4;
        return ((uint)rgba[i] << 24) | ((uint)rgba[i + 1] << 16) | ((uint)rgba[i + 2] << 8) | rgba[i + 3];
    }

    /// <summary>
    /// Channels are compared one by one, from red at shift 24 to alpha at shift 0, because a
    /// difference of one in red is 1 &lt;&lt; 24 in the packed value. The casts to int keep a
    /// smaller expected channel from wrapping round in the subtraction.
    /// </summary>
    private static void Near(uint expected, uint actual, int tolerance = 1)
    {
        for (var shift = 24; shift >= 0; shift -= 8)
        {
            var e = (int)((expected >> shift) & 0xFF);
            var a = (int)((actual >> shift) & 0xFF);
            Assert.True(Math.Abs(e - a) <= tolerance, $"expected {expected:X8}, got {actual:X8}");
        }
    }

    /// <summary>
    /// Edges are half open: a quad from 10 to 30 covers columns 10 to 29, whose centres lie at 10.5
    /// to 29.5. The cases sit on both sides of each edge, so a shift of one pixel fails.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]   // top-left pixel of the quad
    [InlineData(29, 19, true)]   // bottom-right pixel of the quad
    [InlineData(20, 15, true)]
    [InlineData(9, 10, false)]
    [InlineData(30, 15, false)]
    [InlineData(20, 9, false)]
    [InlineData(20, 20, false)]
    [InlineData(0, 0, false)]
    public void SolidQuadCoversExactlyItsPixels(int x, int y, bool inside)
    {
        var list = Surface(64, 48, Blue);
        Rect(list, TextureStore.White, 10, 10, 30, 20, Red);

        var pixels = SkiaRasterizer.Render(list, new TextureStore());

        Assert.Equal(64 * 48 * 4, pixels.Length);
        Assert.Equal(inside ? Red : Blue, Pixel(pixels, 64, x, y));
    }

    /// <summary>
    /// Averaging all four corners would give 0x808080 in the centre; the zero green expected there
    /// pins the split into two triangles along the P0 to P2 diagonal.
    /// </summary>
    [Fact]
    public void CornerColoursBlendAcrossTheQuad()
    {
        // Corners clockwise from top-left: red, green, blue, white.
        var list = Surface(101, 101, 0x000000FF);
        ref var q = ref list.Add();
        q.TextureId = TextureStore.White;
        q.P0 = new(0, 0); q.P1 = new(101, 0); q.P2 = new(101, 101); q.P3 = new(0, 101);
        q.Uv1 = Vector2.One;
        q.C0 = 0xFF0000FF; q.C1 = 0x00FF00FF; q.C2 = 0x0000FFFF; q.C3 = 0xFFFFFFFF;

        var pixels = SkiaRasterizer.Render(list, new TextureStore());

        // Pixel centres lie half a pixel inside the corners, so the pure colour is not quite
        // reached: at (100, 0) green weighs 100/101, about 252 of 255. The tolerance of 6 leaves
        // room for that.
        Near(0xFF0000FF, Pixel(pixels, 101, 0, 0), 6);
        Near(0x00FF00FF, Pixel(pixels, 101, 100, 0), 6);
        Near(0x0000FFFF, Pixel(pixels, 101, 100, 100), 6);
        Near(0xFFFFFFFF, Pixel(pixels, 101, 0, 100), 6);
        // The centre lies on the shared diagonal top-left to bottom-right: half red, half blue.
        Near(0x800080FF, Pixel(pixels, 101, 50, 50), 4);
    }

    /// <summary>
    /// The rule is source + destination × (1 − source alpha), per channel. In the third case blue
    /// keeps 255 × 127/255 = 127 (0x7F) and alpha is 128 + 127 = 255. With alpha 0 the destination
    /// is kept whole, which makes the quad purely additive: 0x33 + 0x40 = 0x73.
    /// </summary>
    [Theory]
    [InlineData(0x333333FFu, 0x40200000u, 0x735333FFu)]  // additive adds and keeps the alpha
    [InlineData(0xF0F0F0FFu, 0x40404000u, 0xFFFFFFFFu)]  // and saturates
    [InlineData(0x0000FFFFu, 0x80000080u, 0x80007FFFu)]  // half-transparent red over blue
    [InlineData(0x0000FFFFu, 0x00000000u, 0x0000FFFFu)]  // fully transparent draws nothing
    [InlineData(0x00000000u, 0x40404000u, 0x40404000u)]  // additive onto a clear surface leaves alpha 0
    public void BlendsAsPremultipliedSourceOver(uint clear, uint quadColor, uint expected)
    {
        var list = Surface(8, 8, clear);
        Rect(list, TextureStore.White, 0, 0, 8, 8, quadColor);

        var pixels = SkiaRasterizer.Render(list, new TextureStore());

        Near(expected, Pixel(pixels, 8, 4, 4));
    }

    /// <summary>A 4×4 texture of four 2×2 quadrants: red, green / blue, half-transparent white.</summary>
    private static int Quadrants(TextureStore store)
    {
        var px = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
        {
            // The last quadrant is white at half alpha, stored premultiplied, hence 0x80 in the
            // colour channels too.
            var c = (x < 2, y < 2) switch
            {
                (true, true) => 0xFF0000FFu,
                (false, true) => 0x00FF00FFu,
                (true, false) => 0x0000FFFFu,
                _ => 0x80808080u,
            };
            var i = (y * 4 + x) * 4;
            px[i] = (byte)(c >> 24); px[i + 1] = (byte)(c >> 16); px[i + 2] = (byte)(c >> 8); px[i + 3] = (byte)c;
        }
        return store.Add("quadrants", 4, 4, px);
    }

    /// <summary>
    /// Each region is one quadrant, two texels wide, spread over 20 pixels. Pixel 20 samples
    /// 10.5/20 × 2 = 1.05 texels into it, between two texel centres of the same colour, so
    /// filtering cannot mix in a neighbour.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0xFF0000FFu)]
    [InlineData(0.5f, 0f, 1f, 0.5f, 0x00FF00FFu)]
    [InlineData(0f, 0.5f, 0.5f, 1f, 0x0000FFFFu)]
    [InlineData(0.5f, 0.5f, 1f, 1f, 0x808080FFu)]  // half white over black
    public void TextureRegionMapsOntoTheQuad(float u0, float v0, float u1, float v1, uint expected)
    {
        var store = new TextureStore();
        var tex = Quadrants(store);
        var list = Surface(40, 40, 0x000000FF);
        Rect(list, tex, 10, 10, 30, 30, 0xFFFFFFFF, new Vector2(u0, v0), new Vector2(u1, v1));

        var pixels = SkiaRasterizer.Render(list, store);

        Near(expected, Pixel(pixels, 40, 20, 20));
        Assert.Equal(0x000000FFu, Pixel(pixels, 40, 5, 20));
    }

    /// <summary>
    /// The region has no extent along one axis or both, so a mapping that divides by its size would
    /// divide by zero. The quad must still be filled from that line.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0.25f, 0.5f, 0xFF0000FFu)]    // one column stretched across, as the middle of a sliced pill
    [InlineData(0.75f, 0f, 0.75f, 0.5f, 0x00FF00FFu)]
    [InlineData(0f, 0.75f, 0.5f, 0.75f, 0x0000FFFFu)]    // one row stretched down
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, 0xFF0000FFu)] // one texel over the whole quad
    public void AQuadStretchingOneLineOfItsTextureShowsThatLine(float u0, float v0, float u1, float v1, uint expected)
    {
        var store = new TextureStore();
        var tex = Quadrants(store);
        var list = Surface(40, 40, 0x000000FF);
        Rect(list, tex, 10, 10, 30, 30, 0xFFFFFFFF, new Vector2(u0, v0), new Vector2(u1, v1));

        var pixels = SkiaRasterizer.Render(list, store);

        // Where the stretched span samples its first texel's middle, away from filtering into the next.
        Near(expected, Pixel(pixels, 40, 15, 15), tolerance: 8);
    }

    /// <summary>
    /// With u running from 1 to 0, pixel 5 samples u = 1 − 5.5/40 = 0.86, in the green quadrant,
    /// and pixel 34 samples 0.14, in the red one.
    /// </summary>
    [Fact]
    public void ReversedRegionMirrorsTheTexture()
    {
        var store = new TextureStore();
        var tex = Quadrants(store);
        var list = Surface(40, 40, 0x000000FF);
        // Horizontally flipped: the left half of the quad shows the texture's right half.
        Rect(list, tex, 0, 0, 40, 40, 0xFFFFFFFF, new Vector2(1, 0), new Vector2(0, 1));

        var pixels = SkiaRasterizer.Render(list, store);

        Near(0x00FF00FF, Pixel(pixels, 40, 5, 5));
        Near(0xFF0000FF, Pixel(pixels, 40, 34, 5));
    }

    /// <summary>
    /// The corner colour multiplies all four channels, alpha included: opaque red becomes
    /// 0x80000080, which over black gives 0x800000FF.
    /// </summary>
    [Fact]
    public void CornerColourTintsTheTexture()
    {
        var store = new TextureStore();
        var tex = Quadrants(store);
        var list = Surface(40, 40, 0x000000FF);
        // Half-strength tint, premultiplied: 50 % opaque white.
        Rect(list, tex, 0, 0, 40, 40, 0x80808080, new Vector2(0, 0), new Vector2(0.5f, 0.5f));

        var pixels = SkiaRasterizer.Render(list, store);

        Near(0x800000FF, Pixel(pixels, 40, 20, 20), 2);
    }

    /// <summary>
    /// A point is inside when |x − 20| + |y − 20| &lt; 20. Pixel (20, 3) gives 0.5 + 16.5 = 17 and
    /// is red; (2, 2) gives 35 and stays blue, though it lies within the quad's bounding box.
    /// </summary>
    [Fact]
    public void RotatedQuadIsDrawnAsItsTwoTriangles()
    {
        // A diamond: corners at the middles of the surface's edges.
        var list = Surface(40, 40, Blue);
        list.AddQuad(TextureStore.White, new(20, 0), new(40, 20), new(20, 40), new(0, 20), Red);

        var pixels = SkiaRasterizer.Render(list, new TextureStore());

        Assert.Equal(Red, Pixel(pixels, 40, 20, 20));
        Assert.Equal(Red, Pixel(pixels, 40, 20, 3));
        Assert.Equal(Red, Pixel(pixels, 40, 36, 20));
        Assert.Equal(Blue, Pixel(pixels, 40, 2, 2));
        Assert.Equal(Blue, Pixel(pixels, 40, 37, 37));
    }

    [Fact]
    public void LaterQuadsDrawOverEarlierOnes()
    {
        var list = Surface(10, 10, 0x000000FF);
        Rect(list, TextureStore.White, 0, 0, 10, 10, Red);
        Rect(list, TextureStore.White, 0, 0, 10, 10, Blue);

        Assert.Equal(Blue, Pixel(SkiaRasterizer.Render(list, new TextureStore()), 10, 5, 5));
    }

    /// <summary>
    /// A draw list holds only ids, so a texture can go while a quad still names it. Both a released
    /// id and one that was not handed out here must draw nothing and not throw; the white tint
    /// would show if either were drawn.
    /// </summary>
    [Fact]
    public void QuadWithAReleasedTextureIsSkipped()
    {
        var store = new TextureStore();
        var tex = Quadrants(store);
        store.Release(tex);
        var list = Surface(10, 10, Blue);
        Rect(list, tex, 0, 0, 10, 10, 0xFFFFFFFF);
        Rect(list, 999, 0, 0, 10, 10, 0xFFFFFFFF);

        Assert.Equal(Blue, Pixel(SkiaRasterizer.Render(list, store), 10, 5, 5));
    }

    [Fact]
    public void SurfaceWithoutSizeIsRefused()
    {
        Assert.Throws<ArgumentException>(() => SkiaRasterizer.Render(new DrawList(), new TextureStore()));
    }

    /// <summary>
    /// PNG stores colour not multiplied by alpha, so the premultiplied red 0x80 at alpha 0x80 must
    /// come back as about 255. Written undivided, it would read as about 128 and miss the range.
    /// </summary>
    [Fact]
    public void SavedPngHoldsThePictureWithStraightAlpha()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slingsong-raster-{Guid.NewGuid():N}.png");
        try
        {
            var list = Surface(16, 8, 0x00000000);
            Rect(list, TextureStore.White, 0, 0, 8, 8, 0x80000080);  // half-transparent red
            Rect(list, TextureStore.White, 8, 0, 16, 8, 0x00FF00FF);

            SkiaRasterizer.SavePng(list, new TextureStore(), path);

            using var decoded = SKBitmap.Decode(path);
            Assert.Equal(16, decoded.Width);
            Assert.Equal(8, decoded.Height);
            var left = decoded.GetPixel(2, 2);
            Assert.InRange(left.Red, 253, 255);
            Assert.InRange(left.Alpha, 127, 129);
            Assert.Equal(new SKColor(0, 255, 0, 255), decoded.GetPixel(12, 2));
        }
        finally
        {
            // Deleting a file that does not exist does not throw, so a failure in SavePng still
            // surfaces as itself.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Two by two pixels need 2 × 2 × 4 = 16 bytes, so ten are refused. Assert.Throws wants exactly
    /// ArgumentException; a derived type fails the test.
    /// </summary>
    [Fact]
    public void WritePngRefusesPixelsOfTheWrongSize()
    {
        Assert.Throws<ArgumentException>(() => SkiaRasterizer.WritePng(new byte[10], 2, 2, "never.png"));
    }
}
