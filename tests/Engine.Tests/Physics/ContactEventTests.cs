/*
 * Checks which begin, stay and end events a physics world reports for a pair of colliders, and
 * what happens to the bodies meanwhile. Each test builds its own PhysicsRig, places colliders,
 * steps the world and then reads the rig's log, so where an edit falls between two steps is part
 * of what is tested. Between gives the logged events of a pair with their step numbers, while
 * Phases shows a run of equal phases as a single entry. Tests that care about timing therefore
 * compare step numbers, and tests that care about order compare phases.
 */
using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void BallLandingOnBoxBeginsStaysEveryStepAndEndsWhenLaunchedOff()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 2f));

        rig.StepUntil(() => rig.Has(ball, ground, ContactPhase.Begin));
        // Thirty steps of rest give a long run of Stay events, which the step-by-step loop below
        // needs in order to prove anything.
        rig.Step(30);
        // An upward speed of 8 lifts the ball clear of the platform well within the five steps
        // that follow, so End is logged before the asserts run.
        ball.Body.LinearVelocity = new Vector2(0f, 8f);
        rig.Step(5);

        var events = rig.Between(ball, ground);
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(ball, ground));

        // One event per step from Begin through End, with no step skipped while the ball rested.
        for (int i = 1; i < events.Count; i++)
        {
            Assert.Equal(events[i - 1].Step + 1, events[i].Step);
        }

        Assert.All(events, x => Assert.False(x.Event.IsTrigger));
        // Index 0 is Begin, and the ball rested for many steps after it, so index 1 is the first
        // Stay.
        ContactEvent stay = events[1].Event;
        Assert.Equal(0f, stay.Normal.X, 1e-3f);
        // The normal points from A to B. A is the ball and B the platform below it, hence -1 in Y.
        Assert.Equal(-1f, stay.Normal.Y, 1e-3f);
        Assert.Equal(0f, stay.Point.Y, 0.02f);
        Assert.Same("ball", stay.A.Owner);
        Assert.Same("platform", stay.B.Owner);
    }

    [Fact]
    public void BouncingBallEndsEachLandingAndBeginsAgainOnTheNext()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 3f), new ColliderOptions { Restitution = 0.8f });

        // Stops on the step that logs the second End, so the list below holds exactly two landings
        // and the ball has just left the platform.
        rig.StepUntil(() => rig.Phases(ball, ground).Count(p => p == ContactPhase.End) == 2);

        // Stay is dropped so that the test does not depend on how many steps a bounce spends in
        // contact.
        List<ContactPhase> phases = rig.Phases(ball, ground).Where(p => p != ContactPhase.Stay).ToList();
        Assert.Equal([ContactPhase.Begin, ContactPhase.End, ContactPhase.Begin, ContactPhase.End], phases);
        Assert.True(ball.Body.LinearVelocity.Y > 0f, "The ball should be on its way up after the second bounce.");
    }

    [Fact]
    public void BeginCarriesTheSpeedOfImpactNotTheSpeedAfterTheSolver()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 5f));
        float speedBefore = 0f;

        // The condition doubles as a recorder: while there is no Begin it stores the downward
        // speed, and once Begin shows up it returns before overwriting it. speedBefore thus holds
        // the speed from before the landing step.
        rig.StepUntil(() =>
        {
            if (rig.Has(ball, ground, ContactPhase.Begin))
            {
                return true;
            }

            speedBefore = -ball.Body.LinearVelocity.Y;
            return false;
        });

        ContactEvent begin = rig.Between(ball, ground)[0].Event;
        // The relative velocity is negative for a falling ball, so it is negated to compare with
        // speedBefore. The 5 percent margin leaves room for the speed gained in the landing step
        // itself.
        Assert.InRange(-begin.RelativeVelocity.Y, speedBefore * 0.95f, speedBefore * 1.05f);
        // By now the solver has stopped the ball, so an event filled in from the velocity after
        // solving would carry about 0 and fail the check above.
        Assert.InRange(ball.Body.LinearVelocity.Y, -0.5f, 0.5f);
    }

    /// <summary>
    /// The flag is set on one side at a time, because a trigger on either collider must make the
    /// whole pair a trigger pair.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerReportsBeginAndEndAndDoesNotPush(bool triggerOnBall)
    {
        using var rig = new PhysicsRig();
        var trigger = new ColliderOptions { IsTrigger = true };
        PhysicsCollider pad = rig.Platform(top: 0f, options: triggerOnBall ? null : trigger);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 2f), triggerOnBall ? trigger : null);

        rig.StepUntil(() => ball.Body.Position.Y < -3f);

        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(ball, pad));
        Assert.All(rig.Between(ball, pad), x => Assert.True(x.Event.IsTrigger));

        // Free fall from rest: v = g·t with nothing taken off by the pad.
        float expected = PhysicsWorld.DefaultGravity.Y * rig.Steps * PhysicsRig.Dt;
        // Gravity adds the same amount to the velocity each step, so the formula holds up to
        // rounding, and even a slight push from the pad would show.
        Assert.Equal(expected, ball.Body.LinearVelocity.Y, 0.01f);
    }

    /// <summary>
    /// Names whose Enabled flag the theory below toggles: a body or a single collider, on either
    /// side of the pair. SetEnabled does the mapping.
    /// </summary>
    public enum Switch
    {
        BallBody,
        GroundBody,
        BallCollider,
        GroundCollider,
    }

    [Theory]
    [InlineData(Switch.BallBody)]
    [InlineData(Switch.GroundBody)]
    [InlineData(Switch.BallCollider)]
    [InlineData(Switch.GroundCollider)]
    public void DisablingEndsTheContactAtTheNextStepAndReEnablingBringsItBack(Switch what)
    {
        using var rig = new PhysicsRig();
        // Without gravity the ball stays where it is while the contact is off, so it is still
        // touching when the contact is switched on again.
        rig.World.Gravity = Vector2.Zero;
        PhysicsCollider ground = rig.Platform(top: 0f);
        // With its centre one radius up, the ball's lowest point is exactly at the platform's top,
        // y = 0.
        PhysicsCollider ball = rig.Ball(new Vector2(0f, PhysicsRig.BallRadius));
        rig.Step(3);
        Assert.Equal(ContactPhase.Stay, rig.Log[^1].Event.Phase);

        SetEnabled(what, ball, ground, false);
        rig.Step();
        Assert.Equal(ContactPhase.End, rig.Log[^1].Event.Phase);
        Assert.Equal(rig.Steps, rig.Log[^1].Step);
        rig.Step(10);
        // Nothing may be logged while disabled. If End came at step 4, ten more steps make 14, and
        // 14 - 10 is still 4.
        Assert.Equal(rig.Steps - 10, rig.Log[^1].Step);

        SetEnabled(what, ball, ground, true);
        rig.Step();
        Assert.Equal(ContactPhase.Begin, rig.Log[^1].Event.Phase);
        Assert.Equal(rig.Steps, rig.Log[^1].Step);
    }

    [Fact]
    public void ChangingThePlatformsKindUnderARestingBallKeepsThePairGoing()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 1f));
        rig.Step(60);

        ground.Body.Kind = BodyKind.Kinematic;
        rig.Step(5);
        ground.Body.Kind = BodyKind.Static;
        rig.Step(5);

        // A change of kind that rebuilt the contact would show up here as an End and a second
        // Begin.
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay], rig.Phases(ball, ground));
        Assert.Equal(PhysicsRig.BallRadius, ball.Body.Position.Y, 0.02f);
    }

    [Fact]
    public void DisabledBodyDoesNotMoveAndResumesWithItsVelocity()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 10f));
        ball.Body.LinearVelocity = new Vector2(1f, 0f);

        ball.Body.Enabled = false;
        rig.Step(30);
        // Compared without tolerance, since a disabled body must not move at all.
        Assert.Equal(new Vector2(0f, 10f), ball.Body.Position);

        ball.Body.Enabled = true;
        rig.Step();
        // Movement in X proves that the velocity set before disabling was kept, and the drop in Y
        // that gravity acts again.
        Assert.True(ball.Body.Position.X > 0f);
        Assert.True(ball.Body.Position.Y < 10f);
    }

    [Fact]
    public void DestroyingABodyWhileWalkingTheEventsIsSafeAndEndsItsPairsNextStep()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider first = rig.Ball(new Vector2(-1f, PhysicsRig.BallRadius));
        PhysicsCollider second = rig.Ball(new Vector2(1f, PhysicsRig.BallRadius));
        rig.Step(3);

        int walked = 0;
        foreach (ContactEvent e in rig.World.Events)
        {
            // Both passes destroy the same body, so the second call must accept one that is
            // already gone, and the walk must still deliver the second event.
            rig.World.DestroyBody(first.Body);
            walked++;
            Assert.Equal(ContactPhase.Stay, e.Phase);
        }

        Assert.Equal(2, walked);
        Assert.True(first.IsDestroyed);
        rig.Step();

        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(first, ground));
        Assert.Equal(rig.Steps, rig.Between(first, ground)[^1].Step);
        // The ball that was left alone must carry on with Stay in the very step that ends the
        // other pair.
        Assert.Equal((rig.Steps, ContactPhase.Stay), (rig.Between(second, ground)[^1].Step, rig.Between(second, ground)[^1].Event.Phase));
        // Setting a velocity on a destroyed body throws, whereas destroying it once more, as the
        // last line does, must not.
        Assert.Throws<InvalidOperationException>(() => first.Body.LinearVelocity = Vector2.One);
        rig.World.DestroyBody(first.Body);
    }

    [Fact]
    public void DestroyingAColliderEndsItsPairButTheBodyGoesOn()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider ground = rig.Platform(top: 0f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, PhysicsRig.BallRadius));
        rig.Step(3);

        ball.Destroy();
        rig.Step(20);

        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(ball, ground));
        Assert.Empty(ball.Body.Colliders);
        Assert.True(ball.Body.Position.Y < 0f, "With no collider the body should fall through the ground.");
    }

    /// <summary>
    /// A flat line, a shallow bowl and a closed box, each with its surface at y = 0 below x = 0.5,
    /// where the ball drops. The box's top edge runs right to left and the other two run left to
    /// right, so both directions must hold the ball.
    /// </summary>
    public static TheoryData<Vector2[], bool> Chains => new()
    {
        { [new(-5f, 0f), new(5f, 0f)], false },
        { [new(-5f, 1f), new(-2f, 0f), new(2f, 0f), new(5f, 1f)], false },
        { [new(-5f, -2f), new(5f, -2f), new(5f, 0f), new(-5f, 0f)], true },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EdgeChainHoldsTheBallUpAsGround(Vector2[] points, bool loop)
    {
        using var rig = new PhysicsRig();
        PhysicsBody groundBody = rig.World.CreateBody(BodyKind.Static, Vector2.Zero, 0f, owner: null);
        PhysicsCollider chain = groundBody.AddEdgeChain(points, loop, new ColliderOptions());
        PhysicsCollider ball = rig.Ball(new Vector2(0.5f, 3f));

        rig.Step(180);

        Assert.Equal(PhysicsRig.BallRadius, ball.Body.Position.Y, 0.02f);
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay], rig.Phases(ball, chain));
        Assert.Equal(0f, chain.Body.Mass);
    }

    [Fact]
    public void SameSceneStepsToTheSameBitsTwice()
    {
        // Builds a fresh rig per call, so the two runs share no world. The tilted box and the
        // bounce bring rotation and changing contacts into the result.
        static (Vector2, float, int) Run()
        {
            using var rig = new PhysicsRig();
            rig.Platform(top: 0f);
            PhysicsBody tilted = rig.World.CreateBody(BodyKind.Static, new Vector2(1f, 3f), 20f, null);
            tilted.AddBox(new Vector2(3f, 0.2f), Vector2.Zero, 0f, new ColliderOptions());
            PhysicsCollider ball = rig.Ball(new Vector2(1.3f, 6f), new ColliderOptions { Restitution = 0.5f });
            rig.Step(240);
            return (ball.Body.Position, ball.Body.AngleDegrees, rig.Log.Count);
        }

        // Exact equality on purpose: a difference in the last bit of position or angle, or one
        // extra event, fails.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Sets the flag on the one object that the case names and leaves the other three alone, so
    /// each case shows that this flag is enough by itself.
    /// </summary>
    private static void SetEnabled(Switch what, PhysicsCollider ball, PhysicsCollider ground, bool enabled)
    {
        switch (what)
        {
            case Switch.BallBody: ball.Body.Enabled = enabled; break;
            case Switch.GroundBody: ground.Body.Enabled = enabled; break;
            case Switch.BallCollider: ball.Enabled = enabled; break;
            case Switch.GroundCollider: ground.Enabled = enabled; break;
        }
    }
}
