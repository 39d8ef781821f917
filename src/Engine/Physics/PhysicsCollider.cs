using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Slingsong.Engine.Physics;

/// <summary>
/// A shape fixed to a <see cref="PhysicsBody"/>, in the body's frame. Made by the body's Add methods.
/// Every setter is safe between steps, including while the caller walks the last step's events.
/// </summary>
public sealed class PhysicsCollider
{
    /// <summary>
    /// The smallest box side and circle diameter, in world units. A box or circle resized below it is
    /// raised to it, so a scene object scaled down to nothing keeps a valid shape.
    /// </summary>
    public const float MinimumExtent = 0.01f;

    // The geometry as created; Resize rebuilds the shape from it, never from an earlier resize.
    private readonly float _radius;
    private readonly Vector2 _size;
    private readonly Vector2 _offset;
    private readonly float _angleDegrees;
    private readonly Vector2[] _points;
    private readonly bool _loop;

    private readonly float _density;
    private object? _owner;
    private int _layer;
    private float _friction;
    private float _restitution;
    private bool _isTrigger;

    private PhysicsCollider(
        PhysicsBody body,
        ColliderShape shape,
        float radius,
        Vector2 size,
        Vector2 offset,
        float angleDegrees,
        Vector2[] points,
        bool loop,
        in ColliderOptions options)
    {
        LayerMatrix.CheckLayer(options.Layer, nameof(options.Layer));
        PhysicsMath.CheckNonNegative(options.Density, nameof(options.Density));
        PhysicsMath.CheckNonNegative(options.Friction, nameof(options.Friction));
        PhysicsMath.CheckNonNegative(options.Restitution, nameof(options.Restitution));

        Body = body;
        Shape = shape;
        _radius = radius;
        _size = size;
        _offset = offset;
        _angleDegrees = angleDegrees;
        _points = points;
        _loop = loop;
        _density = shape == ColliderShape.EdgeChain ? 0f : options.Density;
        _owner = options.Owner;
        _layer = options.Layer;
        _friction = options.Friction;
        _restitution = options.Restitution;
        _isTrigger = options.IsTrigger;
        Id = body.World.NextColliderId();
        Native = CreateFixture(Scale);
    }

    public PhysicsBody Body { get; }

    public ColliderShape Shape { get; }

    /// <summary>The scene-side component this collider belongs to, for routing contact events; falls back to the body's owner.</summary>
    public object? Owner
    {
        get => _owner ?? Body.Owner;
        set => _owner = value;
    }

    /// <summary>Collision layer, 0 to 31. A change applies from the next step, also to pairs that already touch.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerMatrix.CheckLayer(value, nameof(value));
            _layer = value;
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            ThrowIfDestroyed();
            bool becomesTrigger = value && !_isTrigger;
            _isTrigger = value;
            Native.IsSensor = value;
            if (becomesTrigger)
            {
                // Aether turned down this shape's pairs with fixed and kinematic ones while it was solid; putting
                // it back into the broad phase has them reported again, for the triggers' sensing to keep.
                TouchProxies();
            }
        }
    }

    /// <summary>
    /// A disabled collider touches nothing and is skipped by queries; pairs it was in end at the next step.
    /// It still counts for its body's mass, so switching it off does not change how the body moves.
    /// </summary>
    public bool Enabled { get; set; } = true;

    public float Density => _density;

    /// <summary>Friction coefficient, 0 or more; applies at once, also to pairs already touching.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            PhysicsMath.CheckNonNegative(value, nameof(value));
            ThrowIfDestroyed();
            _friction = value;
            Native.Friction = value;
            RefreshContactMaterials();
        }
    }

    /// <summary>Bounciness, 0 or more; applies at once, also to pairs already touching.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            PhysicsMath.CheckNonNegative(value, nameof(value));
            ThrowIfDestroyed();
            _restitution = value;
            Native.Restitution = value;
            RefreshContactMaterials();
        }
    }

    /// <summary>The scale last given to <see cref="Resize"/>; (1, 1) at creation.</summary>
    public Vector2 Scale { get; private set; } = Vector2.One;

    public bool IsDestroyed { get; private set; }

    internal int Id { get; }

    internal Fixture Native { get; private set; }

    /// <summary>
    /// Rebuilds the shape from the geometry it was created with, scaled in the body's frame: offsets and
    /// chain points component by component, a box's own width and height by |x| and |y| (it stays a
    /// rectangle at its angle), a circle's radius by the larger of |x| and |y|. Pairs that still touch
    /// afterwards go on with Stay, not a new Begin. Calling it with the current scale does nothing.
    /// </summary>
    /// <exception cref="ArgumentException">An edge chain would get two neighbouring points closer than <see cref="MinimumExtent"/>.</exception>
    public void Resize(Vector2 scale)
    {
        PhysicsMath.CheckFinite(scale, nameof(scale));
        ThrowIfDestroyed();
        if (scale == Scale)
        {
            return;
        }

        if (Shape == ColliderShape.Box && Body.Native.BodyType != BodyType.Dynamic && Native.Shape is PolygonShape { Vertices.Count: 4 } box)
        {
            // A box that nothing pushes (it has no mass to work out again) keeps its fixture and contacts: its
            // corners move where they stand, with no new fixture for Aether to pair up again (a spinning
            // platform narrows every frame).
            ResizeBoxInPlace(box, scale);
            Scale = scale;
            Body.Native.SetTransform(Body.Native.Position, Body.Native.Rotation);
            return;
        }

        Fixture fresh = CreateFixture(scale);
        Body body = Body.Native;
        body.Remove(Native);
        Native = fresh;
        Scale = scale;
        Body.RefreshMass();
    }

    /// <summary>Takes the collider off its body. Pairs it was in end at the next step. Doing it twice does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Body.RemoveCollider(this);
    }

    /// <summary>Moves each corner of the box to where it sits at <paramref name="scale"/>. Aether keeps a polygon's
    /// corners in an order of its own, so each one is told by which side of the box's centre it lies on.
    /// A rectangle's edges keep their directions when it is stretched, so its normals stand as they are.</summary>
    private void ResizeBoxInPlace(PolygonShape box, Vector2 scale)
    {
        Vertices corners = box.Vertices;
        Vector2 oldCentre = _offset * Scale;
        Vector2 newCentre = _offset * scale;
        float halfWidth = MathF.Max(_size.X * MathF.Abs(scale.X), MinimumExtent) / 2f;
        float halfHeight = MathF.Max(_size.Y * MathF.Abs(scale.Y), MinimumExtent) / 2f;
        (float sin, float cos) = MathF.SinCos(_angleDegrees * PhysicsMath.DegreesToRadians);
        for (int i = 0; i < corners.Count; i++)
        {
            float dx = corners[i].X - oldCentre.X, dy = corners[i].Y - oldCentre.Y;
            float x = (cos * dx + sin * dy) >= 0f ? halfWidth : -halfWidth;
            float y = (-sin * dx + cos * dy) >= 0f ? halfHeight : -halfHeight;
            corners[i] = new nkast.Aether.Physics2D.Common.Vector2(newCentre.X + cos * x - sin * y, newCentre.Y + sin * x + cos * y);
        }
    }

    internal static PhysicsCollider Circle(PhysicsBody body, float radius, Vector2 offset, in ColliderOptions options)
    {
        PhysicsMath.CheckPositive(radius, nameof(radius));
        PhysicsMath.CheckFinite(offset, nameof(offset));
        return new PhysicsCollider(body, ColliderShape.Circle, radius, default, offset, 0f, [], false, options);
    }

    internal static PhysicsCollider Box(PhysicsBody body, Vector2 size, Vector2 offset, float angleDegrees, in ColliderOptions options)
    {
        PhysicsMath.CheckPositive(size.X, nameof(size));
        PhysicsMath.CheckPositive(size.Y, nameof(size));
        PhysicsMath.CheckFinite(offset, nameof(offset));
        PhysicsMath.CheckFinite(angleDegrees, nameof(angleDegrees));
        return new PhysicsCollider(body, ColliderShape.Box, 0f, size, offset, angleDegrees, [], false, options);
    }

    internal static PhysicsCollider EdgeChain(PhysicsBody body, ReadOnlySpan<Vector2> points, bool loop, in ColliderOptions options)
    {
        int needed = loop ? 3 : 2;
        if (points.Length < needed)
        {
            throw new ArgumentException($"An {(loop ? "edge loop" : "edge chain")} needs at least {needed} points; got {points.Length}.", nameof(points));
        }

        foreach (Vector2 point in points)
        {
            PhysicsMath.CheckFinite(point, nameof(points));
        }

        return new PhysicsCollider(body, ColliderShape.EdgeChain, 0f, default, default, 0f, points.ToArray(), loop, options);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    private Fixture CreateFixture(Vector2 scale)
    {
        var fixture = new Fixture(BuildShape(scale))
        {
            Tag = this,
            IsSensor = _isTrigger,
            Friction = _friction,
            Restitution = _restitution,
        };
        Body.Native.Add(fixture);
        return fixture;
    }

    private Shape BuildShape(Vector2 scale)
    {
        switch (Shape)
        {
            case ColliderShape.Circle:
            {
                float radius = MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MinimumExtent / 2f);
                return new CircleShape(radius, _density) { Position = (_offset * scale).ToAether() };
            }

            case ColliderShape.Box:
            {
                float width = MathF.Max(_size.X * MathF.Abs(scale.X), MinimumExtent);
                float height = MathF.Max(_size.Y * MathF.Abs(scale.Y), MinimumExtent);
                Vertices corners = PolygonTools.CreateRectangle(
                    width / 2f,
                    height / 2f,
                    (_offset * scale).ToAether(),
                    _angleDegrees * PhysicsMath.DegreesToRadians);
                return new PolygonShape(corners, _density);
            }

            default:
            {
                var vertices = new Vertices(_points.Length);
                for (int i = 0; i < _points.Length; i++)
                {
                    Vector2 point = _points[i] * scale;
                    Vector2 previous = i > 0 ? _points[i - 1] * scale : _points[^1] * scale;
                    if ((i > 0 || _loop) && Vector2.Distance(point, previous) < MinimumExtent)
                    {
                        throw new ArgumentException(
                            $"Edge chain points {(i > 0 ? i - 1 : _points.Length - 1)} and {i} would be closer than {MinimumExtent} units at scale {scale}.");
                    }

                    vertices.Add(point.ToAether());
                }

                return new ChainShape(vertices, _loop);
            }
        }
    }

    private void TouchProxies()
    {
        IBroadPhase? broadPhase = Body.Native.World?.ContactManager.BroadPhase;
        if (broadPhase is null)
        {
            return;
        }

        for (int i = 0; i < Native.ProxyCount; i++)
        {
            broadPhase.TouchProxy(Native.Proxies[i].ProxyId);
        }
    }

    // Aether mixes materials into each contact when the contact is made; refresh the ones already made.
    private void RefreshContactMaterials()
    {
        for (ContactEdge? edge = Body.Native.ContactList; edge is not null; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (contact.FixtureA == Native || contact.FixtureB == Native)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("This collider was destroyed.");
        }
    }
}
