using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Rendering;

/// <summary>Art drawn much smaller than it was painted samples a smaller copy of itself, so its edges stay smooth.</summary>
public sealed class DrawnSizeTests
{
    private static byte[] Opaque(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        Array.Fill(pixels, (byte)255);
        return pixels;
    }

    [Fact]
    public void A_halved_pixel_is_the_rounded_mean_of_its_four_premultiplied_pixels()
    {
        // 4×2: a solid block beside a block that is half covered, as a soft edge is.
        byte[] pixels =
        [
            200, 100, 0, 255,   200, 100, 0, 255,   200, 0, 0, 255,   0, 0, 0, 0,
            200, 100, 0, 255,   200, 100, 0, 255,   0, 0, 0, 0,       1, 0, 0, 1,
        ];

        var half = TextureStore.Halve(pixels, 4, 2);

        Assert.Equal(new byte[] { 200, 100, 0, 255,   50, 0, 0, 64 }, half);
    }

    [Theory]
    [InlineData(128, 1.0f, 128)]
    [InlineData(128, 1.99f, 128)]
    [InlineData(128, 2.0f, 64)]
    [InlineData(128, 3.8f, 64)]
    [InlineData(128, 4.0f, 32)]
    [InlineData(128, 1000f, 8)]   // four halvings at most
    [InlineData(46, 4.0f, 23)]    // no copy of an odd side: the deepest there is
    [InlineData(128, float.NaN, 128)]
    public void The_copy_taken_is_the_smallest_with_a_texel_for_every_pixel(int side, float texelsPerPixel, int drawnSide)
    {
        var store = new TextureStore();
        var id = store.Add("art", side, side, Opaque(side, side));

        var drawn = store.Get(store.ForDrawnSize(id, texelsPerPixel))!;

        Assert.Equal((drawnSide, drawnSide), (drawn.Width, drawn.Height));
    }

    [Fact]
    public void Copies_are_made_once_and_go_with_their_texture()
    {
        var store = new TextureStore();
        var id = store.Add("art", 8, 8, Opaque(8, 8));
        var live = store.Live;

        var quarter = store.ForDrawnSize(id, 4f);
        Assert.Equal(quarter, store.ForDrawnSize(id, 4.5f));
        Assert.Equal(live + 2, store.Live); // the half and the quarter

        store.Release(id);
        Assert.Equal(live - 1, store.Live);
        Assert.Null(store.Get(quarter));
    }

    [Fact]
    public void A_texture_whose_pixels_changed_loses_its_copies_and_is_drawn_as_it_is()
    {
        // It may change every frame: copies made of it each time would pile up on the atlas pages.
        var store = new TextureStore();
        var id = store.Add("art", 8, 8, Opaque(8, 8));
        var live = store.Live;
        var quarter = store.ForDrawnSize(id, 4f);

        store.Update(id, 8, 8, new byte[8 * 8 * 4]);

        Assert.Equal(live, store.Live);
        Assert.Null(store.Get(quarter));
        Assert.Equal(id, store.ForDrawnSize(id, 4f));
    }

    [Fact]
    public void A_label_is_drawn_as_it_is()
    {
        var store = new TextureStore();
        var label = store.AddChanging("label", 64, 32, Opaque(64, 32));

        Assert.Equal(label, store.ForDrawnSize(label, 4f));
    }

    [Fact]
    public void The_scale_is_read_off_the_side_shrunk_least_at_the_screen_pixels()
    {
        var store = new TextureStore();
        var art = store.Add("art", 128, 128, Opaque(128, 128));
        var panel = store.Add("panel", 50, 50, Opaque(50, 50));
        var list = new DrawList();
        void Quad(int texture, Vector2 at, Vector2 across, Vector2 down, Vector2 uv0, Vector2 uv1)
        {
            ref var q = ref list.Add();
            q.TextureId = texture;
            (q.P0, q.P1, q.P2, q.P3) = (at, at + across, at + across + down, at + down);
            (q.Uv0, q.Uv1) = (uv0, uv1);
        }
        var r = MathF.Sqrt(0.5f);
        Quad(art, new(0, 0), new(32, 0), new(0, 32), Vector2.Zero, Vector2.One);              // a quarter
        Quad(art, new(0, 0), new(64, 0), new(0, 16), Vector2.Zero, Vector2.One);              // a half across, an eighth down
        Quad(art, new(50, 0), new(32 * r, 32 * r), new(-32 * r, 32 * r), Vector2.Zero, Vector2.One); // a quarter, turned
        Quad(panel, new(0, 0), new(200, 0), new(0, 12), new(0.5f, 0), new(0.5f, 1));           // a panel's middle, stretched
        Quad(TextureStore.White, new(0, 0), new(1, 0), new(0, 1), Vector2.Zero, Vector2.One);

        Renderer.DrawAtShownSize(list, store, 1f);
        Renderer.DrawAtShownSize(list, store, 1f); // a copy is not shrunk again

        int Side(int i) => store.Get(list.Quads[i].TextureId)!.Width;
        Assert.Equal(new[] { 32, 64, 32, 25 }, new[] { Side(0), Side(1), Side(2), Side(3) });
        Assert.Equal(TextureStore.White, list.Quads[4].TextureId);

        // Four screen pixels to each of the list's: drawn at the art's own size.
        var sharp = new DrawList();
        ref var big = ref sharp.Add();
        big.TextureId = art;
        (big.P0, big.P1, big.P2, big.P3) = (new(0, 0), new(32, 0), new(32, 32), new(0, 32));
        big.Uv1 = Vector2.One;
        Renderer.DrawAtShownSize(sharp, store, 4f);
        Assert.Equal(art, sharp.Quads[0].TextureId);
    }
}
