using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slingsong.Engine.Physics;

/// <summary>
/// The overlaps that Aether never looks for: it pairs two shapes only when one of their bodies is dynamic, so
/// the triggers of a kinematic body (strips riding on the camera) would meet no fixed or kinematic collider.
/// After each step this finds them and hands them to the contact tracker, which reports them as it reports
/// Aether's own trigger contacts.
/// <para>
/// Fixed colliders near a trigger are looked up in the broad phase with a margin and kept, so a trigger that
/// moves a little each step tests a handful of shapes instead of searching the tree again; the list is made
/// afresh when the trigger leaves the searched box or the fixed colliders change. Kinematic bodies move on
/// their own, so their shapes are tested every step (a level has few of them).
/// </para>
/// </summary>
internal sealed class TriggerSensing
{
    /// <summary>How far beyond a trigger's box the fixed colliders are looked up, in world units on each side.</summary>
    private const float Margin = 2f;

    private readonly World _native;
    private readonly ContactTracker _contacts;
    private readonly List<PhysicsBody> _sensing = [];
    private readonly List<KinematicBox> _kinematic = [];
    private readonly QueryReportFixtureDelegate _gather;
    private List<NearbyCollider>? _gathering;
    private Body? _gatheringFor;
    private int _fixedVersion;

    public TriggerSensing(World native, ContactTracker contacts)
    {
        _native = native;
        _contacts = contacts;
        _gather = Gather;
    }

    public void SetSensing(PhysicsBody body, bool sensing)
    {
        if (sensing)
        {
            _sensing.Add(body);
        }
        else
        {
            _sensing.Remove(body);
        }
    }

    public void SetKinematic(PhysicsBody body, bool kinematic)
    {
        if (kinematic)
        {
            _kinematic.Add(new KinematicBox(body));
        }
        else
        {
            _kinematic.RemoveAll(k => ReferenceEquals(k.Body, body));
        }
    }

    public void Forget(PhysicsBody body)
    {
        _sensing.Remove(body);
        for (int i = 0; i < _kinematic.Count; i++)
        {
            if (ReferenceEquals(_kinematic[i].Body, body))
            {
                _kinematic.RemoveAt(i);
                break;
            }
        }

        _fixedVersion++;
    }

    public void FixedLayoutChanged() => _fixedVersion++;

    public void Clear()
    {
        _sensing.Clear();
        _kinematic.Clear();
    }

    /// <summary>Notes every overlap of a sensing body's enabled triggers with fixed and kinematic colliders.</summary>
    public void Run()
    {
        if (_sensing.Count == 0)
        {
            return;
        }

        // Every kinematic body's box is brought up to date once, then each trigger looks only at the ones marked
        // live. A body's triggers never meet its own shapes, so when only one sensing body has triggers, its own
        // box is not needed.
        PhysicsBody? lone = null;
        int withTriggers = 0;
        for (int i = 0; i < _sensing.Count; i++)
        {
            if (_sensing[i].TriggerCount > 0)
            {
                lone = _sensing[i];
                withTriggers++;
            }
        }

        if (withTriggers == 0)
        {
            return;
        }

        if (withTriggers > 1)
        {
            lone = null;
        }

        IBroadPhase broadPhase = _native.ContactManager.BroadPhase;
        for (int k = 0; k < _kinematic.Count; k++)
        {
            KinematicBox kinematic = _kinematic[k];
            kinematic.Live = !ReferenceEquals(kinematic.Body, lone) && kinematic.Update(broadPhase);
        }

        for (int i = 0; i < _sensing.Count; i++)
        {
            PhysicsBody body = _sensing[i];
            if (body.TriggerCount == 0 || body.IsDestroyed || !body.Native.Enabled)
            {
                continue;
            }

            body.Native.GetTransform(out ATransform transform);
            List<PhysicsCollider> colliders = body.ColliderList;
            for (int c = 0; c < colliders.Count; c++)
            {
                PhysicsCollider trigger = colliders[c];
                if (trigger.IsTrigger && trigger.Enabled)
                {
                    Sense(trigger, ref transform);
                }
            }
        }
    }

    private void Sense(PhysicsCollider trigger, ref ATransform transform)
    {
        SenseCache cache = trigger.SenseCache ??= new SenseCache();
        TriggerBox(trigger, cache, ref transform, out AABB box);
        if (cache.Version != _fixedVersion || !cache.Searched.Contains(ref box))
        {
            Search(trigger, cache, box);
        }

        List<NearbyCollider> nearby = cache.Fixed;
        for (int n = 0; n < nearby.Count; n++)
        {
            NearbyCollider near = nearby[n];
            if (AABB.TestOverlap(ref box, ref near.Box) && !near.Collider.IsDestroyed && near.Collider.Body.Native.Enabled)
            {
                Test(trigger, ref transform, near.Collider);
            }
        }

        for (int k = 0; k < _kinematic.Count; k++)
        {
            KinematicBox other = _kinematic[k];
            if (!other.Live || ReferenceEquals(other.Body, trigger.Body) || !AABB.TestOverlap(ref box, ref other.Box))
            {
                continue;
            }

            other.Body.Native.GetTransform(out ATransform otherTransform);
            List<PhysicsCollider> shapes = other.Body.ColliderList;
            for (int s = 0; s < shapes.Count; s++)
            {
                ComputeBox(shapes[s].Native, ref otherTransform, out AABB otherBox);
                if (AABB.TestOverlap(ref box, ref otherBox))
                {
                    Test(trigger, ref transform, shapes[s]);
                }
            }
        }
    }

    /// <summary>The box around the trigger where it stands. A trigger on a body that does not turn (the camera's)
    /// keeps its box about the body and only shifts it.</summary>
    private static void TriggerBox(PhysicsCollider trigger, SenseCache cache, ref ATransform transform, out AABB box)
    {
        Fixture fixture = trigger.Native;
        if (transform.q.R != 1f || transform.q.i != 0f)
        {
            ComputeBox(fixture, ref transform, out box);
            return;
        }

        int version = trigger.Body.ShapeVersion;
        if (!ReferenceEquals(cache.LocalOf, fixture) || cache.LocalVersion != version)
        {
            ATransform still = ATransform.Identity;
            ComputeBox(fixture, ref still, out cache.Local);
            cache.LocalOf = fixture;
            cache.LocalVersion = version;
        }

        box = new AABB(cache.Local.LowerBound + transform.p, cache.Local.UpperBound + transform.p);
    }

    private void Test(PhysicsCollider trigger, ref ATransform transform, PhysicsCollider other)
    {
        if (!_contacts.Interacts(trigger, other))
        {
            return;
        }

        other.Body.Native.GetTransform(out ATransform otherTransform);
        var shape = trigger.Native.Shape;
        var otherShape = other.Native.Shape;
        if (IsUprightBox(shape, ref transform) && IsUprightBox(otherShape, ref otherTransform))
        {
            // Two boxes square to the axes overlap where their boxes do, which the caller has seen.
            _contacts.ObserveOverlap(trigger, other);
            return;
        }

        for (int i = 0; i < shape.ChildCount; i++)
        {
            for (int j = 0; j < otherShape.ChildCount; j++)
            {
                if (ACollision.TestOverlap(shape, i, otherShape, j, ref transform, ref otherTransform))
                {
                    _contacts.ObserveOverlap(trigger, other);
                    return;
                }
            }
        }
    }

    /// <summary>A four-cornered polygon whose sides lie along the world's axes, so it fills the box around it.</summary>
    private static bool IsUprightBox(Shape shape, ref ATransform transform)
    {
        if (shape is not PolygonShape { Vertices.Count: 4 } box || (transform.q.i != 0f && transform.q.R != 0f))
        {
            return false;
        }

        Vertices normals = box.Normals;
        for (int i = 0; i < 4; i++)
        {
            if (normals[i].X != 0f && normals[i].Y != 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The fixed colliders within <see cref="Margin"/> of <paramref name="box"/>, kept with their boxes.</summary>
    private void Search(PhysicsCollider trigger, SenseCache cache, AABB box)
    {
        var grown = new AVector2(Margin, Margin);
        cache.Searched = new AABB(box.LowerBound - grown, box.UpperBound + grown);
        cache.Version = _fixedVersion;
        cache.Fixed.Clear();
        _gathering = cache.Fixed;
        _gatheringFor = trigger.Body.Native;
        _native.QueryAABB(_gather, ref cache.Searched);
        _gathering = null;
        _gatheringFor = null;
    }

    // Reported once for each piece of a chain; the first report gathers the whole fixture.
    private bool Gather(Fixture fixture)
    {
        Body body = fixture.Body;
        if (body.BodyType != BodyType.Static || body == _gatheringFor)
        {
            return true;
        }

        var collider = (PhysicsCollider)fixture.Tag;
        List<NearbyCollider> list = _gathering!;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Collider, collider))
            {
                return true;
            }
        }

        body.GetTransform(out ATransform transform);
        ComputeBox(fixture, ref transform, out AABB box);
        list.Add(new NearbyCollider { Collider = collider, Box = box });
        return true;
    }

    /// <summary>The box around every piece of the shape where it stands now (the broad phase's boxes are grown).</summary>
    internal static void ComputeBox(Fixture fixture, ref ATransform transform, out AABB box)
    {
        fixture.Shape.ComputeAABB(out box, ref transform, 0);
        for (int child = 1; child < fixture.Shape.ChildCount; child++)
        {
            fixture.Shape.ComputeAABB(out AABB piece, ref transform, child);
            box.Combine(ref piece);
        }
    }
}

/// <summary>A kinematic body with a box that covers its shapes where they stand, brought up to date once a sensing pass.
/// Only a first look: a trigger whose box meets it tests the body's shapes one by one where they stand.</summary>
internal sealed class KinematicBox(PhysicsBody body)
{
    public readonly PhysicsBody Body = body;
    public AABB Box;

    /// <summary>Whether this pass's triggers look at it: it touches something and is not the lone sensing body.</summary>
    public bool Live;
    private int _shapeVersion = -1;

    /// <summary>Brings the box up to date, once per sensing pass; false when the body touches nothing now.</summary>
    public bool Update(IBroadPhase broadPhase)
    {
        List<PhysicsCollider> shapes = Body.ColliderList;
        if (Body.IsDestroyed || !Body.Native.Enabled || shapes.Count == 0)
        {
            return false;
        }

        if (Body.Native.Awake)
        {
            // Aether has just swept an awake body's shapes into its broad phase, whose grown box of each piece
            // holds the piece where it stands now.
            bool any = false;
            for (int s = 0; s < shapes.Count; s++)
            {
                FixtureProxy[] proxies = shapes[s].Native.Proxies;
                for (int p = 0; p < shapes[s].Native.ProxyCount; p++)
                {
                    broadPhase.GetFatAABB(proxies[p].ProxyId, out AABB piece);
                    if (any)
                    {
                        Box.Combine(ref piece);
                    }
                    else
                    {
                        Box = piece;
                        any = true;
                    }
                }
            }

            _shapeVersion = any ? Body.ShapeVersion : -1;
            return any;
        }

        if (_shapeVersion == Body.ShapeVersion)
        {
            // Asleep: it has not moved since it fell asleep, and a placement would have changed its shape version.
            return true;
        }

        // Asleep with shapes that changed since: Aether has not looked at them, so the box is worked out here.
        Body.Native.GetTransform(out ATransform at);
        TriggerSensing.ComputeBox(shapes[0].Native, ref at, out Box);
        for (int s = 1; s < shapes.Count; s++)
        {
            TriggerSensing.ComputeBox(shapes[s].Native, ref at, out AABB more);
            Box.Combine(ref more);
        }

        _shapeVersion = Body.ShapeVersion;
        return true;
    }
}

/// <summary>A fixed collider found near a trigger, with the box around it.</summary>
internal struct NearbyCollider
{
    public PhysicsCollider Collider;
    public AABB Box;
}

/// <summary>What one trigger found near it last time it searched (see <see cref="TriggerSensing"/>).</summary>
internal sealed class SenseCache
{
    public AABB Searched;
    public int Version = -1;

    /// <summary>The trigger's box about its body, for <see cref="LocalOf"/> at the body's shape version <see cref="LocalVersion"/>.</summary>
    public AABB Local;
    public Fixture? LocalOf;
    public int LocalVersion;
    public readonly List<NearbyCollider> Fixed = [];
}
