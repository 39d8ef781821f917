using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slingsong.Engine.Physics;

/// <summary>
/// Turns Aether's contact list into per-collider-pair Begin, Stay and End events. After each step it reads
/// which pairs touch and compares with the step before, so a pair ends however it stopped touching: it moved
/// apart, a collider or body was disabled or destroyed, or the layer matrix now ignores it. Only records data
/// during the step; every buffer is reused, so a steady step allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    private readonly LayerMatrix _layers;
    private readonly Dictionary<ulong, int> _pairIndex = [];
    private PairState[] _pairs = new PairState[16];
    private int _pairCount;
    private ContactEvent[] _events = new ContactEvent[16];
    private int _eventCount;
    private Impact[] _impacts = new Impact[8];
    private int _impactCount;
    private int _stamp;

    public ContactTracker(LayerMatrix layers)
    {
        _layers = layers;
    }

    public ReadOnlySpan<ContactEvent> Events => _events.AsSpan(0, _eventCount);

    /// <summary>Whether two colliders may touch at all, by their own switches and the layer matrix.</summary>
    public bool Interacts(PhysicsCollider a, PhysicsCollider b) =>
        a.Enabled && b.Enabled && _layers.Collides(a.Layer, b.Layer);

    /// <summary>
    /// Aether's pre-solve hook, run inside the step for each touching solid contact: switches off the ones the
    /// filter rejects for this step, and notes the speed of impact of the ones that just began to touch.
    /// </summary>
    public void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        var a = (PhysicsCollider)contact.FixtureA.Tag;
        var b = (PhysicsCollider)contact.FixtureB.Tag;
        if (!Interacts(a, b))
        {
            contact.Enabled = false;
            return;
        }

        if (a.Body.RubsAsStill || b.Body.RubsAsStill)
        {
            contact.TangentSpeed = StillTangentSpeed(contact, a.Body, b.Body);
        }

        if (oldManifold.PointCount == 0 && contact.Manifold.PointCount > 0)
        {
            Vector2 point = ManifoldPoint(contact, out _);
            if (_impactCount == _impacts.Length)
            {
                Array.Resize(ref _impacts, _impacts.Length * 2);
            }

            _impacts[_impactCount++] = new Impact(a, b, RelativeVelocity(contact, point));
        }
    }

    /// <summary>After a step: notes the pairs whose contacts touch now. More may follow through
    /// <see cref="ObserveOverlap"/> before <see cref="EndCollect"/> turns them into events.</summary>
    public void BeginCollect(ContactListHead contacts)
    {
        _stamp++;
        _eventCount = 0;
        for (Contact contact = contacts.Next; contact != contacts; contact = contact.Next)
        {
            if (contact.IsTouching)
            {
                Observe(contact);
            }
        }
    }

    /// <summary>A trigger found overlapping a collider that Aether keeps no contact for (both bodies not dynamic).</summary>
    public void ObserveOverlap(PhysicsCollider trigger, PhysicsCollider other)
    {
        ref PairState pair = ref Touching(trigger, other, out bool seen, out _);
        if (!seen)
        {
            NoteTrigger(ref pair);
        }
    }

    /// <summary>Turns the pairs noted since <see cref="BeginCollect"/> into Begin and Stay events, and the rest into End.</summary>
    public void EndCollect()
    {
        // Walk the pairs in the order they first touched and close the gaps left by ended ones.
        int kept = 0;
        for (int i = 0; i < _pairCount; i++)
        {
            ref PairState pair = ref _pairs[i];
            if (pair.Stamp == _stamp)
            {
                ContactPhase phase = pair.Touched ? ContactPhase.Stay : ContactPhase.Begin;
                if (phase == ContactPhase.Begin && FindImpact(pair.A, pair.B, out Vector2 impact))
                {
                    pair.RelativeVelocity = impact;
                }

                pair.Touched = true;
                Emit(phase, pair);
                if (kept != i)
                {
                    _pairs[kept] = pair;
                    _pairIndex[Key(pair.A, pair.B)] = kept;
                }

                kept++;
            }
            else
            {
                Emit(ContactPhase.End, pair);
                _pairIndex.Remove(Key(pair.A, pair.B));
            }
        }

        Array.Clear(_pairs, kept, _pairCount - kept);
        _pairCount = kept;
        Array.Clear(_impacts, 0, _impactCount);
        _impactCount = 0;
    }

    /// <summary>Forgets every pair without reporting it, for a world that is going away.</summary>
    public void Clear()
    {
        _pairIndex.Clear();
        Array.Clear(_pairs, 0, _pairCount);
        _pairCount = 0;
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
        _impactCount = 0;
    }

    private void Observe(Contact contact)
    {
        var a = (PhysicsCollider)contact.FixtureA.Tag;
        var b = (PhysicsCollider)contact.FixtureB.Tag;
        if (!Interacts(a, b))
        {
            return;
        }

        // A chain touching a shape in two segments gives two contacts for one pair; the first one speaks for it.
        ref PairState pair = ref Touching(a, b, out bool seen, out bool flipped);
        if (seen)
        {
            return;
        }

        pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        if (pair.IsTrigger)
        {
            NoteTrigger(ref pair);
            return;
        }

        pair.Point = ManifoldPoint(contact, out Vector2 normal);
        pair.Normal = normal;
        pair.RelativeVelocity = RelativeVelocity(contact, pair.Point);
        if (flipped)
        {
            pair.Normal = -pair.Normal;
            pair.RelativeVelocity = -pair.RelativeVelocity;
        }
    }

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/>, made if new and stamped as touching in this step;
    /// <paramref name="seen"/> when it was stamped already, <paramref name="flipped"/> when its A is <paramref name="b"/>.</summary>
    private ref PairState Touching(PhysicsCollider a, PhysicsCollider b, out bool seen, out bool flipped)
    {
        ulong key = Key(a, b);
        if (!_pairIndex.TryGetValue(key, out int index))
        {
            index = AddPair(a.Id < b.Id ? a : b, a.Id < b.Id ? b : a);
            _pairIndex.Add(key, index);
        }

        ref PairState pair = ref _pairs[index];
        seen = pair.Stamp == _stamp;
        flipped = !ReferenceEquals(pair.A, a);
        pair.Stamp = _stamp;
        return ref pair;
    }

    private static void NoteTrigger(ref PairState pair)
    {
        Body bodyA = pair.A.Body.Native;
        Body bodyB = pair.B.Body.Native;
        pair.IsTrigger = true;
        pair.Normal = Vector2.Zero;
        pair.Point = (bodyA.WorldCenter.ToNumerics() + bodyB.WorldCenter.ToNumerics()) * 0.5f;
        pair.RelativeVelocity = bodyA.LinearVelocity.ToNumerics() - bodyB.LinearVelocity.ToNumerics();
    }

    private int AddPair(PhysicsCollider a, PhysicsCollider b)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        _pairs[_pairCount] = new PairState { A = a, B = b };
        return _pairCount++;
    }

    private void Emit(ContactPhase phase, in PairState pair)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }

        _events[_eventCount++] = new ContactEvent(phase, pair.IsTrigger, pair.A, pair.B, pair.Normal, pair.Point, pair.RelativeVelocity);
    }

    private bool FindImpact(PhysicsCollider a, PhysicsCollider b, out Vector2 relativeVelocity)
    {
        for (int i = 0; i < _impactCount; i++)
        {
            ref Impact impact = ref _impacts[i];
            if (ReferenceEquals(impact.A, a) && ReferenceEquals(impact.B, b))
            {
                relativeVelocity = impact.RelativeVelocity;
                return true;
            }

            if (ReferenceEquals(impact.A, b) && ReferenceEquals(impact.B, a))
            {
                relativeVelocity = -impact.RelativeVelocity;
                return true;
            }
        }

        relativeVelocity = default;
        return false;
    }

    private static Vector2 ManifoldPoint(Contact contact, out Vector2 normal)
    {
        contact.GetWorldManifold(out AVector2 worldNormal, out FixedArray2<AVector2> points);
        normal = worldNormal.ToNumerics();
        int count = contact.Manifold.PointCount;
        return count > 1
            ? (points[0].ToNumerics() + points[1].ToNumerics()) * 0.5f
            : points[0].ToNumerics();
    }

    /// <summary>
    /// The belt speed that takes a body's own motion out of the friction of a contact. The solver drives the
    /// contact's sliding speed along the tangent (the normal turned clockwise) towards this speed; setting it to
    /// the still body's share of the sliding speed leaves friction working on the other body's motion alone.
    /// </summary>
    private static float StillTangentSpeed(Contact contact, PhysicsBody a, PhysicsBody b)
    {
        Vector2 point = ManifoldPoint(contact, out Vector2 normal);
        var tangent = new Vector2(normal.Y, -normal.X);
        float speed = 0f;
        if (a.RubsAsStill)
        {
            speed -= Vector2.Dot(PointVelocity(a.Native, point), tangent);
        }

        if (b.RubsAsStill)
        {
            speed += Vector2.Dot(PointVelocity(b.Native, point), tangent);
        }

        return speed;
    }

    // Velocity of fixture A's body at the point minus fixture B's, spin included.
    private static Vector2 RelativeVelocity(Contact contact, Vector2 point) =>
        PointVelocity(contact.FixtureA.Body, point) - PointVelocity(contact.FixtureB.Body, point);

    private static Vector2 PointVelocity(Body body, Vector2 point)
    {
        Vector2 arm = point - body.WorldCenter.ToNumerics();
        float spin = body.AngularVelocity;
        return body.LinearVelocity.ToNumerics() + new Vector2(-spin * arm.Y, spin * arm.X);
    }

    private static ulong Key(PhysicsCollider a, PhysicsCollider b)
    {
        uint low = (uint)Math.Min(a.Id, b.Id);
        uint high = (uint)Math.Max(a.Id, b.Id);
        return ((ulong)low << 32) | high;
    }

    private struct PairState
    {
        public PhysicsCollider A;
        public PhysicsCollider B;
        public int Stamp;
        public bool Touched;
        public bool IsTrigger;
        public Vector2 Normal;
        public Vector2 Point;
        public Vector2 RelativeVelocity;
    }

    private readonly record struct Impact(PhysicsCollider A, PhysicsCollider B, Vector2 RelativeVelocity);
}
