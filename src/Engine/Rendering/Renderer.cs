using System.Numerics;

namespace Slingsong.Engine.Rendering;

/// <summary>Lays out one frame's picture into a <see cref="DrawList"/>: the sky, then the
/// world through the main camera, then the screen-space UI with the world drawables
/// marked to draw over it.</summary>
internal sealed class Renderer
{
    private readonly Runtime _runtime;
    private readonly List<Drawable> _world = new();
    private readonly List<Drawable> _screen = new();
    // A comparer object, not a lambda: sorting with a Comparison wraps it anew on every call.
    private sealed class DrawOrder : IComparer<Drawable>
    {
        public int Compare(Drawable? a, Drawable? b)
        {
            var c = a!.sortingOrder.CompareTo(b!.sortingOrder);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    private static readonly DrawOrder Order = new();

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
        GradientBackground? sky = null;
        var all = _runtime.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.IsActiveAndEnabled || b.SceneObject.IsService) continue;
            if (b is Drawable d)
            {
                if (d.ScreenSpace) _screen.Add(d);
                else if (!d.drawOverUi) _world.Add(d);
                // Without a camera a world drawable has nowhere to be placed.
                else if (ctx.Camera is not null) _screen.Add(d);
            }
            else if (b is GradientBackground g) sky ??= g;
        }

        if (sky is not null) DrawSky(list, sky);
        if (ctx.Camera is not null)
        {
            _world.Sort(Order);
            foreach (var d in _world) d.Emit(ctx);
        }
        _screen.Sort(Order);
        foreach (var d in _screen) d.Emit(ctx);
    }

    private static void DrawSky(DrawList list, GradientBackground sky)
    {
        float w = list.Width, h = list.Height;
        if (sky.middleAt is > 0f and < 1f)
        {
            var midY = h * (1f - sky.middleAt);
            Band(list, 0, midY, w, sky.top, sky.middle);
            Band(list, midY, h, w, sky.middle, sky.bottom);
        }
        else
        {
            Band(list, 0, h, w, sky.top, sky.bottom);
        }
    }

    private static void Band(DrawList list, float y0, float y1, float w, Color top, Color bottom)
    {
        ref var q = ref list.Add();
        q.TextureId = TextureStore.White;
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
