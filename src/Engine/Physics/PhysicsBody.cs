using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Slingsong.Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>, made by <see cref="PhysicsWorld.CreateBody"/>.
/// Positions are world units with y up, angles degrees counter-clockwise about z, times seconds of the
/// physics step. Every member is safe between steps, including while the caller walks the last step's
/// events; nothing here is ever called from inside a step.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> _colliders = [];
    private float _gravityScale = 1f;
    private float? _massOverride;
    private Vector2 _moveTarget;
    private float _moveTargetDegrees;
    private Vector2 _velocityBeforeMove;
    private float _angularVelocityBeforeMove;
    private bool _triggersMeetFixed;

    internal PhysicsBody(PhysicsWorld world, Body native, object? owner)
    {
        World = world;
        Native = native;
        Owner = owner;
        native.Tag = this;

        AllowSleepByKind();

        // Continuous collision against other dynamic bodies too; static and kinematic ones always get it.
        native.IsBullet = true;
    }

    public PhysicsWorld World { get; }

    /// <summary>The scene-side component the body belongs to.</summary>
    public object? Owner { get; set; }

    /// <summary>Kinds can change at any time between steps; pairs that go on touching report Stay.</summary>
    public BodyKind Kind
    {
        get => Native.BodyType switch
        {
            BodyType.Static => BodyKind.Static,
            BodyType.Kinematic => BodyKind.Kinematic,
            _ => BodyKind.Dynamic,
        };
        set
        {
            ThrowIfDestroyed();
            Native.BodyType = ToNative(value);
            AllowSleepByKind();

            // Aether drops the body's contacts on a kind change; re-pair them now so touching pairs carry on.
            Native.SetTransform(Native.Position, Native.Rotation);
            RefreshMass();
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Position of the body's origin. Setting it teleports the body (see <see cref="Teleport"/>).</summary>
    public Vector2 Position
    {
        get => Native.Position.ToNumerics();
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDestroyed();
            PlaceAt(value, Native.Rotation);
        }
    }

    /// <summary>Angle in degrees, counter-clockwise. Setting it teleports the body (see <see cref="Teleport"/>).</summary>
    public float AngleDegrees
    {
        get => Native.Rotation * PhysicsMath.RadiansToDegrees;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDestroyed();
            PlaceAt(Position, value * PhysicsMath.DegreesToRadians);
        }
    }

    /// <summary>Velocity of the centre of mass in units per second; static bodies stay at zero.</summary>
    public Vector2 LinearVelocity
    {
        get => Native.LinearVelocity.ToNumerics();
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDestroyed();
            Native.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise; static bodies stay at zero.</summary>
    public float AngularVelocityDegrees
    {
        get => Native.AngularVelocity * PhysicsMath.RadiansToDegrees;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDestroyed();
            Native.AngularVelocity = value * PhysicsMath.DegreesToRadians;
        }
    }

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 1 (the default) falls normally. May be negative.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(value));
            ThrowIfDestroyed();
            _gravityScale = value;

            // Aether only knows gravity on or off; any other scale is applied as a force before each step.
            Native.IgnoreGravity = value != 1f;
            World.SetScaledGravity(this, value != 1f && value != 0f);
        }
    }

    /// <summary>Fraction of speed lost per second, 0 or more (the step multiplies velocity by 1 − damping × step).</summary>
    public float LinearDamping
    {
        get => Native.LinearDamping;
        set
        {
            PhysicsMath.CheckNonNegative(value, nameof(value));
            ThrowIfDestroyed();
            Native.LinearDamping = value;
        }
    }

    /// <summary>
    /// Mass of a dynamic body: the override of <see cref="SetMass"/>, or the sum of its colliders' density × area
    /// (1 when that sum is 0). Static and kinematic bodies report 0: nothing moves them.
    /// </summary>
    public float Mass => Native.BodyType == BodyType.Dynamic ? Native.Mass : 0f;

    /// <summary>A disabled body keeps its state but neither moves nor touches; pairs it was in end at the next step.</summary>
    public bool Enabled
    {
        get => Native.Enabled;
        set
        {
            ThrowIfDestroyed();
            if (value == Native.Enabled)
            {
                return;
            }

            Native.Enabled = value;
            if (value)
            {
                // Placing the body where it is makes Aether pair its new proxies now, so a pair that touches
                // begins at the next step instead of the one after.
                Native.SetTransform(Native.Position, Native.Rotation);
            }
        }
    }

    /// <summary>Continuous collision against other dynamic bodies as well. On by default.</summary>
    public bool IsBullet
    {
        get => Native.IsBullet;
        set
        {
            ThrowIfDestroyed();
            Native.IsBullet = value;
        }
    }

    /// <summary>The body never turns; setting it stops any spin.</summary>
    public bool FixedRotation
    {
        get => Native.FixedRotation;
        set
        {
            ThrowIfDestroyed();
            Native.FixedRotation = value;
            RefreshMass();
        }
    }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    internal List<PhysicsCollider> ColliderList => _colliders;

    /// <summary>
    /// Contacts with this body rub as they would against it standing still: its own motion along a contact is
    /// taken out of the friction there. A kinematic body that follows something (walls riding on the view)
    /// then pushes what stands in its way but drags nothing along with it.
    /// </summary>
    public bool RubsAsStill { get; set; }

    /// <summary>
    /// Its triggers also meet colliders on fixed and kinematic bodies, as they meet dynamic ones; Aether pairs
    /// shapes only when one of them is dynamic, so after each step these triggers are tested against the fixed and
    /// kinematic shapes that its broad phase found near them.
    /// </summary>
    public bool TriggersMeetFixed
    {
        get => _triggersMeetFixed;
        set
        {
            ThrowIfDestroyed();
            if (value == _triggersMeetFixed)
            {
                return;
            }

            _triggersMeetFixed = value;
        }
    }

    internal Body Native { get; }

    // A move waits for the next step; a teleport after it cancels it, but the body stays queued until that step.
    internal bool HasPendingMove { get; private set; }

    internal bool InMoveQueue { get; set; }

    internal bool InScaledGravityList { get; set; }

    /// <summary>
    /// Overrides the mass with <paramref name="mass"/> (above 0), keeping the centre of mass and scaling the
    /// rotational inertia with it. The override survives collider and kind changes until <see cref="ResetMass"/>.
    /// </summary>
    public void SetMass(float mass)
    {
        PhysicsMath.CheckPositive(mass, nameof(mass));
        ThrowIfDestroyed();
        _massOverride = mass;
        RefreshMass();
    }

    /// <summary>Drops the override of <see cref="SetMass"/>: the mass comes from the colliders again.</summary>
    public void ResetMass()
    {
        ThrowIfDestroyed();
        _massOverride = null;
        Native.ResetMassData();
    }

    /// <summary>
    /// Pushes the centre of mass with <paramref name="force"/> during the next step only: the velocity changes
    /// by force × step ÷ mass. Forces added before one step add up. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        PhysicsMath.CheckFinite(force, nameof(force));
        ThrowIfDestroyed();
        Native.ApplyForce(force.ToAether(), Native.WorldCenter);
    }

    /// <summary>Changes the velocity at once by impulse ÷ mass. Only dynamic bodies respond.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        PhysicsMath.CheckFinite(impulse, nameof(impulse));
        ThrowIfDestroyed();
        Native.ApplyLinearImpulse(impulse.ToAether());
    }

    /// <summary>
    /// For kinematic bodies: arrive at <paramref name="position"/> and <paramref name="angleDegrees"/> by the end of
    /// the next step, travelling there with the velocity that covers the distance in that step, so dynamic bodies in
    /// the way are pushed and carried as by any moving body. The angle turns the short way round. After the step the
    /// body sits exactly at the target and its own velocity is back to what it was. The latest call before a step wins.
    /// Static, dynamic and disabled bodies are teleported instead (see <see cref="Teleport"/>).
    /// </summary>
    public void MoveTo(Vector2 position, float angleDegrees)
    {
        PhysicsMath.CheckFinite(position, nameof(position));
        PhysicsMath.CheckFinite(angleDegrees, nameof(angleDegrees));
        ThrowIfDestroyed();
        if (Native.BodyType != BodyType.Kinematic || !Native.Enabled)
        {
            Teleport(position, angleDegrees);
            return;
        }

        _moveTarget = position;
        _moveTargetDegrees = angleDegrees;
        HasPendingMove = true;
        if (!InMoveQueue)
        {
            InMoveQueue = true;
            World.QueueMove(this);
        }
    }

    /// <summary>
    /// Puts the body at once at <paramref name="position"/> and <paramref name="angleDegrees"/> without moving
    /// through the space between; velocities are kept. Contacts are worked out afresh at the next step.
    /// </summary>
    public void Teleport(Vector2 position, float angleDegrees)
    {
        PhysicsMath.CheckFinite(position, nameof(position));
        PhysicsMath.CheckFinite(angleDegrees, nameof(angleDegrees));
        ThrowIfDestroyed();
        PlaceAt(position, angleDegrees * PhysicsMath.DegreesToRadians);
    }

    public PhysicsCollider AddCircle(float radius, Vector2 offset, ColliderOptions options)
    {
        ThrowIfDestroyed();
        return Added(PhysicsCollider.Circle(this, radius, offset, options));
    }

    /// <param name="size">Full width and height in world units.</param>
    /// <param name="offset">Centre of the box in the body's frame.</param>
    /// <param name="angleDegrees">Turn of the box in the body's frame.</param>
    public PhysicsCollider AddBox(Vector2 size, Vector2 offset, float angleDegrees, ColliderOptions options)
    {
        ThrowIfDestroyed();
        return Added(PhysicsCollider.Box(this, size, offset, angleDegrees, options));
    }

    /// <summary>
    /// A chain of two-sided line segments through <paramref name="points"/> (in the body's frame), closed back to the
    /// first point when <paramref name="loop"/>; good for ground and walls. It has no area, so it adds no mass.
    /// </summary>
    public PhysicsCollider AddEdgeChain(ReadOnlySpan<Vector2> points, bool loop, ColliderOptions options)
    {
        ThrowIfDestroyed();
        return Added(PhysicsCollider.EdgeChain(this, points, loop, options));
    }

    internal void RemoveCollider(PhysicsCollider collider)
    {
        Native.Remove(collider.Native);
        _colliders.Remove(collider);
        collider.MarkDestroyed();
        RefreshMass();
    }

    // Aether recomputes mass from the shapes on every fixture, kind or rotation change; put the override back.
    internal void RefreshMass()
    {
        if (_massOverride is not float mass || Native.BodyType != BodyType.Dynamic)
        {
            return;
        }

        Native.ResetMassData();
        float naturalMass = Native.Mass;
        float naturalInertia = Native.Inertia;
        Native.Mass = mass;
        if (naturalInertia > 0f && !Native.FixedRotation)
        {
            Native.Inertia = naturalInertia * (mass / naturalMass);
        }
    }

    /// <summary>Before the step: a kinematic body gets the velocity that reaches the target; any other is placed there.</summary>
    internal bool BeginMove(float dt)
    {
        if (Native.BodyType != BodyType.Kinematic || !Native.Enabled)
        {
            PlaceAt(_moveTarget, _moveTargetDegrees * PhysicsMath.DegreesToRadians);
            return false;
        }

        _velocityBeforeMove = LinearVelocity;
        _angularVelocityBeforeMove = Native.AngularVelocity;
        float turn = PhysicsMath.ShortestTurnDegrees(AngleDegrees, _moveTargetDegrees);
        Native.LinearVelocity = ((_moveTarget - Position) / dt).ToAether();
        Native.AngularVelocity = turn * PhysicsMath.DegreesToRadians / dt;
        return true;
    }

    internal void EndMove()
    {
        HasPendingMove = false;

        // The step has carried the body there, give or take rounding. Aether has already paired its shapes
        // where they now stand, so setting the last bit right needs no search for new contacts.
        var target = _moveTarget.ToAether();
        float radians = _moveTargetDegrees * PhysicsMath.DegreesToRadians;
        if (Native.Position != target || Native.Rotation != radians)
        {
            Native.SetTransformIgnoreContacts(ref target, radians);
        }

        Native.LinearVelocity = _velocityBeforeMove.ToAether();
        Native.AngularVelocity = _angularVelocityBeforeMove;
    }

    internal void ApplyScaledGravity(Vector2 gravity)
    {
        if (Native.BodyType == BodyType.Dynamic && Native.Enabled)
        {
            Native.ApplyForce((gravity * (_gravityScale * Native.Mass)).ToAether(), Native.WorldCenter);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        HasPendingMove = false;
        foreach (PhysicsCollider collider in _colliders)
        {
            collider.MarkDestroyed();
        }
    }

    internal static BodyType ToNative(BodyKind kind) => kind switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Dynamic => BodyType.Dynamic,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown body kind."),
    };

    // Dynamic bodies never sleep: a sleeping body skips the per-step layer filter and would stay resting on a
    // platform whose layer was just switched off; scenes have few of them, so sleep saves little. A kinematic
    // body that stands still may: Aether then leaves it out of its islands until something moves or touches it.
    private void AllowSleepByKind()
    {
        Native.SleepingAllowed = Native.BodyType != BodyType.Dynamic;
        if (!Native.SleepingAllowed)
        {
            Native.Awake = true;
        }
    }

    private void PlaceAt(Vector2 position, float angleRadians)
    {
        HasPendingMove = false;
        Native.SetTransform(position.ToAether(), angleRadians);
    }

    private PhysicsCollider Added(PhysicsCollider collider)
    {
        _colliders.Add(collider);
        RefreshMass();
        return collider;
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("This physics body was destroyed.");
        }
    }
}
