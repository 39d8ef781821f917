using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Slingsong.Engine.Physics;

/// <summary>
/// The overlaps that Aether never looks for: it pairs two shapes only when one of their bodies is dynamic, so
/// the triggers of a kinematic body (strips riding on the camera) would meet no fixed or kinematic collider.
/// After each step this finds them and hands them to the contact tracker, which reports them as it reports
/// Aether's own trigger contacts.
/// <para>
/// The candidates come from Aether's own broad phase. Whenever a shape's grown box is put back into the tree
/// (it moved out of the old one, appeared, was enabled or changed kind), Aether reports every shape whose grown
/// box it now meets, and turns down the pairs without a dynamic body. The ones with a trigger among them are
/// kept here until their grown boxes part, just as Aether keeps a contact, so a step tests only the few shapes
/// that are actually near a trigger: no search of the tree, no walk of every kinematic body.
/// </para>
/// </summary>
internal sealed class TriggerSensing
{
    private readonly ContactTracker _contacts;
    private readonly IBroadPhase _broadPhase;
    private readonly BroadphaseDelegate _forward;
    private readonly Dictionary<ulong, int> _index = [];
    private Candidate[] _candidates = new Candidate[8];
    private int _count;

    public TriggerSensing(World native, ContactTracker contacts)
    {
        _contacts = contacts;
        ContactManager manager = native.ContactManager;
        _broadPhase = manager.BroadPhase;
        _forward = manager.OnBroadphaseCollision;
        manager.OnBroadphaseCollision = OnBroadphasePair;
    }

    /// <summary>How many pairs of shapes are kept as candidates now.</summary>
    internal int CandidateCount => _count;

    public void Clear()
    {
        _index.Clear();
        Array.Clear(_candidates, 0, _count);
        _count = 0;
    }

    /// <summary>Notes every overlap of a sensing body's enabled triggers with fixed and kinematic colliders, and
    /// lets go of the candidates whose shapes went or whose grown boxes parted.</summary>
    public void Run()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Candidate candidate = _candidates[i];
            if (!candidate.Stands() || !_broadPhase.TestOverlap(candidate.ProxyA, candidate.ProxyB))
            {
                _index.Remove(candidate.Key);
                continue;
            }

            if (kept != i)
            {
                _candidates[kept] = candidate;
                _index[candidate.Key] = kept;
            }

            kept++;
            Sense(candidate);
        }

        Array.Clear(_candidates, kept, _count - kept);
        _count = kept;
    }

    // Every pair of grown boxes that begin to meet passes here, inside Aether's step or while a body is placed.
    private void OnBroadphasePair(int proxyA, int proxyB)
    {
        Note(proxyA, proxyB);
        _forward(proxyA, proxyB);
    }

    private void Note(int proxyA, int proxyB)
    {
        FixtureProxy a = _broadPhase.GetProxy(proxyA);
        FixtureProxy b = _broadPhase.GetProxy(proxyB);
        Body bodyA = a.Fixture.Body;
        Body bodyB = b.Fixture.Body;
        if (bodyA == bodyB || bodyA.BodyType == BodyType.Dynamic || bodyB.BodyType == BodyType.Dynamic
            || (!a.Fixture.IsSensor && !b.Fixture.IsSensor))
        {
            return;
        }

        if (proxyA > proxyB)
        {
            (a, b) = (b, a);
        }

        var candidate = new Candidate(a.Fixture, a.ChildIndex, a.ProxyId, b.Fixture, b.ChildIndex, b.ProxyId);
        if (_index.TryGetValue(candidate.Key, out int index))
        {
            // Reported again while kept, or a proxy number taken up by a new shape before the old pair was let go.
            _candidates[index] = candidate;
            return;
        }

        if (_count == _candidates.Length)
        {
            Array.Resize(ref _candidates, _count * 2);
        }

        _index.Add(candidate.Key, _count);
        _candidates[_count++] = candidate;
    }

    private void Sense(in Candidate candidate)
    {
        var a = (PhysicsCollider)candidate.FixtureA.Tag;
        var b = (PhysicsCollider)candidate.FixtureB.Tag;
        if (Senses(a))
        {
            Test(a, candidate.FixtureA, candidate.ChildA, b, candidate.FixtureB, candidate.ChildB);
        }
        else if (Senses(b))
        {
            Test(b, candidate.FixtureB, candidate.ChildB, a, candidate.FixtureA, candidate.ChildA);
        }
    }

    /// <summary>A trigger of a body whose triggers meet fixed colliders. A body that turned dynamic since is left to Aether.</summary>
    private static bool Senses(PhysicsCollider collider) =>
        collider.IsTrigger && collider.Body.TriggersMeetFixed && collider.Body.Native.BodyType != BodyType.Dynamic;

    private void Test(PhysicsCollider trigger, Fixture triggerFixture, int triggerChild, PhysicsCollider other, Fixture otherFixture, int otherChild)
    {
        if (other.Body.Native.BodyType == BodyType.Dynamic || !_contacts.Interacts(trigger, other))
        {
            return;
        }

        triggerFixture.Body.GetTransform(out ATransform transform);
        otherFixture.Body.GetTransform(out ATransform otherTransform);
        Shape shape = triggerFixture.Shape;
        Shape otherShape = otherFixture.Shape;
        shape.ComputeAABB(out AABB box, ref transform, triggerChild);
        otherShape.ComputeAABB(out AABB otherBox, ref otherTransform, otherChild);
        if (!AABB.TestOverlap(ref box, ref otherBox))
        {
            return;
        }

        // Two boxes square to the axes overlap where their boxes do.
        if ((IsUprightBox(shape, ref transform) && IsUprightBox(otherShape, ref otherTransform))
            || ACollision.TestOverlap(shape, triggerChild, otherShape, otherChild, ref transform, ref otherTransform))
        {
            _contacts.ObserveOverlap(trigger, other);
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

    /// <summary>Two pieces of shapes whose grown boxes meet, at least one of them a trigger, neither body dynamic when
    /// they were reported. A is the piece with the lower proxy number.</summary>
    private readonly struct Candidate(Fixture fixtureA, int childA, int proxyA, Fixture fixtureB, int childB, int proxyB)
    {
        public readonly Fixture FixtureA = fixtureA;
        public readonly Fixture FixtureB = fixtureB;
        public readonly int ChildA = childA;
        public readonly int ChildB = childB;
        public readonly int ProxyA = proxyA;
        public readonly int ProxyB = proxyB;

        public ulong Key => ((ulong)(uint)ProxyA << 32) | (uint)ProxyB;

        /// <summary>Both pieces are still in the broad phase under the numbers they were reported with: a shape that
        /// was removed, or whose body was disabled or removed, has no proxies left.</summary>
        public bool Stands() => Holds(FixtureA, ChildA, ProxyA) && Holds(FixtureB, ChildB, ProxyB);

        private static bool Holds(Fixture fixture, int child, int proxy) =>
            child < fixture.ProxyCount && fixture.Proxies[child].ProxyId == proxy;
    }
}
