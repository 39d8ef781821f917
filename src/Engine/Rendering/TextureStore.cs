using System.Numerics;

namespace Slingsong.Engine.Rendering;

/// <summary>
/// CPU-side images, drawn by the game at start (sprites, shapes) or by the text
/// rasteriser (labels). A backend uploads each one to the GPU the first time it
/// sees it and again whenever <see cref="TextureData.Version"/> changes.
/// Pixels are premultiplied RGBA8, top row first. A released slot is given to
/// the next texture added, so labels made and dropped with every scene load keep
/// the table (and a backend's sweep over it) the same size however long the game runs.
/// <para>
/// A GPU backend calls <see cref="PackPending"/> before it draws: small textures that never change are
/// then copied into shared atlas pages, so quads of many sprites can go out in one draw call. A packed
/// texture keeps its own id and pixels (the CPU renderer reads those); <see cref="TextureData.Page"/>
/// and its region say where the backend finds it instead. Pages begin blank and tell which parts were drawn
/// into since a backend last looked (<see cref="TextureData.TakeDirty"/>), so only those go up again.
/// </para>
/// </summary>
public sealed class TextureStore
{
    /// <summary>Id of the 1×1 white texture that solid quads use.</summary>
    public const int White = 0;

    /// <summary>Side of an atlas page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Textures larger than this on either side stay on their own.</summary>
    public const int MaxPackedSide = 512;

    /// <summary>Edge pixels repeated around every packed texture, so linear filtering at its border
    /// samples its own edge, as a texture of its own clamped would.</summary>
    public const int Padding = 2;

    /// <summary>Rows at the foot of the first atlas page kept for labels.</summary>
    public const int LabelRows = 512;

    private readonly List<TextureData?> _textures = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<int> _toPack = new();
    private readonly List<int> _pages = new();
    private Shelves _shelves;
    private readonly LabelPages _labels;

    // Released slots, lowest first, so reuse is deterministic.
    private readonly SortedSet<int> _free = new();

    public TextureStore()
    {
        Add("white", 1, 1, new byte[] { 255, 255, 255, 255 });
        _labels = new LabelPages(n =>
        {
            if (n == 0) return (_pages.Count > 0 ? _textures[_pages[0]]! : NewPage(), PageSize - LabelRows, LabelRows);
            var page = new TextureData(_textures.Count, $"labels#{n}", PageSize, LabelRows, new byte[PageSize * LabelRows * 4]);
            page.StartBlank();
            _textures.Add(page);
            return (page, 0, LabelRows);
        });
    }

    /// <summary>Slots in the table, in use or free for reuse.</summary>
    public int Count => _textures.Count;

    /// <summary>Slots holding a texture.</summary>
    public int Live => _textures.Count - _free.Count;

    /// <summary>Atlas pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <param name="packable">False for a texture that will change (a label): it stays on its own.</param>
    public int Add(string name, int width, int height, byte[] pixels, bool packable = true)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' has {pixels.Length} bytes, expected {width * height * 4}");
        }
        int id;
        if (_free.Count > 0)
        {
            id = _free.Min;
            _free.Remove(id);
            _textures[id] = new TextureData(id, name, width, height, pixels);
        }
        else
        {
            id = _textures.Count;
            _textures.Add(new TextureData(id, name, width, height, pixels));
        }
        _byName[name] = id;
        if (packable && width > 0 && height > 0 && width <= MaxPackedSide && height <= MaxPackedSide) _toPack.Add(id);
        return id;
    }

    /// <summary>A texture that will change (a label): it goes on a label page, in a slot it keeps while its
    /// pixels fit, or stays on its own when no page has room.</summary>
    public int AddChanging(string name, int width, int height, byte[] pixels)
    {
        var id = Add(name, width, height, pixels, packable: false);
        var t = _textures[id]!;
        t.Changing = true;
        if (width > 0 && height > 0) _labels.Place(t);
        return id;
    }

    /// <summary>Replaces the pixels of a texture (a label whose text changed). A changing texture is written
    /// into its label page; any other leaves its atlas page and is drawn on its own from then on.</summary>
    public void Update(int id, int width, int height, byte[] pixels)
    {
        var t = _textures[id] ?? throw new InvalidOperationException($"texture {id} was released");
        t.Replace(width, height, pixels);
        ReleaseSmaller(t);
        _toPack.Remove(id);
        if (t.Changing && width > 0 && height > 0 && _labels.Place(t)) return;
        if (t.Changing) _labels.Release(t);
        t.Page = -1;
    }

    public void Release(int id)
    {
        if (id == White || id >= _textures.Count) return;
        var t = _textures[id];
        if (t is null) return;
        // A newer texture may have taken the name since; only this one's entry goes.
        if (_byName.TryGetValue(t.Name, out var named) && named == id) _byName.Remove(t.Name);
        _textures[id] = null;
        _toPack.Remove(id);
        if (t.Changing) _labels.Release(t);
        _free.Add(id);
        ReleaseSmaller(t);
    }

    /// <summary>Most halvings a texture is kept at for drawing small.</summary>
    public const int MaxSmallerLevels = 4;

    /// <summary>
    /// The texture to draw for one that is shown at <paramref name="texelsPerPixel"/> of its texels to a pixel
    /// on each side: for art drawn much smaller than it was painted, a copy of it at half, a quarter… of its
    /// size, made the first time it is asked for and kept until the texture changes or goes. Sampled linearly,
    /// art drawn at a third or a quarter of its size skips most of its texels and its edges come out jagged;
    /// the smallest copy with a texel for each pixel keeps them smooth and as sharp, as a GPU's mipmaps would,
    /// without the bleeding between neighbours that mipmapping the atlas pages would bring. A copy covers the
    /// whole texture, so a quad's texture coordinates stay as they are. Labels (drawn at their own size),
    /// textures whose pixels have changed, and sides that do not halve evenly are drawn as they are.
    /// </summary>
    public int ForDrawnSize(int id, float texelsPerPixel)
    {
        // The smallest copy that still has a texel for every pixel: linear sampling takes in all of a footprint
        // of up to two texels a side, so from two texels to a pixel on.
        if (!(texelsPerPixel >= 2f)) return id;
        var t = Get(id);
        // Pixels that have changed may change again, every frame for all anyone knows: those are drawn as they are.
        if (t is null || t.Changing || t.Version > 0 || t.Width < 2 || t.Height < 2) return id;
        var level = Math.Min(MaxSmallerLevels, (int)MathF.Log2(texelsPerPixel));
        t.Smaller ??= new int[MaxSmallerLevels];
        var at = t;
        for (var k = 1; k <= level; k++)
        {
            ref var made = ref t.Smaller[k - 1];
            if (made == 0)
            {
                if ((at.Width & 1) != 0 || (at.Height & 1) != 0) break;
                int w = at.Width / 2, h = at.Height / 2;
                made = Add($"{t.Name}@1/{1 << k}", w, h, Halve(at.Pixels, at.Width, at.Height));
            }
            at = _textures[made]!;
        }
        return at.Id;
    }

    private void ReleaseSmaller(TextureData t)
    {
        if (t.Smaller is not { } smaller) return;
        t.Smaller = null;
        foreach (var id in smaller)
            if (id != 0) Release(id);
    }

    /// <summary>Each pixel the mean of the four it stands for. The pixels are premultiplied, so colour and
    /// coverage average alike and a soft edge stays as soft.</summary>
    internal static byte[] Halve(byte[] pixels, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var half = new byte[w * h * 4];
        var stride = width * 4;
        for (var y = 0; y < h; y++)
        {
            var top = 2 * y * stride;
            var bottom = top + stride;
            var to = y * w * 4;
            for (var x = 0; x < w * 4; x += 4)
            {
                var from = 2 * x;
                for (var c = 0; c < 4; c++)
                {
                    var sum = pixels[top + from + c] + pixels[top + from + 4 + c] + pixels[bottom + from + c] + pixels[bottom + from + 4 + c];
                    half[to + x + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
        return half;
    }

    public TextureData? Get(int id) => (uint)id < (uint)_textures.Count ? _textures[id] : null;

    public bool TryFind(string name, out int id) => _byName.TryGetValue(name, out id);

    /// <summary>Copies the textures added since the last call into atlas pages, tallest first on shelves.</summary>
    public void PackPending()
    {
        if (_toPack.Count == 0) return;
        _toPack.Sort(TallestFirst);
        TextureData? page = _pages.Count > 0 ? _textures[_pages[^1]] : null;
        foreach (var id in _toPack)
        {
            var t = _textures[id];
            if (t is null) continue;
            int w = t.Width + 2 * Padding, h = t.Height + 2 * Padding;
            if (page is null || !Reserve(w, h, out var x, out var y))
            {
                page = NewPage();
                Reserve(w, h, out x, out y);
            }
            Blit(t, page.Pixels, PageSize, x + Padding, y + Padding);
            // Only what was drawn goes up to a backend's copy, not the whole page again.
            page.MarkDirty(x, y, w, h);
            t.Page = page.Id;
            t.PageUvMin = new Vector2((float)(x + Padding) / PageSize, (float)(y + Padding) / PageSize);
            t.PageUvSize = new Vector2((float)t.Width / PageSize, (float)t.Height / PageSize);
        }
        _toPack.Clear();
    }

    private int TallestFirst(int a, int b)
    {
        var c = (_textures[b]?.Height ?? 0).CompareTo(_textures[a]?.Height ?? 0);
        return c != 0 ? c : a.CompareTo(b);
    }

    private TextureData NewPage()
    {
        var id = _textures.Count;
        var page = new TextureData(id, $"atlas#{_pages.Count}", PageSize, PageSize, new byte[PageSize * PageSize * 4]);
        page.StartBlank();
        _textures.Add(page);
        _pages.Add(id);
        _shelves = new Shelves(0);
        return page;
    }

    private bool Reserve(int w, int h, out int x, out int y) =>
        _shelves.TryReserve(w, h, PageSize, _pages.Count == 1 ? PageSize - LabelRows : PageSize, out x, out y);

    /// <summary>Copies the texture to (x, y) of the page and repeats its edge rows and columns into the padding.</summary>
    internal static void Blit(TextureData t, byte[] page, int pageSize, int x, int y)
    {
        var src = t.Pixels.AsSpan();
        var dst = page.AsSpan();
        int w = t.Width, h = t.Height, stride = pageSize * 4;
        for (var row = -Padding; row < h + Padding; row++)
        {
            var from = src.Slice(Math.Clamp(row, 0, h - 1) * w * 4, w * 4);
            var at = (y + row) * stride + x * 4;
            from.CopyTo(dst.Slice(at, w * 4));
            for (var p = 1; p <= Padding; p++)
            {
                from[..4].CopyTo(dst.Slice(at - p * 4, 4));
                from[^4..].CopyTo(dst.Slice(at + (w - 1 + p) * 4, 4));
            }
        }
    }
}

public sealed class TextureData
{
    internal TextureData(int id, string name, int width, int height, byte[] pixels)
    {
        Id = id;
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Id of the atlas page that holds a copy of this texture, or -1 when it is drawn on its own.</summary>
    public int Page { get; internal set; } = -1;

    /// <summary>Where the texture sits in its page, in the page's texture coordinates.</summary>
    public Vector2 PageUvMin { get; internal set; }

    public Vector2 PageUvSize { get; internal set; }

    /// <summary>A label's texture: kept on a label page as it changes.</summary>
    internal bool Changing { get; set; }

    internal LabelPages.Slot? LabelSlot { get; set; }

    /// <summary>Ids of the copies at half, a quarter… of the size, 0 where none was made (see
    /// <see cref="TextureStore.ForDrawnSize"/>).</summary>
    internal int[]? Smaller { get; set; }

    /// <summary>Most separate parts a texture keeps of what changed; more are merged into them.</summary>
    public const int MaxDirtyParts = 4;

    // The parts of the pixels changed since a backend last took them (TakeDirty), made on the first change.
    private PixelRect[]? _dirty;
    private int _dirtyCount;
    private bool _blank;
    private bool _dirtyTaken;

    /// <summary>Made all clear, and since then drawn into only where it was marked changed.</summary>
    internal void StartBlank() => _blank = true;

    /// <summary>True while everything outside the parts not yet taken is still clear: the texture began blank,
    /// its pixels were never replaced, and no backend has taken its changes. A backend making its first copy
    /// then needs to send only those parts.</summary>
    public bool OnlyDirtyDrawn => _blank && !_dirtyTaken;

    internal void MarkDirty(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _dirty ??= new PixelRect[MaxDirtyParts];
        var r = new PixelRect(x, y, width, height);
        if (_dirtyCount == MaxDirtyParts)
        {
            // Full: the new part joins the one it grows least, which may then meet another.
            var best = 0;
            var growth = long.MaxValue;
            for (var i = 0; i < _dirtyCount; i++)
            {
                var g = _dirty[i].Union(r).Area - _dirty[i].Area;
                if (g < growth) (best, growth) = (i, g);
            }
            r = _dirty[best].Union(r);
            _dirty[best] = _dirty[--_dirtyCount];
        }
        // Parts that meet become one, so a label drawn again and again in its slot stays one part.
        for (var i = 0; i < _dirtyCount;)
        {
            if (!_dirty[i].Meets(r))
            {
                i++;
                continue;
            }
            r = _dirty[i].Union(r);
            _dirty[i] = _dirty[--_dirtyCount];
            i = 0;
        }
        _dirty[_dirtyCount++] = r;
    }

    /// <summary>Copies the parts changed since the last call into <paramref name="into"/> (room for
    /// <see cref="MaxDirtyParts"/>) and forgets them; returns how many there were, 0 when nothing changed.</summary>
    public int TakeDirty(Span<PixelRect> into)
    {
        _dirtyTaken = true;
        var n = _dirtyCount;
        if (n > 0) _dirty.AsSpan(0, n).CopyTo(into);
        _dirtyCount = 0;
        return n;
    }

    internal void Replace(int width, int height, byte[] pixels)
    {
        _blank = false;
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }
}

/// <summary>A rectangle of a texture's pixels: columns X to X + Width, rows Y to Y + Height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    internal long Area => (long)Width * Height;

    /// <summary>Overlapping or edge to edge.</summary>
    internal bool Meets(PixelRect o) => X <= o.X + o.Width && o.X <= X + Width && Y <= o.Y + o.Height && o.Y <= Y + Height;

    internal PixelRect Union(PixelRect o)
    {
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(X + Width, o.X + o.Width) - x0, Math.Max(Y + Height, o.Y + o.Height) - y0);
    }
}
