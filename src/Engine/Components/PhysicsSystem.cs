using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine;

/// <summary>
/// The one place where scene objects meet the physics world. Before each step
/// it builds the shapes of newly enabled colliders and carries transforms that
/// game code moved over to their bodies; after the step it writes the moving
/// bodies back to their transforms and hands the step's contacts to behaviours.
/// Nothing touches the world while it steps.
/// Contact callbacks reach every awake behaviour on a shown object, enabled or not,
/// on the collider's object and, if different, the body's object.
/// </summary>
public sealed class PhysicsSystem : IDisposable
{
    private readonly Runtime _runtime;
    private readonly PhysicsWorld _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _toBuild = new();
    private readonly List<SceneObject> _moved = new();
    private readonly List<Collider2D> _movedColliders = new();
    private long _attachCount;

    // Colliders without a body that have never moved share this one fixed body, placed where they stand:
    // Aether's step walks every body it has, and a tall level has thousands of platforms.
    private PhysicsBody? _fixed;
    private readonly Collision _collision = new();

    internal PhysicsSystem(Runtime runtime)
    {
        _runtime = runtime;
        _world = new PhysicsWorld(runtime.Layers) { Gravity = new Vector2(0f, -9.81f) };
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    internal PhysicsWorld World => _world;

    /// <summary>Managed bytes allocated inside Aether's step so far, while <see cref="CountsAetherAllocations"/>
    /// is on (see <see cref="PhysicsWorld.BytesAllocatedInAether"/>).</summary>
    public long BytesAllocatedInAether => _world.BytesAllocatedInAether;

    /// <summary>Whether the steps count what Aether allocates inside them; off unless a measurement asks.</summary>
    public bool CountsAetherAllocations
    {
        get => _world.CountsAetherAllocations;
        set => _world.CountsAetherAllocations = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>The first solid collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Raycast(Vector2 from, Vector2 to, out RaycastHit hit, uint layerMask = uint.MaxValue) =>
        _world.Raycast(from, to, out hit, layerMask);

    internal void Attach(Rigidbody2D rb)
    {
        if (rb.Body is not null) return;
        var pose = Pose2D.Of(rb.Transform);
        rb.Body = _world.CreateBody(rb.bodyType, pose.Position, pose.AngleDegrees, rb);
        rb.Body.TriggersMeetFixed = rb.bodyType == BodyKind.Kinematic;
        rb.ApplySettings();
        rb.RestoreVelocity();
        rb.SyncedVersion = rb.Transform.Version;
        _bodies.Add(rb);
        // Colliders that came alive before their body move onto it.
        for (var i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Owner is null && IsUnder(_colliders[i].SceneObject, rb.SceneObject)) MarkRebuild(_colliders[i]);
    }

    internal void Detach(Rigidbody2D rb)
    {
        if (rb.Body is null) return;
        rb.RememberVelocity();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ReferenceEquals(c.Owner, rb)) continue;
            c.Shape = null;
            c.Owner = null;
            MarkRebuild(c);
        }
        _world.DestroyBody(rb.Body);
        rb.Body = null;
        _bodies.Remove(rb);
    }

    internal void Attach(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        c.AttachOrder = ++_attachCount;
        _colliders.Add(c);
        MarkRebuild(c);
    }

    internal void Detach(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        _toBuild.Remove(c);
        DropShape(c);
    }

    internal void OnDestroyRequested(SceneObject o)
    {
        // Colliders stop at once, so a pickup taken this step can't be taken again.
        var behaviours = o.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider2D c) Detach(c);
            else if (behaviours[i] is Rigidbody2D rb) Detach(rb);
        }
    }

    internal void OnDestroyed(SceneObject o) => OnDestroyRequested(o);

    /// <summary>Told by a transform that carries colliders with bodies of their own that it moved.</summary>
    internal void NoteMoved(SceneObject o) => _moved.Add(o);

    /// <summary>
    /// Told by the frame loop how many steps this frame will take, before the first of them. A kinematic body
    /// whose object the last frame's code moved (a tween, a route) glides there over these steps, so a rider is
    /// carried smoothly; one moved from now on, by the steps' own code (following the camera), arrives in the
    /// step that follows the move.
    /// </summary>
    internal void BeginFrame(int steps)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.bodyType != BodyKind.Kinematic || rb.Transform.Version == rb.SyncedVersion) continue;
            var body = rb.Body!;
            var pose = Pose2D.Of(rb.Transform);
            rb.SyncedVersion = rb.Transform.Version;
            rb.GlideFrom = body.Position;
            rb.GlideFromAngle = body.AngleDegrees;
            rb.GlideTo = pose.Position;
            rb.GlideToAngle = pose.AngleDegrees;
            rb.GlideSteps = Math.Max(1, steps);
            rb.GlideDone = 0;
        }
    }

    internal void Step(float dt)
    {
        BuildPending();
        SyncToBodies();
        _world.Step(dt);
        SyncFromBodies();
        Dispatch();
    }

    public void Dispose() => _world.Dispose();

    private void MarkRebuild(Collider2D c)
    {
        if (!_toBuild.Contains(c)) _toBuild.Add(c);
    }

    private void BuildPending()
    {
        if (_toBuild.Count == 0) return;
        for (var i = 0; i < _toBuild.Count; i++) Build(_toBuild[i]);
        _toBuild.Clear();
    }

    private void Build(Collider2D c)
    {
        DropShape(c);
        var rb = c.SceneObject.GetBehaviourInParent<Rigidbody2D>();
        if (rb is { Body: not null } && rb.IsActiveAndEnabled)
        {
            // The shape's place relative to the body, in the body's frame.
            var world = Pose2D.Of(c.Transform);
            var body = Pose2D.Of(rb.Transform);
            var rel = Matrix3x2.CreateRotation((world.AngleDegrees - body.AngleDegrees) * MathF.PI / 180f)
                      * Matrix3x2.CreateTranslation(RotateInto(world.Position - body.Position, -body.AngleDegrees));
            c.Shape = c.Build(rb.Body, rel, world.Scale);
            c.Owner = rb;
            c.BuiltScale = new Vector3(world.Scale, 1f);
        }
        else if (!c.MovesOnItsOwn)
        {
            var pose = Pose2D.Of(c.Transform);
            _fixed ??= _world.CreateBody(BodyKind.Static, Vector2.Zero, 0f, owner: null);
            var place = Matrix3x2.CreateRotation(pose.AngleDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pose.Position);
            c.Shape = c.Build(_fixed, place, pose.Scale);
            c.OnFixedBody = true;
            c.SceneObject.OwnBodyColliders++;
            c.BuiltScale = new Vector3(pose.Scale, 1f);
            c.Owner = null;
        }
        else
        {
            // A kinematic body, so Aether carries it where its object goes; it rubs as a fixed collider would.
            var pose = Pose2D.Of(c.Transform);
            c.OwnBody = _world.CreateBody(BodyKind.Kinematic, pose.Position, pose.AngleDegrees, c);
            c.OwnBody.RubsAsStill = true;
            c.SceneObject.OwnBodyColliders++;
            c.Shape = c.Build(c.OwnBody, Matrix3x2.Identity, pose.Scale);
            c.BuiltScale = new Vector3(pose.Scale, 1f);
            c.Owner = null;
        }
        c.SyncedVersion = c.Transform.Version;
    }

    private void DropShape(Collider2D c)
    {
        if (c.OwnBody is not null)
        {
            _world.DestroyBody(c.OwnBody);
            c.OwnBody = null;
            c.SceneObject.OwnBodyColliders--;
        }
        else if (c.OnFixedBody)
        {
            if (c.Shape is { IsDestroyed: false }) c.Shape.Destroy();
            c.OnFixedBody = false;
            c.SceneObject.OwnBodyColliders--;
        }
        else if (c.Shape is not null && !c.Shape.IsDestroyed)
        {
            c.Shape.Destroy();
        }
        c.Shape = null;
        c.Owner = null;
    }

    private void SyncToBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            rb.ApplySettings();
            if (rb.Transform.Version != rb.SyncedVersion)
            {
                var pose = Pose2D.Of(rb.Transform);
                rb.SyncedVersion = rb.Transform.Version;
                if (rb.bodyType != BodyKind.Kinematic)
                {
                    body.Teleport(pose.Position, pose.AngleDegrees);
                    continue;
                }
                // Moved since the steps began: there by the end of this step, ending any glide.
                rb.GlideSteps = rb.GlideDone = 0;
                body.MoveTo(pose.Position, pose.AngleDegrees);
                continue;
            }
            if (rb.GlideDone < rb.GlideSteps)
            {
                rb.GlideDone++;
                var t = (float)rb.GlideDone / rb.GlideSteps;
                var turn = MathF.IEEERemainder(rb.GlideToAngle - rb.GlideFromAngle, 360f);
                body.MoveTo(Vector2.Lerp(rb.GlideFrom, rb.GlideTo, t), rb.GlideFromAngle + turn * t);
                rb.Gliding = true;
            }
        }
        CollectMovedColliders();
        for (var i = 0; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            if (c.Transform.Version == c.SyncedVersion) continue;
            if (c.OnFixedBody)
            {
                // The first move: from now on it follows its transform on a body of its own.
                c.MovesOnItsOwn = true;
                _toBuild.Add(c);
                continue;
            }
            if (c.OwnBody is null) continue;
            var pose = Pose2D.Of(c.Transform);
            var built = new Vector2(c.BuiltScale.X, c.BuiltScale.Y);
            var now = c.Shape is null ? built : built * c.Shape.Scale;
            if (!NearlyEqual(pose.Scale, now) && !Reshape(c, pose.Scale / built))
            {
                _toBuild.Add(c);
                continue;
            }
            c.OwnBody.MoveTo(pose.Position, pose.AngleDegrees);
            c.SyncedVersion = c.Transform.Version;
        }
        _movedColliders.Clear();
        BuildPending();
    }

    /// <summary>The colliders with bodies of their own whose objects moved since the last step, in the order they joined.</summary>
    private void CollectMovedColliders()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var o = _moved[i];
            o.PhysicsMoved = false;
            var list = o.BehaviourList;
            for (var j = 0; j < list.Count; j++)
                if (list[j] is Collider2D { IsRemoved: false } c && (c.OwnBody is not null || c.OnFixedBody)) _movedColliders.Add(c);
        }
        _moved.Clear();
        // Insertion sort: a handful of colliders, mostly in order already, and no comparer to allocate.
        for (var i = 1; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            var j = i - 1;
            while (j >= 0 && _movedColliders[j].AttachOrder > c.AttachOrder)
            {
                _movedColliders[j + 1] = _movedColliders[j];
                j--;
            }
            _movedColliders[j + 1] = c;
        }
    }

    /// <summary>Rescales a collider on its own body where it stands (a platform spinning about y narrows);
    /// false when the shape cannot take the scale and must be built afresh.</summary>
    private static bool Reshape(Collider2D c, Vector2 ratio)
    {
        if (c.Shape is null || c.Shape.IsDestroyed) return false;
        try
        {
            c.Shape.Resize(ratio);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void SyncFromBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.bodyType == BodyKind.Static) continue;
            var body = rb.Body!;
            // A kinematic body moved to where its object is stands there already; a glide, or a velocity of
            // its own, puts it elsewhere.
            if (rb.bodyType == BodyKind.Kinematic)
            {
                var gliding = rb.Gliding;
                rb.Gliding = false;
                if (!gliding && body.LinearVelocity == Vector2.Zero && body.AngularVelocityDegrees == 0f) continue;
            }
            var t = rb.Transform;
            var p = body.Position;
            var angle = body.AngleDegrees;
            // A body at rest where it was last written leaves its object alone.
            if (t.Version == rb.SyncedVersion && p == rb.WrittenPosition && angle == rb.WrittenAngle) continue;
            var position = new Vector3(p.X, p.Y, t.Position.Z);
            if (rb.fixedRotation) t.Position = position;
            else t.SetPositionAndRotation(position, Rotations.AboutZ(angle));
            rb.SyncedVersion = t.Version;
            rb.WrittenPosition = p;
            rb.WrittenAngle = angle;
        }
    }

    private void Dispatch()
    {
        var events = _world.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.A.Owner is not Collider2D a || e.B.Owner is not Collider2D b) continue;
            if (e.IsTrigger)
            {
                if (e.Phase == ContactPhase.Stay) continue;
                SendTrigger(a, b, e.Phase);
                SendTrigger(b, a, e.Phase);
            }
            else
            {
                SendCollision(a, b, e.Phase, -e.Normal, e.Point, e.RelativeVelocity);
                SendCollision(b, a, e.Phase, e.Normal, e.Point, -e.RelativeVelocity);
            }
        }
    }

    private void SendTrigger(Collider2D self, Collider2D other, ContactPhase phase)
    {
        var wanted = phase == ContactPhase.Begin ? ContactCallbacks.TriggerEnter : ContactCallbacks.TriggerExit;
        var target = self.SceneObject;
        if (!Live(target)) return;
        if (Listens(target, wanted)) SendTriggerTo(target, other, phase, wanted);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, target) && Listens(bodyObject, wanted) && Live(bodyObject))
            SendTriggerTo(bodyObject, other, phase, wanted);
    }

    private void SendTriggerTo(SceneObject target, Collider2D other, ContactPhase phase, ContactCallbacks wanted)
    {
        var list = target.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.ContactCallbacks & wanted) == 0 || !b.Awoken || b.IsRemoved) continue;
            try
            {
                if (phase == ContactPhase.Begin) b.RunTriggerEnter(other);
                else b.RunTriggerExit(other);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{b.GetType().Name} on '{target.Name}' trigger callback: {ex}");
            }
        }
    }

    private void SendCollision(Collider2D self, Collider2D other, ContactPhase phase, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        var wanted = phase switch
        {
            ContactPhase.Begin => ContactCallbacks.CollisionEnter,
            ContactPhase.Stay => ContactCallbacks.CollisionStay,
            _ => ContactCallbacks.CollisionExit,
        };
        var target = self.SceneObject;
        if (!Live(target)) return;
        if (Listens(target, wanted)) SendCollisionTo(target, self, other, phase, wanted, normal, point, relativeVelocity);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, target) && Listens(bodyObject, wanted) && Live(bodyObject))
            SendCollisionTo(bodyObject, self, other, phase, wanted, normal, point, relativeVelocity);
    }

    private void SendCollisionTo(SceneObject target, Collider2D self, Collider2D other, ContactPhase phase, ContactCallbacks wanted,
        Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        var list = target.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.ContactCallbacks & wanted) == 0 || !b.Awoken || b.IsRemoved) continue;
            // Refilled for each receiver: a callback may not keep it, and may not change it for the next.
            _collision.collider = other;
            _collision.otherCollider = self;
            _collision.normal = normal;
            _collision.point = point;
            _collision.relativeVelocity = relativeVelocity;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin: b.RunCollisionEnter(_collision); break;
                    case ContactPhase.Stay: b.RunCollisionStay(_collision); break;
                    default: b.RunCollisionExit(_collision); break;
                }
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{b.GetType().Name} on '{target.Name}' collision callback: {ex}");
            }
        }
    }

    /// <summary>Whether contacts reach the object at all: it is not going and it is shown.</summary>
    private static bool Live(SceneObject o) => !o.IsDestroyed && !o.IsDestroyPending && o.ActiveInHierarchy;

    /// <summary>Whether some behaviour of the object overrides a callback of <paramref name="wanted"/>.</summary>
    private static bool Listens(SceneObject o, ContactCallbacks wanted) => (o.ContactCallbacks & wanted) != 0;

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static Vector2 RotateInto(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static bool NearlyEqual(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= 0.005f * MathF.Max(1f, MathF.Abs(b.X)) && MathF.Abs(a.Y - b.Y) <= 0.005f * MathF.Max(1f, MathF.Abs(b.Y));
}

/// <summary>A transform as 2D physics sees it: the xy projection of its world matrix.</summary>
internal readonly record struct Pose2D(Vector2 Position, float AngleDegrees, Vector2 Scale)
{
    public static Pose2D Of(Transform t)
    {
        var m = t.WorldMatrix;
        var x = new Vector2(m.M11, m.M12);
        var y = new Vector2(m.M21, m.M22);
        // Most of what physics follows stands upright, and the arc tangent of that is plainly none.
        var angle = x.Y == 0f && x.X > 0f ? 0f : MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
        // A spin about y squashes the projected x axis, and the shape with it.
        var scale = new Vector2(MathF.Max(x.Length(), 0.01f), MathF.Max(y.Length(), 0.01f));
        return new Pose2D(new Vector2(m.M41, m.M42), angle, scale);
    }
}
