using System.Numerics;
using Slingsong.Engine.Physics;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object or its
/// children join this body. Changes to velocity and forces apply at the next step.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public BodyKind bodyType = BodyKind.Dynamic;
    [DataRange(-100, 100)] public float gravityScale = 1f;

    /// <summary>Mass in kilograms; 0 takes it from the colliders' density.</summary>
    [DataRange(0, DataRange.World)] public float mass;

    public bool fixedRotation;
    [DataRange(0, 1000)] public float linearDamping;

    /// <summary>Sweeps the body between steps so a fast one never tunnels through thin
    /// colliders. Worth its cost for the ball; a slow helper body can turn it off.</summary>
    public bool continuous = true;

    /// <summary>Contacts rub as against the body standing still: a kinematic body that follows
    /// something (walls riding on the view) pushes what it meets but drags nothing along.</summary>
    public bool rubsAsStill;

    internal PhysicsBody? Body;
    internal int SyncedVersion = -1;

    /// <summary>The pose last written from the body to the object.</summary>
    internal Vector2 WrittenPosition = new(float.NaN);
    internal float WrittenAngle = float.NaN;

    // A kinematic body moved by its transform glides there over the frame's steps.
    internal Vector2 GlideFrom, GlideTo;
    internal float GlideFromAngle, GlideToAngle;
    internal int GlideSteps, GlideDone;

    /// <summary>The last step moved the body along a glide, so its object is told where it is now.</summary>
    internal bool Gliding;
    private Vector2 _velocity;
    private float _angularVelocity;

    public Vector2 velocity
    {
        get => Body?.LinearVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = value;
        }
    }

    /// <summary>Degrees per second about z.</summary>
    public float angularVelocity
    {
        get => Body?.AngularVelocityDegrees ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocityDegrees = value;
        }
    }

    /// <summary>The body's mass as the simulation sees it.</summary>
    public float Mass => Body?.Mass ?? mass;

    /// <summary>A force applied over the next step: the velocity changes by force × step ÷ mass.</summary>
    public void AddForce(Vector2 force) => Body?.AddForce(force);

    /// <summary>An instant change of momentum: the velocity changes by impulse ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse) => Body?.AddImpulse(impulse);

    /// <summary>Moves the body at once, without sweeping (a respawn, a revive).</summary>
    public void Teleport(Vector2 position)
    {
        Transform.Position = new Vector3(position, Transform.Position.Z);
        Body?.Teleport(position, Body.AngleDegrees);
        if (Body is not null) SyncedVersion = Transform.Version;
    }

    protected override void OnEnable() => Runtime.Physics.Attach(this);

    protected override void OnDisable() => Runtime.Physics.Detach(this);

    // What the body was last given, so the settings reach Aether only when one of them changes.
    private PhysicsBody? _appliedTo;
    private float _appliedGravity, _appliedDamping, _appliedMass;
    private bool _appliedFixedRotation, _appliedBullet, _appliedRubs;

    internal void ApplySettings()
    {
        if (Body is null) return;
        var bullet = continuous && bodyType == BodyKind.Dynamic;
        if (ReferenceEquals(_appliedTo, Body) && _appliedGravity == gravityScale && _appliedFixedRotation == fixedRotation
            && _appliedDamping == linearDamping && _appliedBullet == bullet && _appliedMass == mass && _appliedRubs == rubsAsStill)
        {
            return;
        }
        Body.GravityScale = gravityScale;
        Body.FixedRotation = fixedRotation;
        Body.LinearDamping = linearDamping;
        Body.IsBullet = bullet;
        Body.RubsAsStill = rubsAsStill;
        if (mass > 0f) Body.SetMass(mass);
        _appliedTo = Body;
        _appliedGravity = gravityScale;
        _appliedFixedRotation = fixedRotation;
        _appliedDamping = linearDamping;
        _appliedBullet = bullet;
        _appliedMass = mass;
        _appliedRubs = rubsAsStill;
    }

    internal void RestoreVelocity()
    {
        if (Body is null) return;
        Body.LinearVelocity = _velocity;
        Body.AngularVelocityDegrees = _angularVelocity;
    }

    internal void RememberVelocity()
    {
        if (Body is null) return;
        _velocity = Body.LinearVelocity;
        _angularVelocity = Body.AngularVelocityDegrees;
    }
}
