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

    /// <summary>The parts of a page that a backend is told were drawn into since it last looked.</summary>
    private static PixelRect[] Dirty(TextureData page)
    {
        var parts = new PixelRect[TextureData.MaxDirtyParts];
        return parts[..page.TakeDirty(parts)];
    }

    /// <summary>Whether the parts cover the texture's place on its page, padding and all.</summary>
    private static bool Covered(PixelRect[] parts, TextureData page, TextureData t)
    {
        var left = (int)MathF.Round(t.PageUvMin.X * page.Width) - TextureStore.Padding;
        var top = (int)MathF.Round(t.PageUvMin.Y * page.Height) - TextureStore.Padding;
        int right = left + t.Width + 2 * TextureStore.Padding, bottom = top + t.Height + 2 * TextureStore.Padding;
        return parts.Any(p => p.X <= left && p.Y <= top && p.X + p.Width >= right && p.Y + p.Height >= bottom);
    }

    [Fact]
    public void APageFilledUpInAPassTellsWhatLandedOnItAsDoesTheNewOneAfterIt()
    {
        var store = new TextureStore();
        var first = store.Add("first", 8, 8, Coded(8, 8, 1));
        store.PackPending();
        var firstPage = store.Get(store.Get(first)!.Page)!;
        Assert.True(firstPage.OnlyDirtyDrawn);
        Assert.True(Covered(Dirty(firstPage), firstPage, store.Get(first)!)); // a backend has taken the first page
        Assert.False(firstPage.OnlyDirtyDrawn);
        var version = firstPage.Version;

        // Enough 500-pixel squares to fill what is left of the first page and spill onto a second.
        var ids = Enumerable.Range(0, 14).Select(i => store.Add($"square{i}", 500, 500, Coded(500, 500, (byte)i))).ToList();
        store.PackPending();

        Assert.Equal(2, store.PageCount);
        var onFirst = ids.Where(id => store.Get(id)!.Page == firstPage.Id).ToList();
        var onSecond = ids.Where(id => store.Get(id)!.Page != firstPage.Id).ToList();
        Assert.NotEmpty(onFirst);
        Assert.NotEmpty(onSecond);
        // The first page goes up again only where the new squares landed; the second began blank.
        Assert.Equal(version, firstPage.Version);
        var parts = Dirty(firstPage);
        Assert.All(onFirst, id => Assert.True(Covered(parts, firstPage, store.Get(id)!)));
        var secondPage = store.Get(store.Get(onSecond[0])!.Page)!;
        Assert.True(secondPage.OnlyDirtyDrawn);
        var secondParts = Dirty(secondPage);
        Assert.All(onSecond, id => Assert.True(Covered(secondParts, secondPage, store.Get(id)!)));
        Assert.Equal(((byte)0, (byte)0, (byte)ids.IndexOf(onFirst[^1]), (byte)255), PageAt(store, store.Get(onFirst[^1])!, 0, 0));
    }

    [Fact]
    public void ChangedPartsStayFewAndCoverEveryMarkedPixel()
    {
        var random = new Random(7);
        var store = new TextureStore();
        var page = store.Get(store.Get(store.AddChanging("label", 4, 4, Coded(4, 4, 1)))!.Page)!;
        Dirty(page);
        for (var round = 0; round < 50; round++)
        {
            var marked = new List<PixelRect>();
            for (var i = random.Next(1, 12); i > 0; i--)
            {
                var r = new PixelRect(random.Next(0, 2000), random.Next(0, 2000), random.Next(1, 48), random.Next(1, 48));
                page.MarkDirty(r.X, r.Y, r.Width, r.Height);
                marked.Add(r);
            }
            var parts = Dirty(page);
            Assert.InRange(parts.Length, 1, TextureData.MaxDirtyParts);
            foreach (var r in marked)
                Assert.Contains(parts, p => p.X <= r.X && p.Y <= r.Y && p.X + p.Width >= r.X + r.Width && p.Y + p.Height >= r.Y + r.Height);
            for (var a = 0; a < parts.Length; a++)
                for (var b = a + 1; b < parts.Length; b++)
                    Assert.False(parts[a].X < parts[b].X + parts[b].Width && parts[b].X < parts[a].X + parts[a].Width
                                 && parts[a].Y < parts[b].Y + parts[b].Height && parts[b].Y < parts[a].Y + parts[a].Height,
                        $"{parts[a]} overlaps {parts[b]}");
            Assert.Empty(Dirty(page));
        }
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
        Dirty(page);

        store.Update(label, 10, 6, Coded(10, 6, 3));

        var parts = Dirty(page);
        Assert.Single(parts);
        Assert.True(Covered(parts, page, t));
        Assert.Empty(Dirty(page));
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
