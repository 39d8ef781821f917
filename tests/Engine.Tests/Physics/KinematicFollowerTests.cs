/*
 * Checks how kinematic bodies take part in contacts: triggers that report static or kinematic
 * colliders when TriggersMeetFixed is set, and walls whose motion does or does not drag a ball
 * through friction, depending on RubsAsStill. Most trigger tests make a wide flat strip with
 * Strip, bring it and a box together by moving, resizing or switching something, and compare the
 * phases logged for the pair. Sweep drives the strip past a box and back, and SlideAgainstWall
 * runs one friction scene and returns a speed to compare. Moves and edits take effect in the log
 * only through a following Step, so their order matters.
 */
using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine.Tests.Physics;

/// <summary>Kinematic bodies that ride along with something: triggers that meet what nothing pushes, walls that drag nothing.</summary>
public sealed class KinematicFollowerTests
{
    /// <summary>A kinematic trigger strip that sweeps up from y = -3 to y = 3 and back, past a box at y = 0.</summary>
    private static List<ContactPhase> Sweep(PhysicsRig rig, PhysicsCollider strip, PhysicsCollider box)
    {
        // Runs 121 steps: y is -3 at i = 0, 3 at i = 60 and -3 again at i = 120. A step covers
        // 0.1, less than the strip's height of 0.4, so the strip cannot jump over what it passes.
        for (int i = 0; i <= 120; i++)
        {
            float y = i <= 60 ? -3f + (i * 0.1f) : 3f - ((i - 60) * 0.1f);
            strip.Body.MoveTo(new Vector2(0f, y), 0f);
            rig.Step();
        }

        return rig.Phases(strip, box);
    }

    /// <summary>
    /// Makes a trigger 20 wide and 0.4 high at y = -3, which is where Sweep starts and is clear of
    /// a box around y = 0. The meetsFixed switch belongs to the body, while trigger and layer
    /// belong to the collider.
    /// </summary>
    private static PhysicsCollider Strip(PhysicsRig rig, bool meetsFixed, int layer = 0)
    {
        PhysicsBody body = rig.World.CreateBody(BodyKind.Kinematic, new Vector2(0f, -3f), 0f, owner: "strip");
        body.TriggersMeetFixed = meetsFixed;
        return body.AddBox(new Vector2(20f, 0.4f), Vector2.Zero, 0f, new ColliderOptions { IsTrigger = true, Layer = layer });
    }

    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void AKinematicTriggerMeetsFixedAndKinematicCollidersItPassesEachWay(BodyKind kind)
    {
        using var rig = new PhysicsRig();
        // A top of 0.2 and a thickness of 0.4 put the box at y = -0.2 to 0.2. The strip reaches
        // 0.2 each way, so the two overlap while its centre is between about -0.4 and 0.4.
        PhysicsCollider box = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f, kind: kind);
        PhysicsCollider strip = Strip(rig, meetsFixed: true);

        List<ContactPhase> phases = Sweep(rig, strip, box);

        // Up through the box and back down through it: two overlaps, each begun and ended once.
        Assert.Equal(2, phases.Count(p => p == ContactPhase.Begin));
        Assert.Equal(2, phases.Count(p => p == ContactPhase.End));
        // The sweep starts and finishes well apart from the box, so the log must open with Begin
        // and close with End.
        Assert.Equal(ContactPhase.Begin, phases[0]);
        Assert.Equal(ContactPhase.End, phases[^1]);
        Assert.All(rig.Between(strip, box), e => Assert.True(e.Event.IsTrigger));
    }

    [Fact]
    public void WithoutTheSwitchOrAcrossIgnoredLayersAKinematicTriggerMeetsNoFixedCollider()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider box = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        // This strip is on a layer that may meet the box but lacks the switch, so the switch alone
        // decides its result.
        PhysicsCollider plain = Strip(rig, meetsFixed: false);
        PhysicsCollider ignored = Strip(rig, meetsFixed: true, layer: 3);
        rig.Layers.SetIgnore(3, 0, true);

        Sweep(rig, plain, box);

        Assert.Empty(rig.Between(plain, box));
        Assert.Empty(rig.Between(ignored, box));
    }

    [Fact]
    public void ASensingTriggerStillMeetsADynamicBodyOnceAStep()
    {
        using var rig = new PhysicsRig();
        // Keeps the ball at the origin for the whole sweep, so any movement found at the end could
        // only come from the strip.
        rig.World.Gravity = Vector2.Zero;
        PhysicsCollider ball = rig.Ball(new Vector2(0f, 0f));
        PhysicsCollider strip = Strip(rig, meetsFixed: true);

        List<ContactPhase> phases = Sweep(rig, strip, ball);

        Assert.Equal(2, phases.Count(p => p == ContactPhase.Begin));
        Assert.Equal(2, phases.Count(p => p == ContactPhase.End));
        // Exact zero, because a trigger must report the ball without pushing it.
        Assert.Equal(Vector2.Zero, ball.Body.Position);
    }

    [Fact]
    public void ATriggerNarrowedWhereItStandsMeetsOnlyWhatItStillCovers()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider box = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        // Centred at x = 6 and 20 wide, the strip reaches from x = -4 to 16 and so covers the box.
        strip.Body.MoveTo(new Vector2(6f, 0f), 0f);
        rig.Step();
        Assert.Equal([ContactPhase.Begin], rig.Phases(strip, box));

        // A tenth of its width reaches from x = 5 to 7, clear of the box at -1 to 1.
        strip.Resize(new Vector2(0.1f, 1f));
        // Resize takes factors and not sizes: 0.1 times 20 gives a width of 2, and the factor 1
        // keeps the height.
        rig.Step();
        // A small move after the change shows that the old width is not brought back when the
        // strip's place is updated.
        strip.Body.MoveTo(new Vector2(6f, 0.1f), 0f);
        rig.Step();

        Assert.Equal([ContactPhase.Begin, ContactPhase.End], rig.Phases(strip, box));
    }

    /// <summary>A kinematic box that travels up through a standing trigger strip and back, moved to each place or
    /// carried by a speed of its own, then left standing long enough to fall asleep.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicColliderTravellingThroughAStandingTriggerIsMetEachWay(bool carried)
    {
        using var rig = new PhysicsRig();
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        // The strip stands still at y = -0.2 to 0.2 here, and the box is the one that travels.
        strip.Body.MoveTo(Vector2.Zero, 0f);
        PhysicsCollider box = rig.Platform(top: -2.8f, width: 2f, thickness: 0.4f, kind: BodyKind.Kinematic);
        // It senses too, as every kinematic body in a scene does, though it has no trigger of its own.
        box.Body.TriggersMeetFixed = true;
        for (int i = 1; i <= 120; i++)
        {
            float y = i <= 60 ? -3f + (i * 0.1f) : 3f - ((i - 60) * 0.1f);
            if (carried)
            {
                // A speed of 6 covers 0.1 in a step of a sixtieth of a second, so the carried box
                // follows the same path as the one moved by MoveTo.
                box.Body.LinearVelocity = new Vector2(0f, i <= 60 ? 6f : -6f);
            }
            else
            {
                box.Body.MoveTo(new Vector2(0f, y), 0f);
            }

            rig.Step();
        }

        // Stops the carried box, which would otherwise keep going and never come to rest.
        box.Body.LinearVelocity = Vector2.Zero;
        rig.Step(120);

        List<ContactPhase> phases = rig.Phases(strip, box);
        Assert.Equal(2, phases.Count(p => p == ContactPhase.Begin));
        Assert.Equal(2, phases.Count(p => p == ContactPhase.End));
        // After the long rest the last phase must still be End, so falling asleep neither revives
        // the pair nor leaves it open.
        Assert.Equal(ContactPhase.End, phases[^1]);
    }

    [Fact]
    public void ASleepingKinematicColliderWidenedWhereItStandsReachesATrigger()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        // Centred at x = 14, the strip starts at x = 4, clear of the box, which ends at x = 1.
        strip.Body.MoveTo(new Vector2(14f, 0f), 0f);
        PhysicsCollider box = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f, kind: BodyKind.Kinematic);
        rig.Step(120);
        // The test means nothing unless the box is asleep before it is widened, so that is checked
        // first.
        Assert.False(box.Body.Native.Awake);
        Assert.Empty(rig.Phases(strip, box));

        // Five times as wide it reaches from x = -5 to 5, over the strip's left end at x = 4.
        box.Resize(new Vector2(5f, 1f));
        // Nothing has moved since the box fell asleep, so the resize alone must make this step
        // look at it again.
        rig.Step();

        Assert.Equal([ContactPhase.Begin], rig.Phases(strip, box));
    }

    [Fact]
    public void DestroyingASensingBodyEndsItsPairsAtTheNextStep()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider box = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        strip.Body.MoveTo(Vector2.Zero, 0f);
        rig.Step();
        Assert.Equal([ContactPhase.Begin], rig.Phases(strip, box));

        rig.World.DestroyBody(strip.Body);
        rig.Step(3);

        // No Stay stands between the two, which pins down the timing: Begin comes in step 1 and
        // End in step 2. An End one step later would leave a Stay in the list.
        Assert.Equal([ContactPhase.Begin, ContactPhase.End], rig.Phases(strip, box));
    }

    /// <summary>Ways a standing strip comes to overlap a fixed box, or stops, without either of them moving.</summary>
    public enum Change
    {
        TriggerSwitchedOn,
        SensingSwitchedOn,
        BoxAddedOver,
        BoxRemoved,
        BoxBodyDisabledAndEnabled,
        StripTurnedDynamicAndBack,
    }

    /// <summary>
    /// The expected lists leave out Stay. Turning the strip dynamic and back expects a single
    /// Begin, so the pair must survive both changes of kind.
    /// </summary>
    [Theory]
    [InlineData(Change.TriggerSwitchedOn, new[] { ContactPhase.Begin })]
    [InlineData(Change.SensingSwitchedOn, new[] { ContactPhase.Begin })]
    [InlineData(Change.BoxAddedOver, new[] { ContactPhase.Begin })]
    [InlineData(Change.BoxRemoved, new[] { ContactPhase.Begin, ContactPhase.End })]
    [InlineData(Change.BoxBodyDisabledAndEnabled, new[] { ContactPhase.Begin, ContactPhase.End, ContactPhase.Begin })]
    [InlineData(Change.StripTurnedDynamicAndBack, new[] { ContactPhase.Begin })]
    public void AStandingTriggerHearsOfChangesToWhatItOverlaps(Change change, ContactPhase[] expected)
    {
        using var rig = new PhysicsRig();
        // One case makes the strip dynamic for a few steps, and with gravity it would fall away
        // from the box.
        rig.World.Gravity = Vector2.Zero;
        // Two cases must start without contact: here the strip begins without the switch, and just
        // below it begins as a solid collider.
        PhysicsCollider strip = Strip(rig, meetsFixed: change != Change.SensingSwitchedOn);
        strip.Body.MoveTo(Vector2.Zero, 0f);
        if (change == Change.TriggerSwitchedOn)
        {
            strip.IsTrigger = false;
        }

        // When the overlapping box is to be added later, the platform starts at y = 5, out of the
        // strip's reach.
        PhysicsCollider box = change == Change.BoxAddedOver
            ? rig.Platform(top: 5.2f, width: 2f, thickness: 0.4f)
            : rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        rig.Step(3);

        switch (change)
        {
            case Change.TriggerSwitchedOn:
                strip.IsTrigger = true;
                break;
            case Change.SensingSwitchedOn:
                strip.Body.TriggersMeetFixed = true;
                break;
            case Change.BoxAddedOver:
                // An offset of -5 on a body at y = 5 puts the new collider at y = 0, over the
                // strip. The variable is reassigned so that the final check looks at this collider
                // and not at the first one.
                box = box.Body.AddBox(new Vector2(2f, 0.4f), new Vector2(0f, -5f), 0f, new ColliderOptions());
                break;
            case Change.BoxRemoved:
                rig.Step(3);
                box.Destroy();
                break;
            case Change.BoxBodyDisabledAndEnabled:
                rig.Step(3);
                box.Body.Enabled = false;
                rig.Step(3);
                box.Body.Enabled = true;
                break;
            case Change.StripTurnedDynamicAndBack:
                strip.Body.Kind = BodyKind.Dynamic;
                rig.Step(3);
                strip.Body.Kind = BodyKind.Kinematic;
                break;
        }

        rig.Step(3);

        // Stay is filtered out because the cases differ in how long they remain in contact.
        Assert.Equal(expected, rig.Phases(strip, box).Where(p => p != ContactPhase.Stay));
    }

    [Fact]
    public void ABoxTakingTheBroadPhaseSlotOfARemovedOneIsMetOnlyWhereItStands()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        strip.Body.MoveTo(Vector2.Zero, 0f);
        PhysicsCollider first = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        rig.Step(2);

        // Each new box is made the moment its forerunner goes, so it takes up the same slot: one where the first
        // stood, then one far away.
        first.Destroy();
        PhysicsCollider again = rig.Platform(top: 0.2f, width: 2f, thickness: 0.4f);
        rig.Step(2);
        again.Destroy();
        PhysicsCollider far = rig.Platform(top: 40f, width: 2f, thickness: 0.4f);
        rig.Step(2);

        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(strip, first));
        Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(strip, again));
        // If the pair were remembered by slot alone, the far box would inherit the contact of the
        // one it replaced.
        Assert.Empty(rig.Between(strip, far));
    }

    [Fact]
    public void AStripClimbingAColumnOfBoxesKeepsOnlyTheOnesNearIt()
    {
        using var rig = new PhysicsRig();
        PhysicsCollider strip = Strip(rig, meetsFixed: true);
        var boxes = new List<PhysicsCollider>();
        // The tops lie 3 apart, from y = 0 to 297, much farther than the strip is high.
        for (int i = 0; i < 100; i++)
        {
            boxes.Add(rig.Platform(top: i * 3f, width: 2f, thickness: 0.4f));
        }

        int most = 0;
        // The strip ends at -3 + 1300 * 0.25 = 322, well past the last box. Each overlap is 0.8
        // high and a step covers 0.25, so a box is touched for about three steps and gets its
        // Stay.
        for (int step = 1; step <= 1300; step++)
        {
            strip.Body.MoveTo(new Vector2(0f, -3f + (step * 0.25f)), 0f);
            rig.Step();
            most = Math.Max(most, rig.World.SensingCandidateCount);
        }

        // Each box was met once on the way up and let go once the strip had passed it.
        Assert.All(boxes, box => Assert.Equal([ContactPhase.Begin, ContactPhase.Stay, ContactPhase.End], rig.Phases(strip, box)));
        // The lower bound proves that the counter works at all. The upper bound proves that boxes
        // already passed are let go during the climb, and not just at its end.
        Assert.InRange(most, 1, 3);
        Assert.Equal(0, rig.World.SensingCandidateCount);
    }

    /// <summary>A ball pressed against a wall by a sideways push, sliding down it under gravity while the wall rides up or down.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void AWallThatRubsAsStillSlowsASlidingBallAsAFixedWallDoes(float wallSpeed)
    {
        // The yardstick is a wall at rest with ordinary friction. The wall that rides at 0, 4 or
        // -4 must slow the ball just as much.
        float fixedWall = SlideAgainstWall(wallSpeed: 0f, rubsAsStill: false);
        float riding = SlideAgainstWall(wallSpeed, rubsAsStill: true);

        Assert.Equal(fixedWall, riding, 0.01f);
    }

    [Fact]
    public void AMovingWallThatRubsAsUsualDragsTheBallAlong()
    {
        float fixedWall = SlideAgainstWall(wallSpeed: 0f, rubsAsStill: false);
        float dragged = SlideAgainstWall(wallSpeed: 4f, rubsAsStill: false);

        // The margin of 0.5 keeps small numerical differences from passing as drag.
        Assert.True(dragged > fixedWall + 0.5f, $"The rising wall should have carried the ball up: {dragged} against {fixedWall}.");
    }

    /// <returns>The ball's vertical velocity after half a second against the wall.</returns>
    private static float SlideAgainstWall(float wallSpeed, bool rubsAsStill)
    {
        using var rig = new PhysicsRig();
        PhysicsBody wall = rig.World.CreateBody(BodyKind.Kinematic, new Vector2(1f, 0f), 0f, owner: "wall");
        wall.RubsAsStill = rubsAsStill;
        wall.AddBox(new Vector2(0.5f, 200f), Vector2.Zero, 0f, new ColliderOptions { Friction = 0.4f });
        // The wall is centred at x = 1 and 0.5 thick, so its face is at x = 0.75, and the ball
        // starts one radius to the left, just touching it.
        PhysicsCollider ball = rig.Ball(new Vector2(1f - 0.25f - PhysicsRig.BallRadius, 0f), new ColliderOptions { Friction = 0.6f });
        for (int i = 1; i <= 30; i++)
        {
            // Scaling by mass gives the ball a sideways acceleration of 20 whatever it weighs.
            // This keeps it pressed against the wall, and without that pressure there would be no
            // friction.
            ball.Body.AddForce(new Vector2(20f * ball.Body.Mass, 0f));
            // The place is worked out from the step count: at a speed of 4 the wall has risen 2
            // after the 30 steps.
            wall.MoveTo(new Vector2(1f, wallSpeed * i * PhysicsRig.Dt), 0f);
            rig.Step();
        }

        // Guards the result: if the ball had left the wall or sunk into it, its speed would say
        // nothing about friction.
        Assert.Equal(1f - 0.25f - PhysicsRig.BallRadius, ball.Body.Position.X, 0.05f);
        return ball.Body.LinearVelocity.Y;
    }
}
