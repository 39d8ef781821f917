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
        if (!Matrix3x2.Invert(VisualMatrix, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        var (min, sz) = Rect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + sz.X && p.Y <= min.Y + sz.Y;
    }

    internal override void Emit(RenderContext context) { }

    /// <summary>Adds a quad covering <paramref name="min"/>..<paramref name="min"/>+<paramref name="sz"/> (screen px, y up) through the visual matrix.</summary>
    protected internal void EmitRect(RenderContext context, int texture, Vector2 min, Vector2 sz, Vector2 uv0, Vector2 uv1, Color color, BlendMode blend = BlendMode.Alpha)
    {
        var m = VisualMatrix;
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
        q.C0 = q.C1 = q.C2 = q.C3 = RenderContext.Premultiply(color, blend);
    }

    private (Vector2 Min, Vector2 Size) ParentRect()
    {
        var parent = ParentElement;
        if (parent is not null) return parent.Rect;
        var s = Runtime.Screen;
        return (Vector2.Zero, new Vector2(s.Width, s.Height));
    }
}
