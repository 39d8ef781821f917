namespace Slingsong.Engine.Rendering;

/// <summary>
/// Atlas pages for textures that change (label bitmaps): each such texture gets a slot, with room to grow,
/// that it keeps while its new pixels fit; a slot given up is reused by the next texture that fits in it.
/// A change is written into the page and its rectangle added to the page's dirty region, which a backend
/// uploads alone. The first page is a band at the foot of the first sprite atlas page, so labels and the
/// sprites of the screens between them go out in one draw call. When no page has room the texture stays on its own.
/// </summary>
internal sealed class LabelPages
{
    public const int MaxPages = 2;

    private readonly Func<int, (TextureData Texture, int Top, int Height)> _newPage;
    private readonly List<Page> _pages = new();

    /// <param name="newPage">The n-th page: a texture and the band of its rows that labels may use.</param>
    public LabelPages(Func<int, (TextureData Texture, int Top, int Height)> newPage) => _newPage = newPage;

    private sealed class Page((TextureData Texture, int Top, int Height) band)
    {
        public readonly TextureData Texture = band.Texture;
        public readonly int Top = band.Top, Bottom = band.Top + band.Height;
        public readonly List<Slot> Free = new();
        public Shelves Shelves = new(band.Top);
        public int Width => Texture.Width;
    }

    internal readonly record struct Slot(int X, int Y, int Width, int Height);

    /// <summary>Places (or places again) a texture's pixels; false when it cannot go on a page.</summary>
    public bool Place(TextureData t)
    {
        int w = t.Width + 2 * TextureStore.Padding, h = t.Height + 2 * TextureStore.Padding;
        if (t.Page >= 0 && t.LabelSlot is { } held && held.Width >= w && held.Height >= h)
        {
            Write(PageOf(t.Page)!, held, t);
            return true;
        }
        Release(t);
        if (w > 1024 || h > 256) return false;
        // Room to grow: a score that gains a digit keeps its slot.
        int sw = RoundUp(w + w / 4, 16), sh = RoundUp(h, 8);
        foreach (var page in _pages)
            if (TryTake(page, sw, sh, out var slot)) return Put(page, slot, t);
        if (_pages.Count >= MaxPages) return false;
        var fresh = new Page(_newPage(_pages.Count));
        _pages.Add(fresh);
        return TryTake(fresh, sw, sh, out var first) && Put(fresh, first, t);
    }

    /// <summary>Gives up the texture's slot, if it has one.</summary>
    public void Release(TextureData t)
    {
        if (t.LabelSlot is { } slot && PageOf(t.Page) is { } page) page.Free.Add(slot);
        t.LabelSlot = null;
        t.Page = -1;
    }

    private Page? PageOf(int id)
    {
        foreach (var p in _pages)
            if (p.Texture.Id == id) return p;
        return null;
    }

    private static bool TryTake(Page page, int w, int h, out Slot slot)
    {
        // The smallest free slot that fits, so large slots stay for large labels.
        var best = -1;
        for (var i = 0; i < page.Free.Count; i++)
        {
            var f = page.Free[i];
            if (f.Width >= w && f.Height >= h && (best < 0 || f.Width * f.Height < page.Free[best].Width * page.Free[best].Height)) best = i;
        }
        if (best >= 0)
        {
            slot = page.Free[best];
            page.Free.RemoveAt(best);
            return true;
        }
        var taken = page.Shelves.TryReserve(w, h, page.Width, page.Bottom, out var x, out var y);
        slot = new Slot(x, y, w, h);
        return taken;
    }

    private static bool Put(Page page, Slot slot, TextureData t)
    {
        t.LabelSlot = slot;
        t.Page = page.Texture.Id;
        Write(page, slot, t);
        return true;
    }

    private static void Write(Page page, Slot slot, TextureData t)
    {
        var pad = TextureStore.Padding;
        // Clear what the slot held before, then copy the texture in with its edges repeated into the padding.
        var dst = page.Texture.Pixels.AsSpan();
        int pw = page.Width, ph = page.Texture.Height;
        for (var row = 0; row < slot.Height; row++) dst.Slice(((slot.Y + row) * pw + slot.X) * 4, slot.Width * 4).Clear();
        TextureStore.Blit(t, page.Texture.Pixels, pw, slot.X + pad, slot.Y + pad);
        t.PageUvMin = new System.Numerics.Vector2((float)(slot.X + pad) / pw, (float)(slot.Y + pad) / ph);
        t.PageUvSize = new System.Numerics.Vector2((float)t.Width / pw, (float)t.Height / ph);
        page.Texture.MarkDirty(slot.X, slot.Y, slot.Width, slot.Height);
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
