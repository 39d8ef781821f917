using System.Numerics;
using Slingsong.Engine.Physics;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine;

/// <summary>
/// A shape for physics. On an object (or under one) with a <see cref="Rigidbody2D"/>
/// it moves with that body; otherwise it gets a static body of its own that
/// follows its transform. Its layer is the object's layer.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
    public Vector2 offset;
    [DataRange(0, 1000)] public float density = 1f;
    [DataRange(0, 100)] public float friction = 0.4f;

    /// <summary>Bounciness, 0 to 1.</summary>
    [DataRange(0, 1)] public float bounciness;

    internal PhysicsCollider? Shape;
    internal Rigidbody2D? Owner;
    internal PhysicsBody? OwnBody;

    /// <summary>The shape sits on the world's one fixed body (it has not moved since it was built).</summary>
    internal bool OnFixedBody;

    /// <summary>Its object has moved since it was first built: it keeps a body of its own from then on.</summary>
    internal bool MovesOnItsOwn;
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;

    /// <summary>When the collider joined physics; moved colliders are synced in this order, as they always were.</summary>
    internal long AttachOrder;

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody2D? attachedRigidbody => Owner;

    protected override void OnEnable() => Runtime.Physics.Attach(this);

    protected override void OnDisable() => Runtime.Physics.Detach(this);

    internal override void OnLayerChangedInternal()
    {
        if (Shape is not null) Shape.Layer = SceneObject.Layer;
    }

    internal ColliderOptions Options => new()
    {
        IsTrigger = isTrigger,
        Layer = SceneObject.Layer,
        Density = density,
        Friction = friction,
        Restitution = bounciness,
        Owner = this,
    };

    /// <summary>Adds the shape to <paramref name="body"/>; <paramref name="local"/> places it relative to the body.</summary>
    internal abstract PhysicsCollider Build(PhysicsBody body, Matrix3x2 local, Vector2 scale);
}

public sealed class CircleCollider2D : Collider2D
{
    [DataRange(PhysicsCollider.MinimumExtent / 2f, 1000)] public float radius = 0.5f;

    internal override PhysicsCollider Build(PhysicsBody body, Matrix3x2 local, Vector2 scale)
    {
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return body.AddCircle(r, Vector2.Transform(offset * scale, local), Options);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    [DataRange(PhysicsCollider.MinimumExtent, 1000)] public Vector2 size = Vector2.One;

    internal override PhysicsCollider Build(PhysicsBody body, Matrix3x2 local, Vector2 scale)
    {
        var angle = MathF.Atan2(local.M12, local.M11) * 180f / MathF.PI;
        var s = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        return body.AddBox(s, Vector2.Transform(offset * scale, local), angle, Options);
    }
}

/// <summary>A chain of edges, open or closed (the screen's side walls, curved rails).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-1f, 0f), new(1f, 0f)];
    public bool loop;

    internal override PhysicsCollider Build(PhysicsBody body, Matrix3x2 local, Vector2 scale)
    {
        Span<Vector2> pts = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) pts[i] = Vector2.Transform((points[i] + offset) * scale, local);
        return body.AddEdgeChain(pts, loop, Options);
    }
}

/// <summary>
/// What a solid contact callback receives, seen from the receiving object. The
/// same instance is reused for every callback: read it, don't keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;

    /// <summary>This object's collider in the contact.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;

    public SceneObject gameObject => collider.SceneObject;

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; internal set; }

    public Vector2 point { get; internal set; }

    /// <summary>This body's velocity minus the other's at the contact, units per second.</summary>
    public Vector2 relativeVelocity { get; internal set; }
}

