using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Rendering;

/// <summary>Packing into atlas pages and label pages: where a texture lands must hold its pixels, its padding
/// must repeat its edges, and label slots must be kept, moved and reused as labels change and go.</summary>
public sealed class TextureAtlasTests
{
    /// <summary>A texture whose every pixel tells where it is: (x, y, seed, 255).</summary>
    private static byte[] Coded(int w, int h, byte seed)
    {
        var p = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                p[i] = (byte)x;
                p[i + 1] = (byte)y;
                p[i + 2] = seed;
                p[i + 3] = 255;
            }
        return p;
    }

    private static (byte R, byte G, byte B, byte A) PageAt(TextureStore store, TextureData t, int x, int y)
    {
        var page = store.Get(t.Page)!;
        var px = (int)MathF.Round(t.PageUvMin.X * page.Width) + x;
        var py = (int)MathF.Round(t.PageUvMin.Y * page.Height) + y;
        var i = (py * page.Width + px) * 4;
        return (page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
    }

    [Fact]
    public void PackedTexturesKeepTheirPixelsAndRepeatTheirEdgesIntoThePadding()
    {
        var store = new TextureStore();
        var ids = new[] { store.Add("a", 30, 10, Coded(30, 10, 1)), store.Add("b", 7, 40, Coded(7, 40, 2)), store.Add("c", 1, 1, Coded(1, 1, 3)) };
        var big = store.Add("big", TextureStore.MaxPackedSide + 1, 2, Coded(TextureStore.MaxPackedSide + 1, 2, 4));

        store.PackPending();

        Assert.Equal(1, store.PageCount);
        Assert.Equal(-1, store.Get(big)!.Page);
        foreach (var id in ids)
        {
            var t = store.Get(id)!;
            Assert.True(t.Page >= 0);
            Assert.Equal(new Vector2(t.Width, t.Height) / TextureStore.PageSize, t.PageUvSize);
            var seed = (byte)(Array.IndexOf(ids, id) + 1);
            Assert.Equal(((byte)0, (byte)0, seed, (byte)255), PageAt(store, t, 0, 0));
            Assert.Equal(((byte)(t.Width - 1), (byte)(t.Height - 1), seed, (byte)255), PageAt(store, t, t.Width - 1, t.Height - 1));
            // Both padding pixels beyond each corner repeat the corner.
            Assert.Equal(PageAt(store, t, 0, 0), PageAt(store, t, -TextureStore.Padding, -TextureStore.Padding));
            Assert.Equal(PageAt(store, t, t.Width - 1, t.Height - 1), PageAt(store, t, t.Width - 1 + TextureStore.Padding, t.Height - 1 + TextureStore.Padding));
        }
        // Their own pixels are left for the CPU renderer.
        Assert.Equal(Coded(30, 10, 1), store.Get(ids[0])!.Pixels);
    }

    [Fact]
    public void APageFilledUpInAPassIsMarkedChangedAsWellAsTheNewOneAfterIt()
    {
        var store = new TextureStore();
        var first = store.Add("first", 8, 8, Coded(8, 8, 1));
        store.PackPending();
        var firstPage = store.Get(store.Get(first)!.Page)!;
        // A backend has taken the first page's pixels.
        var uploaded = firstPage.Version;

        // Enough 500-pixel squares to fill what is left of the first page and spill onto a second.
        var ids = Enumerable.Range(0, 14).Select(i => store.Add($"square{i}", 500, 500, Coded(500, 500, (byte)i))).ToList();
        store.PackPending();

        Assert.Equal(2, store.PageCount);
        var onFirst = ids.Where(id => store.Get(id)!.Page == firstPage.Id).ToList();
        Assert.NotEmpty(onFirst);
        Assert.Contains(ids, id => store.Get(id)!.Page != firstPage.Id);
        Assert.NotEqual(uploaded, firstPage.Version);
        Assert.Equal(((byte)0, (byte)0, (byte)ids.IndexOf(onFirst[^1]), (byte)255), PageAt(store, store.Get(onFirst[^1])!, 0, 0));
    }

    [Fact]
    public void ATextureThatChangesLeavesItsAtlasPage()
    {
        var store = new TextureStore();
        var id = store.Add("a", 4, 4, Coded(4, 4, 1));
        store.PackPending();
        Assert.True(store.Get(id)!.Page >= 0);

        store.Update(id, 4, 4, Coded(4, 4, 9));

        Assert.Equal(-1, store.Get(id)!.Page);
    }

    [Fact]
    public void ALabelKeepsItsSlotWhileItFitsMovesWhenItGrowsAndAFreedSlotIsReused()
    {
        var store = new TextureStore();
        var score = store.AddChanging("score", 40, 20, Coded(40, 20, 1));
        var t = store.Get(score)!;
        var first = t.PageUvMin;
        Assert.Equal(((byte)39, (byte)19, (byte)1, (byte)255), PageAt(store, t, 39, 19));

        store.Update(score, 44, 20, Coded(44, 20, 2));    // a digit more: the slot had room
        Assert.Equal(first, t.PageUvMin);
        Assert.Equal(((byte)43, (byte)19, (byte)2, (byte)255), PageAt(store, t, 43, 19));

        store.Update(score, 200, 20, Coded(200, 20, 3));  // far wider: a new slot
        Assert.NotEqual(first, t.PageUvMin);
        Assert.Equal(((byte)199, (byte)19, (byte)3, (byte)255), PageAt(store, t, 199, 19));

        var other = store.AddChanging("other", 30, 16, Coded(30, 16, 4)); // fits where the score was
        Assert.Equal(first, store.Get(other)!.PageUvMin);
        Assert.Equal(((byte)0, (byte)0, (byte)4, (byte)255), PageAt(store, store.Get(other)!, 0, 0));
        // What the score left there was cleared: past the new label's edge and padding the slot is empty.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), PageAt(store, store.Get(other)!, 30 + TextureStore.Padding, 0));
    }

    [Fact]
    public void ALabelPageTellsWhichPartChangedOnceAndLabelsShareTheFirstAtlasPage()
    {
        var store = new TextureStore();
        store.Add("sprite", 8, 8, Coded(8, 8, 1));
        var label = store.AddChanging("label", 10, 6, Coded(10, 6, 2));
        store.PackPending();
        var t = store.Get(label)!;
        var page = store.Get(t.Page)!;
        Assert.Equal(store.Get(store.Get(0)!.Page), page); // the white texture's page: one draw call for sprites and labels
        page.TakeDirty(out _, out _, out _, out _);

        store.Update(label, 10, 6, Coded(10, 6, 3));

        Assert.True(page.TakeDirty(out var x, out var y, out var w, out var h));
        var left = (int)MathF.Round(t.PageUvMin.X * page.Width);
        var top = (int)MathF.Round(t.PageUvMin.Y * page.Height);
        Assert.True(x <= left - TextureStore.Padding && y <= top - TextureStore.Padding);
        Assert.True(x + w >= left + 10 + TextureStore.Padding && y + h >= top + 6 + TextureStore.Padding);
        Assert.False(page.TakeDirty(out _, out _, out _, out _));
    }

    [Fact]
    public void AReleasedLabelGivesUpItsSlotAndItsIdGoesToAFreshTextureOffThePages()
    {
        var store = new TextureStore();
        var label = store.AddChanging("label", 10, 6, Coded(10, 6, 1));
        var slot = store.Get(label)!.PageUvMin;
        store.Release(label);

        var plain = store.Add("plain", 3, 3, Coded(3, 3, 2));
        var next = store.AddChanging("next", 10, 6, Coded(10, 6, 3));

        Assert.Equal(label, plain);
        Assert.Equal(-1, store.Get(plain)!.Page);
        Assert.Equal(slot, store.Get(next)!.PageUvMin);
    }
}
