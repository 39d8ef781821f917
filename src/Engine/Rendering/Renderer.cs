using System.Numerics;

namespace Slingsong.Engine.Rendering;

/// <summary>Lays out one frame's picture into a <see cref="DrawList"/>: the sky, then the
/// world through the main camera, then the screen-space UI with the world drawables
/// marked to draw over it. It walks the engine's list of drawables only (not every
/// behaviour), and world drawables wholly outside the camera's view are left out before
/// they are sorted.</summary>
internal sealed class Renderer
{
    private readonly Runtime _runtime;
    private readonly List<Drawable> _world = new();
    private readonly List<Drawable> _screen = new();
    // Scratch for the merge sort, grown as needed and kept.
    private Drawable[] _scratch = new Drawable[64];

    private readonly RenderContext _ctx;

    public Renderer(Runtime runtime)
    {
        _runtime = runtime;
        _ctx = new RenderContext(runtime.Textures);
    }

    public void Draw(DrawList list)
    {
        var ctx = _ctx;
        ctx.List = list;
        list.Clear();
        list.Width = _runtime.Screen.Width;
        list.Height = _runtime.Screen.Height;
        ctx.Width = list.Width;
        ctx.Height = list.Height;
        ctx.Camera = _runtime.MainCamera;
        list.ClearColor = ctx.Camera is null ? 0x000000FF : RenderContext.Premultiply(ctx.Camera.backgroundColor, BlendMode.Alpha);

        _world.Clear();
        _screen.Clear();
        var view = ctx.Camera is null ? default : ViewBounds.Of(ctx.Camera);
        var all = _runtime.Drawables;
        for (var i = 0; i < all.Count; i++)
        {
            var d = all[i];
            if (!d.EnabledCalled || d.IsRemoved || d.SceneObject.IsService) continue;
            if (d.ScreenSpace) _screen.Add(d);
            // Without a camera a world drawable has nowhere to be placed.
            else if (ctx.Camera is null || !d.MayShow(view)) continue;
            else if (!d.drawOverUi) _world.Add(d);
            else _screen.Add(d);
        }

        GradientBackground? sky = null;
        var skies = _runtime.Skies;
        for (var i = 0; i < skies.Count && sky is null; i++)
            if (skies[i].EnabledCalled && !skies[i].IsRemoved && !skies[i].SceneObject.IsService) sky = skies[i];

        if (sky is not null) DrawSky(list, sky);
        if (ctx.Camera is not null)
        {
            SortByOrder(_world);
            foreach (var d in _world) d.Emit(ctx);
        }
        SortByOrder(_screen);
        foreach (var d in _screen) d.Emit(ctx);
        DrawAtShownSize(list, _runtime.Textures, _runtime.Screen.PixelScale);
    }

    /// <summary>Every textured quad drawn much smaller than its art was painted samples a smaller copy of it
    /// (<see cref="TextureStore.ForDrawnSize"/>). The scale is the axis that is shrunk least, so a copy never
    /// has fewer texels than a side has pixels; a side that stretches no texels (a panel's middle) does not count.</summary>
    internal static void DrawAtShownSize(DrawList list, TextureStore textures, float pixelScale)
    {
        foreach (ref var q in list.Editable)
        {
            if (q.TextureId == TextureStore.White || textures.Get(q.TextureId) is not { } t) continue;
            var across = MathF.Abs(q.Uv1.X - q.Uv0.X) * t.Width;
            var down = MathF.Abs(q.Uv1.Y - q.Uv0.Y) * t.Height;
            var wide = Vector2.Distance(q.P0, q.P1) * pixelScale;
            var tall = Vector2.Distance(q.P0, q.P3) * pixelScale;
            var scale = float.PositiveInfinity;
            if (across > 0f) scale = wide > 0f ? across / wide : scale;
            if (down > 0f) scale = MathF.Min(scale, tall > 0f ? down / tall : scale);
            if (float.IsFinite(scale)) q.TextureId = textures.ForDrawnSize(q.TextureId, scale);
        }
    }

    /// <summary>
    /// Orders by <see cref="Drawable.sortingOrder"/>, keeping creation order among equals. The lists are
    /// gathered in creation order, so a stable sort on the order alone is enough. A merge sort of our own:
    /// the framework's sort with a comparer makes a delegate on every call, which is garbage every frame.
    /// </summary>
    private void SortByOrder(List<Drawable> list)
    {
        var n = list.Count;
        var sorted = true;
        for (var i = 1; i < n && sorted; i++) sorted = list[i - 1].sortingOrder <= list[i].sortingOrder;
        if (sorted) return;
        if (_scratch.Length < n) _scratch = new Drawable[Math.Max(n, _scratch.Length * 2)];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var from = items;
        var to = _scratch.AsSpan(0, n);
        for (var width = 1; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = from[b].sortingOrder < from[a].sortingOrder ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            var swap = from;
            from = to;
            to = swap;
        }
        if (from != items) from.CopyTo(items);
        Array.Clear(_scratch, 0, n);
    }

    private static void DrawSky(DrawList list, GradientBackground sky)
    {
        float w = list.Width, h = list.Height;
        var opaque = sky.top.A >= 1f && sky.bottom.A >= 1f && (sky.middleAt is not (> 0f and < 1f) || sky.middle.A >= 1f);
        list.CoversSurface = opaque;
        var blend = opaque ? BlendMode.Opaque : BlendMode.Alpha;
        if (sky.middleAt is > 0f and < 1f)
        {
            var midY = h * (1f - sky.middleAt);
            Band(list, 0, midY, w, sky.top, sky.middle, blend);
            Band(list, midY, h, w, sky.middle, sky.bottom, blend);
        }
        else
        {
            Band(list, 0, h, w, sky.top, sky.bottom, blend);
        }
    }

    private static void Band(DrawList list, float y0, float y1, float w, Color top, Color bottom, BlendMode blend)
    {
        ref var q = ref list.Add();
        q.TextureId = TextureStore.White;
        q.Blend = blend;
        q.P0 = new Vector2(0, y0);
        q.P1 = new Vector2(w, y0);
        q.P2 = new Vector2(w, y1);
        q.P3 = new Vector2(0, y1);
        q.Uv0 = Vector2.Zero;
        q.Uv1 = Vector2.One;
        q.C0 = q.C1 = RenderContext.Premultiply(top, BlendMode.Alpha);
        q.C2 = q.C3 = RenderContext.Premultiply(bottom, BlendMode.Alpha);
    }
}
