/*
 * Exercises the physics world through its own bodies and colliders: forces and mass, moving
 * kinematic bodies, resizing shapes, ray and point queries, and the refusal of bad arguments. Some
 * tests build a bare PhysicsWorld, and those that need platforms, balls or a record of contacts
 * use PhysicsRig. Forces and MoveTo take effect in the next Step, while impulses, velocities and
 * mass changes are visible at once, so where a test places its Step is part of what it checks.
 * Expected values are worked out from the formulas by hand.
 */
using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    /// <summary>
    /// One step adds force * dt / mass: in the second row -30 / 60 / 2.5 = -0.2. The second step
    /// has no new AddForce, so the velocity must stay as it was; a force kept by the body would
    /// double it. Gravity is off because it would add its own share.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0f, 1f / 60f)]
    [InlineData(2.5f, 0f, -30f, 1f / 60f)]
    [InlineData(0.2f, 4f, 4f, 0.004f)]
    public void ForceActsForOneStepOnly(float mass, float forceX, float forceY, float dt)
    {
        using var world = new PhysicsWorld(new LayerMatrix()) { Gravity = Vector2.Zero };
        PhysicsBody body = world.CreateBody(BodyKind.Dynamic, Vector2.Zero, 0f, null);
        body.AddCircle(0.5f, Vector2.Zero, new ColliderOptions());
        // Comes after AddCircle and replaces the mass that the circle's area and density gave.
        body.SetMass(mass);
        var force = new Vector2(forceX, forceY);

        body.AddForce(force);
        world.Step(dt);
        Vector2 expected = force * dt / mass;
        AssertClose(expected, body.LinearVelocity);

        world.Step(dt);
        AssertClose(expected, body.LinearVelocity);
    }

    /// <summary>
    /// Mass is area times density, 2 * 1 * 2 = 4, so the impulse gives 8 / 4 = 2 and -2 / 4 = -0.5.
    /// No step is taken, because an impulse does not wait for one.
    /// </summary>
    [Fact]
    public void ImpulseChangesVelocityAtOnceByImpulseOverMass()
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        PhysicsBody body = world.CreateBody(BodyKind.Dynamic, Vector2.Zero, 0f, null);
        body.AddBox(new Vector2(2f, 1f), Vector2.Zero, 0f, new ColliderOptions { Density = 2f });

        body.AddImpulse(new Vector2(8f, -2f));

        Assert.Equal(4f, body.Mass, 1e-4f);
        AssertClose(new Vector2(2f, -0.5f), body.LinearVelocity);
    }

    /// <summary>
    /// Sixty steps make one second, so the speed ends at -10 * scale, and a scale of -1 makes the
    /// body rise. The density of 3 has no part in the result, since gravity accelerates heavy and
    /// light bodies alike.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void GravityScaleMultipliesTheWorldsGravity(float scale)
    {
        using var world = new PhysicsWorld(new LayerMatrix()) { Gravity = new Vector2(0f, -10f) };
        PhysicsBody body = world.CreateBody(BodyKind.Dynamic, new Vector2(0f, 50f), 0f, null);
        body.AddCircle(0.25f, Vector2.Zero, new ColliderOptions { Density = 3f });
        body.GravityScale = scale;

        for (int i = 0; i < 60; i++)
        {
            world.Step(PhysicsRig.Dt);
        }

        Assert.Equal(-10f * scale, body.LinearVelocity.Y, 1e-3f);
        // With no gravity the body must not drift at all, so this comparison is exact.
        if (scale == 0f)
        {
            Assert.Equal(new Vector2(0f, 50f), body.Position);
        }
    }

    /// <summary>
    /// Each shot travels at about 80 units a second; the slanted one is 56.6 on both axes, and 56.6
    /// * 1.414 is about 80. At sixty steps a second that is more than 1.3 units a step, far more
    /// than the 0.2 thickness of the platform, so checking positions only at the ends of steps
    /// would miss it.
    /// </summary>
    public static TheoryData<BodyKind, Vector2> FastShots => new()
    {
        { BodyKind.Static, new Vector2(0f, -80f) },
        { BodyKind.Static, new Vector2(56.6f, -56.6f) },
        { BodyKind.Kinematic, new Vector2(0f, -80f) },
        { BodyKind.Dynamic, new Vector2(0f, -80f) },
    };

    [Theory]
    [MemberData(nameof(FastShots))]
    public void FastBallDoesNotTunnelThroughAThinPlatform(BodyKind platformKind, Vector2 velocity)
    {
        using var rig = new PhysicsRig();
        rig.World.Gravity = Vector2.Zero;
        PhysicsCollider platform = rig.Platform(top: 0f, width: 30f, thickness: 0.2f, kind: platformKind);
        // These two lines matter for the dynamic row, where the platform could move: the large
        // mass keeps the ball from knocking it far.
        platform.Body.GravityScale = 0f;
        platform.Body.SetMass(1000f);
        // Starts the slanted shot to the left, at x = -3.54. It falls 5 units while moving 5 to
        // the right and meets the platform near x = 1.5, well within its width of 30.
        PhysicsCollider ball = rig.Ball(new Vector2(-velocity.X / 16f, 5f));
        ball.Body.LinearVelocity = velocity;

        rig.Step(30);

        // Taken from where the platform is now, since a dynamic one gives way a little; 0.1 is
        // half its thickness.
        float top = platform.Body.Position.Y + 0.1f;
        Assert.True(ball.Body.Position.Y > top, $"The ball went through to y = {ball.Body.Position.Y}.");
        // Without this a ball that never reached the platform would pass too.
        Assert.True(rig.Has(ball, platform, ContactPhase.Begin));
    }

    /// <summary>
    /// The pusher moves at 3 units a second and ends at x = 3. Box and ball are each half a unit
    /// from centre to edge, so they touch when the centres are 1 apart, which happens once the
    /// pusher reaches x = 1.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedByMoveToPushesADynamicBody()
    {
        using var world = new PhysicsWorld(new LayerMatrix()) { Gravity = Vector2.Zero };
        PhysicsBody pusher = world.CreateBody(BodyKind.Kinematic, Vector2.Zero, 0f, null);
        pusher.AddBox(Vector2.One, Vector2.Zero, 0f, new ColliderOptions());
        PhysicsBody ball = world.CreateBody(BodyKind.Dynamic, new Vector2(2f, 0f), 0f, null);
        ball.AddCircle(0.5f, Vector2.Zero, new ColliderOptions { Friction = 0f });

        for (int i = 1; i <= 60; i++)
        {
            var target = new Vector2(3f * i * PhysicsRig.Dt, 0f);
            pusher.MoveTo(target, 0f);
            world.Step(PhysicsRig.Dt);
            Assert.Equal(target, pusher.Position);
            // The speed needed for the move exists during the step and is taken away afterwards,
            // yet the ball must have received it, as the last check shows.
            Assert.Equal(Vector2.Zero, pusher.LinearVelocity);
        }

        Assert.True(ball.Position.X > 3f, $"The ball should have been pushed well past its start, it is at {ball.Position.X}.");
        // Touching means 1 apart; 0.95 allows for a slight overlap.
        Assert.True(ball.Position.X - pusher.Position.X > 0.95f, "The ball should stay in front of the pusher.");
        Assert.True(ball.LinearVelocity.X > 2.5f);
    }

    /// <summary>
    /// The second row crosses the full turn, from 350 to 10 degrees, and the angle must read 10 and
    /// not 370.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(350f, 10f)]
    [InlineData(10f, -90f)]
    public void MoveToArrivesExactlyAndKeepsTheBodysOwnVelocity(float startDegrees, float targetDegrees)
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        PhysicsBody arm = world.CreateBody(BodyKind.Kinematic, Vector2.Zero, startDegrees, null);
        arm.AddBox(new Vector2(4f, 0.2f), new Vector2(2f, 0f), 0f, new ColliderOptions());
        arm.AngularVelocityDegrees = 5f;

        arm.MoveTo(new Vector2(1f, 2f), targetDegrees);
        // MoveTo just records the target; the body stays put until the step.
        Assert.Equal(Vector2.Zero, arm.Position);
        world.Step(PhysicsRig.Dt);

        Assert.Equal(new Vector2(1f, 2f), arm.Position);
        // The body's own 5 degrees a second would add about 0.08 in one step, so this tolerance
        // also shows that it is not added on top of the move.
        Assert.Equal(targetDegrees, arm.AngleDegrees, 1e-3f);
        Assert.Equal(5f, arm.AngularVelocityDegrees, 1e-3f);
    }

    /// <summary>
    /// The row without fixed rotation is the control: it proves that this landing does turn a box,
    /// so an unchanged 30 degrees in the other row means something.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FixedRotationKeepsATiltedBoxFromTurningAsItLands(bool fixedRotation)
    {
        using var rig = new PhysicsRig();
        rig.Platform(top: 0f);
        PhysicsBody box = rig.World.CreateBody(BodyKind.Dynamic, new Vector2(0f, 2f), 30f, null);
        box.AddBox(Vector2.One, Vector2.Zero, 0f, new ColliderOptions());
        box.FixedRotation = fixedRotation;

        rig.Step(120);

        if (fixedRotation)
        {
            Assert.Equal(30f, box.AngleDegrees, 1e-3f);
        }
        else
        {
            Assert.True(MathF.Abs(box.AngleDegrees - 30f) > 10f, $"The box should have tipped over, it is at {box.AngleDegrees} degrees.");
        }
    }

    /// <summary>
    /// Adding a collider, resizing one and changing the body's kind are moments when a mass could
    /// be worked out afresh from the shapes. A mass set by hand has to outlast them until
    /// ResetMass.
    /// </summary>
    [Fact]
    public void MassOverrideSurvivesColliderChangesUntilReset()
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        PhysicsBody body = world.CreateBody(BodyKind.Dynamic, Vector2.Zero, 0f, null);
        PhysicsCollider circle = body.AddCircle(0.5f, Vector2.Zero, new ColliderOptions { Density = 2f });
        Assert.Equal(MathF.PI * 0.25f * 2f, body.Mass, 1e-4f);

        body.SetMass(3f);
        body.AddBox(Vector2.One, new Vector2(0f, 1f), 0f, new ColliderOptions());
        circle.Resize(new Vector2(2f, 2f));
        body.Kind = BodyKind.Kinematic;
        body.Kind = BodyKind.Dynamic;
        Assert.Equal(3f, body.Mass);

        body.ResetMass();
        // The circle was doubled to radius 1, giving pi * 1 * 2, and the unit box adds 1 at the
        // default density.
        Assert.Equal((MathF.PI * 2f) + 1f, body.Mass, 1e-4f);
    }

    /// <summary>
    /// The ground's centre is at -0.5, so three times the thickness lifts its top from 0 to 1 and
    /// the ball must be pushed up with it. The contact must carry on through the resize, with no
    /// End and no second Begin.
    /// </summary>
    [Fact]
    public void ResizingTheGroundUnderARestingBallKeepsThePairGoing()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f, thickness: 1f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 1f));
        rig.Step(60);

        ground.Resize(new Vector2(1.2f, 3f));
        rig.Step(60);

        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay], rig.Phases(ball, ground));
        Assert.Equal(1f + PhysicsRig.BallRadius, ball.Body.Position.Y, 0.02f);
        Assert.Equal(new Vector2(1.2f, 3f), ground.Scale);
    }

    [Theory]
    [InlineData(0f, 0.3f)]    // narrowing, as a platform spinning about y does
    [InlineData(0f, 1.7f)]    // widening past where it was built
    [InlineData(35f, 0.5f)]   // a box turned on its body
    public void AFixedBoxResizedInPlaceHasItsNewEdgesAndKeepsItsFixture(float angle, float scaleX)
    {
        using var rig = new PhysicsRig();
        PhysicsBody body = rig.World.CreateBody(BodyKind.Static, new Vector2(1f, 0f), 0f, owner: "bar");
        PhysicsCollider bar = body.AddBox(new Vector2(4f, 1f), Vector2.Zero, angle, new ColliderOptions());
        // Held so that the check after resizing can tell the same fixture from a rebuilt one.
        var fixture = bar.Native;

        // Scales count from the size as built, not from the last size. If they piled up, the three
        // calls for 0.3 would leave 0.3 * 0.15 * 0.3 instead of 0.3.
        bar.Resize(new Vector2(scaleX, 1f));
        bar.Resize(new Vector2(scaleX * 0.5f, 1f));
        bar.Resize(new Vector2(scaleX, 1f));

        Assert.Same(fixture, bar.Native);
        // Where a ray along the box's long axis, from far out, meets its end: half the scaled width from the centre.
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        var axis = new Vector2(cos, sin);
        var from = new Vector2(1f, 0f) + axis * 20f;
        Assert.True(rig.World.Raycast(from, new Vector2(1f, 0f), out RaycastHit hit));
        // For a scale of 0.3 the bar reaches 2 * 0.3 = 0.6 from its centre, so the ray travels
        // 19.4.
        Assert.Equal(20f - 2f * scaleX, hit.Distance, 0.01f);
    }

    /// <summary>
    /// A scale of zero is accepted for boxes and circles, unlike the squashed chain in BadCalls. A
    /// shape with no area could bring NaN into the solver, hence the check that the position is
    /// still finite.
    /// </summary>
    [Fact]
    public void ResizingToNothingKeepsAValidSliverOfShape()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 1f));

        ground.Resize(Vector2.Zero);
        ball.Resize(Vector2.Zero);
        rig.Step(10);

        Assert.False(ball.IsDestroyed);
        Assert.True(float.IsFinite(ball.Body.Position.Y));
    }

    /// <summary>
    /// Three platforms lie under one ray from y = 10, with tops at 8, 4 and 0. The highest is a
    /// trigger and is skipped unless asked for, so the first hit is at 4, a distance of 6. The mask
    /// has one bit per layer, and a disabled collider lets the ray through.
    /// </summary>
    [Fact]
    public void RaycastFindsTheNearestMatchingColliderAndItsSurface()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider low = rig.Platform(top: 0f, options: new ColliderOptions { Layer = 3 });
        PhysicsCollider high = rig.Platform(top: 4f, options: new ColliderOptions { Layer = 5 });
        PhysicsCollider sensor = rig.Platform(top: 8f, options: new ColliderOptions { Layer = 5, IsTrigger = true });
        var from = new Vector2(1f, 10f);
        var to = new Vector2(1f, -10f);

        Assert.True(rig.World.Raycast(from, to, out RaycastHit hit));
        Assert.Same(high, hit.Collider);
        Assert.Equal(6f, hit.Distance, 1e-3f);
        AssertClose(new Vector2(1f, 4f), hit.Point);
        AssertClose(Vector2.UnitY, hit.Normal);

        Assert.True(rig.World.Raycast(from, to, out hit, layerMask: 1u << 3));
        Assert.Same(low, hit.Collider);
        Assert.True(rig.World.Raycast(from, to, out hit, hitTriggers: true));
        Assert.Same(sensor, hit.Collider);

        high.Enabled = false;
        Assert.True(rig.World.Raycast(from, to, out hit));
        Assert.Same(low, hit.Collider);
        // This ray stops at y = 9, above the highest platform, so it has nothing to hit.
        Assert.False(rig.World.Raycast(from, new Vector2(1f, 9f), out _));
    }

    /// <summary>
    /// The offset turns with the body, and the two angles add up. In the second row the body's 90
    /// degrees carry the centre from (11, 0) to (10, 1), with the bar upright from y = -1 to 3, so
    /// (10, 2.5) is inside. In the third, 45 + 45 stands the bar upright at x = 10.71.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 1f, 1.5f, 3f, 1f)]
    [InlineData(90f, 0f, 10f, 2.5f, 12f, 1f)]
    [InlineData(45f, 45f, 10.7f, 2.5f, 10f, 2.5f)]
    public void BoxOffsetAndAngleAreInTheBodysFrame(float bodyDegrees, float boxDegrees, float insideX, float insideY, float outsideX, float outsideY)
    {
        // A 4 x 0.2 bar whose centre sits 1 unit along the body's x axis, on a body at (x, 0) for x = 0 or 10.
        using var world = new PhysicsWorld(new LayerMatrix());
        var origin = new Vector2(bodyDegrees == 0f ? 0f : 10f, 0f);
        PhysicsBody body = world.CreateBody(BodyKind.Static, origin, bodyDegrees, null);
        PhysicsCollider bar = body.AddBox(new Vector2(4f, 0.2f), new Vector2(1f, 0f), boxDegrees, new ColliderOptions());

        Assert.Same(bar, world.OverlapPoint(new Vector2(insideX, insideY)));
        Assert.Null(world.OverlapPoint(new Vector2(outsideX, outsideY)));
    }

    /// <summary>
    /// Unlike Raycast, OverlapPoint finds triggers unless told not to, which the two calls on the
    /// ball show. The mask in the fourth check has each bit but the ground's layer, so the ground
    /// is passed over.
    /// </summary>
    [Fact]
    public void OverlapPointFindsTheColliderUnderThePoint()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f, options: new ColliderOptions { Layer = 2 });
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 3f), new ColliderOptions { IsTrigger = true });

        Assert.Same(ground, rig.World.OverlapPoint(new Vector2(4f, -0.5f)));
        Assert.Same(ball, rig.World.OverlapPoint(new Vector2(0.1f, 3.1f)));
        Assert.Null(rig.World.OverlapPoint(new Vector2(0.1f, 3.1f), hitTriggers: false));
        Assert.Null(rig.World.OverlapPoint(new Vector2(4f, -0.5f), layerMask: ~(1u << 2)));
        Assert.Null(rig.World.OverlapPoint(new Vector2(0f, 1.5f)));
    }

    /// <summary>
    /// Each entry breaks one rule: layers stop at 31, an open chain needs two points and a loop
    /// three, and sizes, mass and steps must be above zero. In the last one the points (0, 0) and
    /// (0, 1) scaled by (1, 0) fall on the same spot.
    /// </summary>
    public static TheoryData<string, Action<PhysicsWorld>> BadCalls => new()
    {
        { "zero step", w => w.Step(0f) },
        { "NaN step", w => w.Step(float.NaN) },
        { "NaN position", w => w.CreateBody(BodyKind.Dynamic, new Vector2(float.NaN, 0f), 0f, null) },
        { "layer 32", w => Body(w).AddCircle(1f, Vector2.Zero, new ColliderOptions { Layer = 32 }) },
        { "negative radius", w => Body(w).AddCircle(-1f, Vector2.Zero, new ColliderOptions()) },
        { "flat box", w => Body(w).AddBox(new Vector2(1f, 0f), Vector2.Zero, 0f, new ColliderOptions()) },
        { "negative density", w => Body(w).AddBox(Vector2.One, Vector2.Zero, 0f, new ColliderOptions { Density = -1f }) },
        { "infinite velocity", w => Body(w).LinearVelocity = new Vector2(float.PositiveInfinity, 0f) },
        { "zero mass", w => Body(w).SetMass(0f) },
        { "one-point chain", w => Body(w).AddEdgeChain([Vector2.Zero], false, new ColliderOptions()) },
        { "two-point loop", w => Body(w).AddEdgeChain([Vector2.Zero, Vector2.One], true, new ColliderOptions()) },
        { "chain squashed flat", w => Body(w).AddEdgeChain([Vector2.Zero, Vector2.UnitY], false, new ColliderOptions()).Resize(Vector2.UnitX) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadArgumentsAreRejected(string what, Action<PhysicsWorld> call)
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        // Recorded instead of using Assert.Throws, so that types derived from ArgumentException
        // count and the failure message can name the case.
        Exception? error = Record.Exception(() => call(world));
        Assert.True(error is ArgumentException, $"{what}: expected an ArgumentException, got {error?.GetType().Name ?? "none"}.");
    }

    [Fact]
    public void DisposedWorldRefusesStepsAndItsBodiesAreDestroyed()
    {
        var world = new PhysicsWorld(new LayerMatrix());
        PhysicsBody body = Body(world);

        world.Dispose();
        // A second Dispose must do nothing and must not throw.
        world.Dispose();

        Assert.True(body.IsDestroyed);
        Assert.Throws<ObjectDisposedException>(() => world.Step(PhysicsRig.Dt));
    }

    /// <summary>
    /// A body with no colliders, so in BadCalls the exception comes from the call made on it.
    /// </summary>
    private static PhysicsBody Body(PhysicsWorld world) => world.CreateBody(BodyKind.Dynamic, Vector2.Zero, 0f, null);

    /// <summary>
    /// The tolerance is absolute up to a length of 1 and grows with the expected vector beyond
    /// that: at length 10 it is 0.001. A NaN in either vector fails, because no comparison with NaN
    /// is true.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"Expected {expected}, got {actual}.");
    }
}
