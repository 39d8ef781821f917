/*
 * Checks the table that decides which of 32 collision layers ignore each other, first by itself
 * and then through running worlds. The table tests set and read pairs directly, while the others
 * change a rule or a collider's layer during contact and expect the pair to end or begin at the
 * next step. A LayerMatrix can be shared by several worlds, so one change must reach them all.
 * SetCut and RestingBall hold the switching and the scene set-up for these tests.
 */
using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine.Tests.Physics;

public sealed class LayerMatrixTests
{
    private const int BallLayer = 8;
    private const int PlatformLayer = 9;

    /// <summary>
    /// The cases cover both argument orders, the lowest layer with the highest, and a layer paired
    /// with itself.
    /// </summary>
    [Theory]
    [InlineData(8, 9)]
    [InlineData(9, 8)]
    [InlineData(0, 31)]
    [InlineData(12, 12)]
    public void IgnoringAPairIsSymmetricAndTouchesNoOtherPair(int a, int b)
    {
        var matrix = new LayerMatrix();
        matrix.SetIgnore(a, b, true);

        for (int x = 0; x < LayerMatrix.LayerCount; x++)
        {
            for (int y = 0; y < LayerMatrix.LayerCount; y++)
            {
                // Matches the pair in either order, so the loops check symmetry and also that no
                // other cell has changed.
                bool isThePair = (x == a && y == b) || (x == b && y == a);
                Assert.Equal(isThePair, matrix.IsIgnored(x, y));
            }
        }

        // Cleared with the arguments swapped, which must undo the rule that was set as (a, b).
        matrix.SetIgnore(b, a, false);
        Assert.False(matrix.IsIgnored(a, b));
        // All 32 bits are set again, meaning the layer collides with every layer.
        Assert.Equal(uint.MaxValue, matrix.CollisionMask(a));
    }

    /// <summary>
    /// One bad index is enough, in either place. Reading must throw as well, and not answer false.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void LayersOutsideZeroToThirtyOneAreRejected(int a, int b)
    {
        var matrix = new LayerMatrix();
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.SetIgnore(a, b, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.IsIgnored(a, b));
    }

    public enum Cut
    {
        /// <summary>The rule between the ball's layer and the platform's is switched off.</summary>
        MatrixRule,

        /// <summary>The ball's collider moves to a layer the platform ignores.</summary>
        ColliderLayer,
    }

    [Theory]
    [InlineData(Cut.MatrixRule)]
    [InlineData(Cut.ColliderLayer)]
    public void PairSwitchedOffWhileTouchingSeparatesAndSwitchedOnCollidesAgain(Cut cut)
    {
        using var rig = new PhysicsRig();
        const int ghostLayer = 11;
        rig.Layers.SetIgnore(ghostLayer, PlatformLayer, true);
        PhysicsCollider platform = rig.Platform(top: 0f, options: new ColliderOptions { Layer = PlatformLayer });
        // Catches the ball after it drops through the platform, which gives the test a clear
        // moment when the fall is over.
        PhysicsCollider floor = rig.Platform(top: -4f);
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 1f), new ColliderOptions { Layer = BallLayer });
        rig.Step(60);
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay], rig.Phases(ball, platform));

        SetCut(cut, rig, ball, on: true);
        int cutAt = rig.Steps;
        rig.Step();
        // cutAt was read before the step, so End must carry the number of the very next step.
        Assert.Equal((cutAt + 1, ContactPhase.End), (rig.Between(ball, platform)[^1].Step, rig.Between(ball, platform)[^1].Event.Phase));

        rig.StepUntil(() => rig.Has(ball, floor, ContactPhase.Begin));
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(ball, platform));

        // The pair is allowed again before the ball is put back above the platform, or it would
        // fall through a second time.
        SetCut(cut, rig, ball, on: false);
        ball.Body.Teleport(new Vector2(0f, 1f), 0f);
        // Removes the speed left from before, so that the second drop starts from rest like the
        // first.
        ball.Body.LinearVelocity = Vector2.Zero;
        // The pair's last event is the End from the cut, so this waits for a new Begin and cannot
        // be satisfied by the old one.
        rig.StepUntil(() => rig.Between(ball, platform)[^1].Event.Phase == ContactPhase.Begin);
        rig.Step(60);

        Assert.Equal(
            [ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End, ContactPhase.Begin, ContactPhase.Stay],
            rig.Phases(ball, platform));
        Assert.Equal(PhysicsRig.BallRadius, ball.Body.Position.Y, 0.02f);
    }

    [Fact]
    public void TriggersObeyTheMatrixToo()
    {
        using var rig = new PhysicsRig();
        // Without gravity the ball stays inside the pickup, so only the rule can end or restart
        // the pair.
        rig.World.Gravity = Vector2.Zero;
        const int pickupLayer = 12;
        PhysicsCollider pickup = rig.Platform(top: 0.5f, width: 2f, options: new ColliderOptions { IsTrigger = true, Layer = pickupLayer });
        PhysicsCollider ball = rig.Ball(Vector2.Zero, new ColliderOptions { Layer = BallLayer });
        rig.Step(2);

        rig.Layers.SetIgnore(BallLayer, pickupLayer, true);
        rig.Step(5);
        rig.Layers.SetIgnore(BallLayer, pickupLayer, false);
        rig.Step();

        var events = rig.Between(ball, pickup);
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End, ContactPhase.Begin], rig.Phases(ball, pickup));
        // Two steps ran before the rule was set, so End belongs to step 3, and the later steps add
        // nothing.
        Assert.Equal(3, events.First(x => x.Event.Phase == ContactPhase.End).Step);
        Assert.Equal(rig.Steps, events[^1].Step);
    }

    [Fact]
    public void OneMatrixRulesEveryWorldItIsGiven()
    {
        var layers = new LayerMatrix();
        using var first = new PhysicsWorld(layers);
        using var second = new PhysicsWorld(layers);
        PhysicsBody[] balls = [RestingBall(first), RestingBall(second)];

        // Both balls already rest on their platforms, so this single call must break a standing
        // contact in each world.
        layers.SetIgnore(BallLayer, PlatformLayer, true);
        for (int i = 0; i < 30; i++)
        {
            first.Step(PhysicsRig.Dt);
            second.Step(PhysicsRig.Dt);
        }

        // The platform fills y = -1 to 0, so a ball below -1 has passed right through it.
        Assert.All(balls, ball => Assert.True(ball.Position.Y < -1f, "The ball should have fallen through its platform."));
    }

    /// <summary>
    /// Places a ball just touching a platform whose top is at y = 0, then takes one step so that
    /// the contact exists before the caller changes any rule.
    /// </summary>
    private static PhysicsBody RestingBall(PhysicsWorld world)
    {
        PhysicsBody ground = world.CreateBody(BodyKind.Static, new Vector2(0f, -0.5f), 0f, null);
        ground.AddBox(new Vector2(10f, 1f), Vector2.Zero, 0f, new ColliderOptions { Layer = PlatformLayer });
        PhysicsBody ball = world.CreateBody(BodyKind.Dynamic, new Vector2(0f, PhysicsRig.BallRadius), 0f, null);
        ball.AddCircle(PhysicsRig.BallRadius, Vector2.Zero, new ColliderOptions { Layer = BallLayer });
        world.Step(PhysicsRig.Dt);
        return ball;
    }

    /// <summary>
    /// Turns the cut on or off in one of two ways, and off restores the starting state in both.
    /// </summary>
    private static void SetCut(Cut cut, PhysicsRig rig, PhysicsCollider ball, bool on)
    {
        if (cut == Cut.MatrixRule)
        {
            rig.Layers.SetIgnore(BallLayer, PlatformLayer, on);
        }
        else
        {
            // Layer 11 must stay equal to ghostLayer in the calling test, which has already set it
            // to be ignored by the platform's layer.
            ball.Layer = on ? 11 : BallLayer;
        }
    }
}
