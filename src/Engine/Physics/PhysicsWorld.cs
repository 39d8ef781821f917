using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slingsong.Engine.Physics;

/// <summary>
/// The 2D physics of one scene, in world units (metres) with y up and angles in degrees.
/// <para>
/// The owner calls it once per fixed step: place kinematic bodies (<see cref="PhysicsBody.MoveTo"/>) and static
/// ones (<see cref="PhysicsBody.Teleport"/>), <see cref="Step"/>, read the dynamic bodies' poses, then walk
/// <see cref="Events"/>. Step never calls out to game code, so everything that changes the world (destroying
/// bodies or colliders, layers, the layer matrix, velocities, enabling) is applied at once and is safe between
/// steps, including in the middle of walking the events: the events are copies that stay readable until the next
/// step, and a pair broken by such a change reports its End at that next step.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Earth's gravity, the gravity of a new world.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>
    /// No body covers more than this many units in one step (Aether's cap): 120 units per second at 60 steps per
    /// second. Continuous collision keeps fast bodies from passing through solid colliders below that speed.
    /// </summary>
    public const float MaxTravelPerStep = 2f;

    private readonly World _native;
    private readonly ContactTracker _contacts;
    private readonly List<PhysicsBody> _scaledGravity = [];
    private readonly List<PhysicsBody> _moveQueue = [];
    private readonly List<PhysicsBody> _moving = [];
    private readonly TriggerSensing _sensing;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private int _nextColliderId;
    private bool _disposed;

    // State of the query in progress; kept in fields so the callbacks above need no closure.
    private uint _queryMask;
    private bool _queryTriggers;
    private AVector2 _queryPoint;
    private PhysicsCollider? _queryCollider;
    private AVector2 _queryHitPoint;
    private AVector2 _queryHitNormal;
    private float _queryHitFraction;

    /// <param name="layers">The engine's collision rules, shared with every other world it creates.</param>
    public PhysicsWorld(LayerMatrix layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Layers = layers;
        _native = new World(DefaultGravity.ToAether());
        _contacts = new ContactTracker(layers);
        _native.ContactManager.PreSolve = _contacts.PreSolve;
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
        _sensing = new TriggerSensing(_native, _contacts);
    }

    public LayerMatrix Layers { get; }

    /// <summary>Managed bytes Aether's own step has allocated on the stepping thread, all steps together, while
    /// <see cref="CountsAetherAllocations"/> is on: its continuous collision makes small arrays for the contacts
    /// it sweeps. Kept apart so that what our code allocates per frame can be told from it.</summary>
    public long BytesAllocatedInAether { get; private set; }

    /// <summary>Whether each step counts what Aether allocates inside it (<see cref="BytesAllocatedInAether"/>).
    /// Off by default: reading the thread's allocation count twice a step is a cost the game does not need.</summary>
    public bool CountsAetherAllocations { get; set; }

    /// <summary>Aether's own world, for benchmarks that step it without this layer.</summary>
    internal World Native => _native;

    /// <summary>Acceleration in units per second squared applied to every dynamic body, times its gravity scale.</summary>
    public Vector2 Gravity
    {
        get => _native.Gravity.ToNumerics();
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDisposed();
            _native.Gravity = value.ToAether();
        }
    }

    public int BodyCount => _native.BodyList.Count;

    /// <summary>
    /// The contact events of the last <see cref="Step"/>, in the order the pairs first touched. Valid until the
    /// next step, which reuses the buffer.
    /// </summary>
    public ReadOnlySpan<ContactEvent> Events => _contacts.Events;

    /// <param name="position">World position of the body's origin.</param>
    /// <param name="angleDegrees">Counter-clockwise angle.</param>
    /// <param name="owner">The scene-side component the body belongs to; colliders without an owner of their own report it.</param>
    public PhysicsBody CreateBody(BodyKind kind, Vector2 position, float angleDegrees, object? owner)
    {
        PhysicsMath.CheckFinite(position, nameof(position));
        PhysicsMath.CheckFinite(angleDegrees, nameof(angleDegrees));
        ThrowIfDisposed();
        Body native = _native.CreateBody(position.ToAether(), angleDegrees * PhysicsMath.DegreesToRadians, PhysicsBody.ToNative(kind));
        return new PhysicsBody(this, native, owner);
    }

    /// <summary>
    /// Takes the body and its colliders out of the world at once. Pairs it was in report End at the next step.
    /// Destroying a body twice, or one of a disposed world, does nothing.
    /// </summary>
    public void DestroyBody(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!ReferenceEquals(body.World, this))
        {
            throw new ArgumentException("The body belongs to another physics world.", nameof(body));
        }

        if (body.IsDestroyed || _disposed)
        {
            return;
        }

        _native.Remove(body.Native);
        SetScaledGravity(body, false);
        body.MarkDestroyed();
    }

    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds and collects its contact events.</summary>
    public void Step(float dt)
    {
        PhysicsMath.CheckPositive(dt, nameof(dt));
        ThrowIfDisposed();

        Vector2 gravity = Gravity;
        foreach (PhysicsBody body in _scaledGravity)
        {
            body.ApplyScaledGravity(gravity);
        }

        foreach (PhysicsBody body in _moveQueue)
        {
            body.InMoveQueue = false;
            if (body.HasPendingMove && !body.IsDestroyed && body.BeginMove(dt))
            {
                _moving.Add(body);
            }
        }

        _moveQueue.Clear();
        if (CountsAetherAllocations)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _native.Step(dt);
            BytesAllocatedInAether += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        else
        {
            _native.Step(dt);
        }

        foreach (PhysicsBody body in _moving)
        {
            body.EndMove();
        }

        _moving.Clear();
        _contacts.BeginCollect(_native.ContactList);
        _sensing.Run();
        _contacts.EndCollect();
    }

    /// <summary>
    /// The first collider that the segment from <paramref name="from"/> to <paramref name="to"/> enters, among
    /// enabled colliders on layers in <paramref name="layerMask"/> (bit n = layer n). Colliders that already contain
    /// <paramref name="from"/> are not hit.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 to, out RaycastHit hit, uint layerMask = uint.MaxValue, bool hitTriggers = false)
    {
        PhysicsMath.CheckFinite(from, nameof(from));
        PhysicsMath.CheckFinite(to, nameof(to));
        ThrowIfDisposed();
        hit = default;
        if (from == to)
        {
            return false;
        }

        BeginQuery(layerMask, hitTriggers);
        _native.RayCast(_rayCallback, from.ToAether(), to.ToAether());
        PhysicsCollider? collider = _queryCollider;
        _queryCollider = null;
        if (collider is null)
        {
            return false;
        }

        hit = new RaycastHit(collider, _queryHitPoint.ToNumerics(), _queryHitNormal.ToNumerics(), Vector2.Distance(from, to) * _queryHitFraction);
        return true;
    }

    /// <summary>An enabled collider on a layer in <paramref name="layerMask"/> that contains <paramref name="point"/>, or null. Edge chains contain no point.</summary>
    public PhysicsCollider? OverlapPoint(Vector2 point, uint layerMask = uint.MaxValue, bool hitTriggers = true)
    {
        PhysicsMath.CheckFinite(point, nameof(point));
        ThrowIfDisposed();
        BeginQuery(layerMask, hitTriggers);
        _queryPoint = point.ToAether();
        var box = new AABB(_queryPoint, _queryPoint);
        _native.QueryAABB(_pointCallback, ref box);
        PhysicsCollider? found = _queryCollider;
        _queryCollider = null;
        return found;
    }

    /// <summary>Destroys every body; the world cannot be used afterwards. Disposing twice does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Body native in _native.BodyList)
        {
            ((PhysicsBody)native.Tag).MarkDestroyed();
        }

        _native.Clear();
        _contacts.Clear();
        _scaledGravity.Clear();
        _moveQueue.Clear();
        _sensing.Clear();
    }

    internal int NextColliderId() => _nextColliderId++;

    /// <summary>How many pairs of shapes the triggers' sensing keeps as candidates now (see <see cref="TriggerSensing"/>).</summary>
    internal int SensingCandidateCount => _sensing.CandidateCount;

    internal void QueueMove(PhysicsBody body) => _moveQueue.Add(body);

    internal void SetScaledGravity(PhysicsBody body, bool scaled)
    {
        if (scaled == body.InScaledGravityList)
        {
            return;
        }

        body.InScaledGravityList = scaled;
        if (scaled)
        {
            _scaledGravity.Add(body);
        }
        else
        {
            _scaledGravity.Remove(body);
        }
    }

    private void BeginQuery(uint layerMask, bool hitTriggers)
    {
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryCollider = null;
    }

    private bool Accepts(PhysicsCollider collider) =>
        collider.Enabled && (_queryTriggers || !collider.IsTrigger) && (_queryMask & (1u << collider.Layer)) != 0;

    // Returning the fraction clips the ray there, so the closest hit is the last one reported; -1 skips the fixture.
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var collider = (PhysicsCollider)fixture.Tag;
        if (!Accepts(collider))
        {
            return -1f;
        }

        _queryCollider = collider;
        _queryHitPoint = point;
        _queryHitNormal = normal;
        _queryHitFraction = fraction;
        return fraction;
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        var collider = (PhysicsCollider)fixture.Tag;
        if (Accepts(collider) && fixture.TestPoint(ref _queryPoint))
        {
            _queryCollider = collider;
            return false;
        }

        return true;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
