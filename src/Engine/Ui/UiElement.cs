using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A rectangle of the screen-space UI, laid out in the game's screen pixels
/// (bottom-left origin, y up) inside its nearest UI ancestor, or the screen.
/// The point <see cref="anchor"/> (0..1 of the parent rect) plus the object's
/// local position gives where the element's <see cref="pivot"/> sits. With
/// <see cref="stretch"/> the element fills its parent less <see cref="margin"/>.
/// The object's local scale and rotation apply about the pivot, to this element
/// and everything inside it, so panels can pop, tip and spin.
/// </summary>
public class UiElement : Drawable
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 size = new(100f, 100f);
    public bool stretch;

    /// <summary>Insets when stretching: left, bottom, right, top, in pixels.</summary>
    public Vector4 margin;

    /// <summary>Takes pointer presses (and hides them from the game underneath).</summary>
    public bool raycastTarget;

    /// <summary>Everything inside is cut to this element's rectangle as drawn, for looks and for presses
    /// alike (a scrolled list's window).</summary>
    public bool clipChildren;

    public override bool ScreenSpace => true;

    /// <summary>The laid-out rectangle before scale and rotation: min corner and size, screen pixels.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var (pMin, pSize) = ParentRect();
            if (stretch)
            {
                var min = pMin + new Vector2(margin.X, margin.Y);
                var sz = pSize - new Vector2(margin.X + margin.Z, margin.Y + margin.W);
                return (min, Vector2.Max(sz, Vector2.Zero));
            }
            var p = Transform.LocalPosition;
            var pivotAt = pMin + anchor * pSize + new Vector2(p.X, p.Y);
            return (pivotAt - pivot * size, size);
        }
    }

    /// <summary>The laid-out size, also when stretching.</summary>
    public Vector2 LaidOutSize => Rect.Size;

    /// <summary>Screen pixels of this element after its own and its ancestors' scale and rotation.</summary>
    public Matrix3x2 VisualMatrix
    {
        get
        {
            var (min, sz) = Rect;
            var pivotAt = min + pivot * sz;
            var t = Transform;
            // Project the 3D rotation and scale onto the screen, like the camera does for the world.
            var m4 = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
            var local = new Matrix3x2(m4.M11, m4.M12, m4.M21, m4.M22, 0f, 0f);
            var own = Matrix3x2.CreateTranslation(-pivotAt) * local * Matrix3x2.CreateTranslation(pivotAt);
            var parent = ParentElement;
            return parent is null ? own : own * parent.VisualMatrix;
        }
    }

    /// <summary>Where the pivot is drawn: screen pixels (bottom-left origin, y up), after every
    /// ancestor's scale, rotation and layout, with z 0. A camera turns it into a world point.</summary>
    public Vector3 ScreenPoint
    {
        get
        {
            var (min, sz) = Rect;
            var p = Vector2.Transform(min + pivot * sz, VisualMatrix);
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public UiElement? ParentElement
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                var e = o.GetBehaviour<UiElement>();
                if (e is not null) return e;
            }
            return null;
        }
    }

    /// <summary>Whether a screen point (pixels, y up) falls inside the element as drawn.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (TryGetClip(out var clipMin, out var clipMax)
            && (screenPoint.X < clipMin.X || screenPoint.Y < clipMin.Y || screenPoint.X > clipMax.X || screenPoint.Y > clipMax.Y))
            return false;
        if (!Matrix3x2.Invert(VisualMatrix, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        var (min, sz) = Rect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + sz.X && p.Y <= min.Y + sz.Y;
    }

    internal override void Emit(RenderContext context) { }

    /// <summary>Where this element's quads go this frame: its visual matrix and the box its clipping ancestors
    /// leave, worked out once for an element that draws several quads (a sliced image, a number's pieces).</summary>
    protected internal readonly struct EmitFrame(Matrix3x2 matrix, bool clipped, Vector2 clipMin, Vector2 clipMax)
    {
        public Matrix3x2 Matrix { get; } = matrix;
        public bool Clipped { get; } = clipped;
        public Vector2 ClipMin { get; } = clipMin;
        public Vector2 ClipMax { get; } = clipMax;
    }

    protected internal EmitFrame BeginEmit()
    {
        var clipped = TryGetClip(out var clipMin, out var clipMax);
        return new EmitFrame(VisualMatrix, clipped, clipMin, clipMax);
    }

    /// <summary>Adds a quad covering <paramref name="min"/>..<paramref name="min"/>+<paramref name="sz"/> (screen px, y up) through the visual matrix.</summary>
    protected internal void EmitRect(RenderContext context, int texture, Vector2 min, Vector2 sz, Vector2 uv0, Vector2 uv1, Color color, BlendMode blend = BlendMode.Alpha) =>
        EmitRect(context, BeginEmit(), texture, min, sz, uv0, uv1, color, blend);

    /// <summary>Adds a quad as <see cref="EmitRect(RenderContext, int, Vector2, Vector2, Vector2, Vector2, Color, BlendMode)"/> does, placed by a frame from <see cref="BeginEmit"/>.</summary>
    protected internal void EmitRect(RenderContext context, in EmitFrame frame, int texture, Vector2 min, Vector2 sz, Vector2 uv0, Vector2 uv1, Color color, BlendMode blend = BlendMode.Alpha) =>
        EmitRect(context, frame, texture, min, sz, uv0, uv1, color, blend, color);

    /// <summary>Adds a quad shaded from <paramref name="color"/> along its top edge to <paramref name="bottom"/> along its bottom edge.</summary>
    protected internal void EmitRect(RenderContext context, in EmitFrame frame, int texture, Vector2 min, Vector2 sz, Vector2 uv0, Vector2 uv1, Color color, BlendMode blend, Color bottom)
    {
        var m = frame.Matrix;
        if (frame.Clipped)
        {
            var (top, height) = (min.Y + sz.Y, sz.Y);
            if (!Clip(m, frame.ClipMin, frame.ClipMax, ref min, ref sz, ref uv0, ref uv1)) return;
            if (bottom != color && height > 0f)
            {
                // A cut gradient keeps the shades it had where it was cut.
                var (upper, lower) = (color, bottom);
                color = Color.Lerp(upper, lower, (top - (min.Y + sz.Y)) / height);
                bottom = Color.Lerp(upper, lower, (top - min.Y) / height);
            }
        }
        var h = context.Height;
        Vector2 P(float x, float y)
        {
            var v = Vector2.Transform(new Vector2(x, y), m);
            return new Vector2(v.X, h - v.Y);
        }
        ref var q = ref context.List.Add();
        q.TextureId = texture;
        q.Blend = blend;
        q.P0 = P(min.X, min.Y + sz.Y);
        q.P1 = P(min.X + sz.X, min.Y + sz.Y);
        q.P2 = P(min.X + sz.X, min.Y);
        q.P3 = P(min.X, min.Y);
        q.Uv0 = uv0;
        q.Uv1 = uv1;
        q.C0 = q.C1 = RenderContext.Premultiply(color, blend);
        q.C2 = q.C3 = bottom == color ? q.C0 : RenderContext.Premultiply(bottom, blend);
    }

    /// <summary>The screen box (y up) that clipping ancestors leave visible; false when none clips.</summary>
    internal bool TryGetClip(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.NegativeInfinity);
        max = new Vector2(float.PositiveInfinity);
        var clipped = false;
        for (var e = ParentElement; e is not null; e = e.ParentElement)
        {
            if (!e.clipChildren) continue;
            var (rectMin, rectSize) = e.Rect;
            var (boxMin, boxMax) = Bounds(e.VisualMatrix, rectMin, rectMin + rectSize);
            min = Vector2.Max(min, boxMin);
            max = Vector2.Min(max, boxMax);
            clipped = true;
        }
        return clipped;
    }

    /// <summary>Cuts a rectangle (before <paramref name="m"/>) to a screen box, with its texture
    /// coordinates; false when nothing is left. A rotated rectangle cannot be cut square, so it is
    /// kept whole while it touches the box.</summary>
    private static bool Clip(Matrix3x2 m, Vector2 clipMin, Vector2 clipMax, ref Vector2 min, ref Vector2 sz, ref Vector2 uv0, ref Vector2 uv1)
    {
        var (boxMin, boxMax) = Bounds(m, min, min + sz);
        if (boxMin.X >= clipMax.X || boxMin.Y >= clipMax.Y || boxMax.X <= clipMin.X || boxMax.Y <= clipMin.Y) return false;
        if (m.M12 != 0f || m.M21 != 0f) return true;
        if (boxMin.X >= clipMin.X && boxMin.Y >= clipMin.Y && boxMax.X <= clipMax.X && boxMax.Y <= clipMax.Y) return true;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        // Unrotated, the box maps back to an upright box of the rectangle's own space.
        var (localMin, localMax) = Bounds(inv, Vector2.Max(clipMin, boxMin), Vector2.Min(clipMax, boxMax));
        var lo = Vector2.Max(min, localMin);
        var hi = Vector2.Min(min + sz, localMax);
        if (hi.X <= lo.X || hi.Y <= lo.Y) return false;
        // Texture v runs down while y runs up: the top edge of the rectangle is uv0.Y.
        var du = (uv1.X - uv0.X) / sz.X;
        var dv = (uv1.Y - uv0.Y) / sz.Y;
        var top = min.Y + sz.Y;
        var newUv0 = new Vector2(uv0.X + (lo.X - min.X) * du, uv0.Y + (top - hi.Y) * dv);
        var newUv1 = new Vector2(uv0.X + (hi.X - min.X) * du, uv0.Y + (top - lo.Y) * dv);
        (min, sz, uv0, uv1) = (lo, hi - lo, newUv0, newUv1);
        return true;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Matrix3x2 m, Vector2 a, Vector2 b)
    {
        var p0 = Vector2.Transform(a, m);
        var p1 = Vector2.Transform(b, m);
        var p2 = Vector2.Transform(new Vector2(a.X, b.Y), m);
        var p3 = Vector2.Transform(new Vector2(b.X, a.Y), m);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    private (Vector2 Min, Vector2 Size) ParentRect()
    {
        var parent = ParentElement;
        if (parent is not null) return parent.Rect;
        var s = Runtime.Screen;
        return (Vector2.Zero, new Vector2(s.Width, s.Height));
    }
}
