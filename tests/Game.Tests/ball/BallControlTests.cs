/*
 * Checks how a pointer drag becomes a throw of the ball, and what the controller does around it:
 * aiming arrow, launch permission, extra gravity, saved position, revival and skin choice. Tests
 * build a BallRig, get launch permission from Free or from a landing, then drive the pointer with
 * Hold and Release or with Host.Drag and read the body, handler and clock. Pointer y grows upward,
 * so a pull down throws the ball up. The rig's constructor has already run one frame, which
 * matters wherever frames are counted.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests.Ball;

public sealed class BallControlTests
{
    /// <summary>
    /// Where the finger goes down, in pixels. Only the offset from this point sets direction and
    /// power, so the tests write their drags as Press plus an offset.
    /// </summary>
    private static readonly Vector2 Press = new(270f, 500f);

    /// <summary>
    /// Grants a launch without a landing, for rigs that have no platform. It is set on the
    /// controller but read back as Handler.canMove, so the two must stay in step.
    /// </summary>
    private static void Free(BallRig rig) => rig.Control.CanMove = true;

    /// <summary>
    /// The unit direction is the drag reversed and divided by its length: (-120, -160) is 200 long
    /// and gives (0.6, 0.8). Power is that length, limited to 150.
    /// </summary>
    [Theory]
    // drag (from the press point), ball mass, poisoned, expected unit direction, expected power
    [InlineData(0f, -150f, 0.17f, false, 0f, 1f, 150f)]
    [InlineData(0f, -30f, 0.17f, false, 0f, 1f, 30f)]
    [InlineData(-120f, -160f, 0.17f, false, 0.6f, 0.8f, 150f)] // 200 px: capped at maxPower
    [InlineData(60f, 80f, 0.5f, false, -0.6f, -0.8f, 100f)] // a heavier ball leaves slower
    [InlineData(-90f, -120f, 0.17f, true, -0.6f, 0.8f, 150f)] // poison mirrors left and right only
    public void A_release_throws_the_ball_at_power_times_7_times_the_step_over_the_mass(
        float dx, float dy, float mass, bool poisoned, float ux, float uy, float power)
    {
        // World gravity is off, so the launch alone decides the final velocity and it can be
        // compared closely.
        using var rig = new BallRig(gravity: false, mass: mass);
        Free(rig);
        rig.Handler.isPoisoned = poisoned;
        rig.Body.velocity = new Vector2(3f, -7f); // a launch replaces whatever the ball was doing

        // While the finger is held, time runs at a tenth and the physics step shrinks to 0.004 s.
        // That step enters the launch speed, so changing it would change how hard the ball is
        // thrown.
        rig.Hold(Press, Press + new Vector2(dx, dy), frames: 3);
        Assert.Equal(0.1f, rig.R.Time.TimeScale);
        Assert.Equal(0.004f, rig.R.Time.FixedDeltaTime, 1e-6f);
        rig.Release(Press + new Vector2(dx, dy));
        rig.Host.Frame(); // the force acts over the next physics step

        // The force, power × 7, acts for a single 0.004 s step and is divided by the mass. Power
        // 150 at mass 0.17 gives about 24.7 units per second; power 100 at mass 0.5 gives 5.6.
        var speed = power * 7f * 0.004f / mass;
        Assert.Equal(power, rig.Control.LastPower, 1e-3f);
        Assert.Equal(ux * speed, rig.Body.velocity.X, 1e-3f);
        Assert.Equal(uy * speed, rig.Body.velocity.Y, 1e-3f);
        Assert.Equal(1f, rig.R.Time.TimeScale);
        Assert.Equal(0.004f, rig.R.Time.FixedDeltaTime, 1e-6f); // nothing sets the step back
        Assert.False(rig.Handler.canMove);
        Assert.False(rig.Glow.Enabled);
    }

    [Fact]
    public void A_tap_stops_the_ball_and_uses_up_the_launch()
    {
        using var rig = new BallRig(gravity: false);
        Free(rig);
        rig.Body.velocity = new Vector2(5f, 5f);
        // Press and hold share one point, so the drag has no length and no direction. The expected
        // result is a full stop with power 0, not an undefined velocity, and the permission is
        // spent all the same.
        rig.Hold(Press, Press);
        rig.Release(Press);
        rig.Host.Frame();

        Assert.Equal(Vector2.Zero, rig.Body.velocity);
        Assert.Equal(0f, rig.Control.LastPower);
        Assert.False(rig.Handler.canMove);
    }

    [Fact]
    public void With_max_power_90_the_arrow_still_grows_to_150_pixels_while_the_power_stops_at_90()
    {
        using var rig = new BallRig(gravity: false);
        Free(rig);
        rig.Control.maxPower = 90f;
        rig.Hold(Press, Press + new Vector2(0f, -150f));
        // Arrow scale is drag length over 60, so 150 px gives 2.5. It does not follow maxPower,
        // which is 90 here and limits only the throw.
        Assert.Equal(2.5f, rig.ArrowSprite.Transform.LocalScale.X, 1e-4f);
        rig.Release(Press + new Vector2(0f, -150f));
        rig.Host.Frame();

        Assert.Equal(90f, rig.Control.LastPower);
        // The factor 0.028 is 7 × 0.004, the force per unit of power times the held step.
        Assert.Equal(90f * 0.028f / BallTuning.Mass, rig.Body.velocity.Y, 1e-3f);
    }

    /// <summary>
    /// Scales are length over 60: (-100, -100) is 141.42 long and gives 2.357, while 400 px stops
    /// at the 150 px limit, 2.5. The angle is that of the reversed drag.
    /// </summary>
    [Theory]
    // finger offset from the press, expected arrow scale, expected arrow direction (degrees, counter-clockwise from +x)
    [InlineData(-100f, -100f, 2.3570f, 45f)]
    [InlineData(75f, 0f, 1.25f, 180f)]
    [InlineData(0f, 75f, 1.25f, -90f)]
    [InlineData(0f, -400f, 2.5f, 90f)]
    public void The_arrow_points_back_at_the_press_and_stretches_with_the_drag(float dx, float dy, float scale, float degrees)
    {
        using var rig = new BallRig(gravity: false);
        Free(rig);
        rig.Hold(Press, Press + new Vector2(dx, dy));

        Assert.True(rig.ArrowSprite.ActiveSelf);
        Assert.Equal(scale, rig.ArrowSprite.Transform.LocalScale.X, 1e-3f);
        var right = rig.Arrow.Transform.Right;
        // Comparing cosine and sine instead of the angle itself avoids a mismatch between equal
        // directions such as -90 and 270 degrees.
        var radians = degrees * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(radians), right.X, 1e-4f);
        Assert.Equal(MathF.Sin(radians), right.Y, 1e-4f);

        rig.Release(Press + new Vector2(dx, dy));
        // Release both hides the arrow and returns its scale to 0, so the next drag does not begin
        // with the old length.
        Assert.False(rig.ArrowSprite.ActiveSelf);
        Assert.Equal(0f, rig.ArrowSprite.Transform.LocalScale.X);
    }

    [Fact]
    public void One_launch_per_contact()
    {
        // With radius 0.5 the ball starts 0.1 above the platform, so it has to fall and touch
        // before it may move. This test earns its permission by contact and does not call Free.
        using var rig = new BallRig(at: new Vector2(0f, 0.6f));
        rig.Platform(top: 0f);
        Assert.True(rig.Host.RunUntil(() => rig.Handler.canMove, 120));
        Assert.True(rig.Glow.Enabled);

        rig.Host.Drag(Press, Press + new Vector2(0f, -60f), steps: 3);
        rig.Host.Frame();
        var launch = rig.Body.velocity.Y;
        // Power 60 leaves at about 9.9 units per second when the mass is 0.17. The loose bound
        // leaves room for the gravity that has already acted.
        Assert.True(launch > 5f);
        Assert.False(rig.Handler.canMove);
        Assert.False(rig.Glow.Enabled);

        // In the air: a second drag neither slows the game nor throws the ball again.
        rig.Host.PointerDown(Press);
        rig.Host.Frame();
        Assert.Equal(1f, rig.R.Time.TimeScale);
        rig.Host.PointerMove(Press + new Vector2(0f, -150f));
        rig.Host.Frame();
        rig.Host.PointerUp(Press + new Vector2(0f, -150f));
        rig.Host.Frame();
        // The last power is still 60. Had the second drag of 150 px been accepted, it would read
        // 150 and the velocity would have jumped instead of falling.
        Assert.Equal(60f, rig.Control.LastPower);
        Assert.True(rig.Body.velocity.Y < launch);
        Assert.False(rig.ArrowSprite.ActiveSelf);

        // Landing frees it again.
        Assert.True(rig.Host.RunUntil(() => rig.Handler.canMove, 240));
        Assert.True(rig.Glow.Enabled);
        rig.Host.Drag(Press, Press + new Vector2(0f, -90f), steps: 3);
        Assert.Equal(90f, rig.Control.LastPower);
        Assert.False(rig.Handler.canMove);
    }

    [Fact]
    public void Launch_after_launch_plays_the_launch_sparks_from_kept_copies_where_the_ball_is()
    {
        // The launch effect must be in place before the controller starts, so it is set in the
        // before hook.
        using var rig = new BallRig(at: new Vector2(0f, 0.6f),
            before: r => r.Control.changewayParticle = LevelBall.BuildEffects(r.R).Launch);
        rig.Platform(top: 0f);
        // Collects the distinct effect objects seen over twelve launches, which shows whether
        // copies are reused.
        var seen = new HashSet<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            Assert.True(rig.Host.RunUntil(() => rig.Handler.canMove, 240));
            // A small hop, landing back on the platform a little aside.
            var at = rig.Ball.Transform.Position;
            // Copies still playing from the previous hop are noted first, so that exactly one
            // newly active object can be tied to this launch.
            var before = rig.R.Objects.Where(o => o.Name == "LaunchEffect" && o.ActiveSelf).ToHashSet();
            // The sideways pull alternates between 8 and -8 px, so successive hops drift left and
            // right in turn and the ball stays over the platform.
            rig.Host.Drag(Press, Press + new Vector2(i % 2 == 0 ? 8f : -8f, -35f), steps: 3);
            var sparks = Assert.Single(rig.R.Objects, o => o.Name == "LaunchEffect" && o.ActiveSelf && !before.Contains(o));
            Assert.Equal(at.X, sparks.Transform.Position.X, 0.05f);
            Assert.True(sparks.GetBehaviour<Slingsong.Engine.Effects.ParticleSystem>()!.particleCount > 0);
            seen.Add(sparks);
        }
        // A hop is about as long as the sparks' life: one copy or two serve every launch.
        Assert.InRange(seen.Count, 1, 2);
        // Counts inactive copies too: one made but never played would push the total above the
        // number seen.
        Assert.Equal(seen.Count, rig.R.Objects.Count(o => o.Name == "LaunchEffect"));
    }

    [Fact]
    public void A_falling_ball_gets_twice_the_world_gravity_on_top_unless_shielded()
    {
        // Runs the same one-second fall with or without the shield. Ordinary gravity is equal in
        // both runs, so subtracting them leaves just the extra pull.
        float FallFor(bool shielded)
        {
            using var rig = new BallRig(at: new Vector2(0f, 50f));
            rig.Handler.isShielded = shielded;
            // The constructor's frame has already let the ball fall a little, so its speed is
            // cleared before measuring.
            rig.Body.velocity = Vector2.Zero;
            var start = rig.Body.velocity.Y;
            rig.Host.Frames(60);
            return rig.Body.velocity.Y - start;
        }

        var plain = FallFor(shielded: false);
        var shielded = FallFor(shielded: true);
        // Sixty frames of 1/60 s add 2 × g × 1 s.
        Assert.Equal(2f * BallTuning.WorldGravity.Y, plain - shielded, 0.05f);
    }

    [Fact]
    public void A_rising_ball_gets_no_extra_gravity()
    {
        using var rig = new BallRig(gravity: false);
        rig.Body.velocity = new Vector2(0f, 20f);
        rig.Host.Frames(30);
        Assert.Equal(20f, rig.Body.velocity.Y, 1e-4f);
    }

    /// <summary>
    /// A save takes one second of scaled time: 60 frames at full speed, or 600 at a tenth, since
    /// 600 × 1/60 × 0.1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.1f, 600)]
    public void The_position_is_saved_once_per_second_of_game_time(float timeScale, int framesPerSave)
    {
        using var rig = new BallRig(gravity: false, at: new Vector2(1f, 2f), before: r => r.R.Time.TimeScale = timeScale);
        // The checks straddle the save. For 60 frames, the constructor's frame plus 57 makes 58,
        // just before it, and 5 more make 63, just after. The second round checks at 118 and 123.
        rig.Host.Frames(framesPerSave - 3);
        Assert.Equal(Vector2.Zero, rig.Control.lasPosition);
        rig.Host.Frames(5);
        Assert.Equal(new Vector2(1f, 2f), rig.Control.lasPosition);

        rig.MoveBall(new Vector2(3f, 4f));
        rig.Host.Frames(framesPerSave - 5);
        Assert.Equal(new Vector2(1f, 2f), rig.Control.lasPosition);
        rig.Host.Frames(5);
        Assert.Equal(new Vector2(3f, 4f), rig.Control.lasPosition);
    }

    [Fact]
    public void Nothing_is_saved_while_paused_or_while_the_controller_is_disabled()
    {
        using var rig = new BallRig(gravity: false, at: new Vector2(1f, 2f), before: r => r.R.Time.TimeScale = 0f);
        // 120 frames are two seconds of real time, twice the interval, so a timer running on real
        // time would have saved by now.
        rig.Host.Frames(120);
        Assert.Equal(Vector2.Zero, rig.Control.lasPosition);
        rig.R.Time.TimeScale = 1f;
        rig.Control.Enabled = false;
        rig.Host.Frames(120);
        Assert.Equal(Vector2.Zero, rig.Control.lasPosition);
    }

    [Fact]
    public void A_disabled_controller_ignores_a_drag()
    {
        using var rig = new BallRig(gravity: false);
        Free(rig);
        // Permission is granted first, so only the disabled state can stop the drag. The
        // permission must also survive, because no launch took place.
        rig.Control.Enabled = false;
        rig.Host.Drag(Press, Press + new Vector2(0f, -150f), steps: 3);
        rig.Host.Frame();
        Assert.Equal(1f, rig.R.Time.TimeScale);
        Assert.Equal(Vector2.Zero, rig.Body.velocity);
        Assert.True(rig.Handler.canMove);
    }

    [Fact]
    public void Revive_puts_the_ball_back_still_shielded_and_free()
    {
        using var rig = new BallRig(gravity: false, at: new Vector2(0f, 30f));
        // The saved spot differs from where the ball is, and the ball is moving fast, so the test
        // sees both a real move and a cleared velocity.
        rig.Control.lasPosition = new Vector2(2f, 5f);
        rig.Body.velocity = new Vector2(0f, 40f);
        rig.Ball.SetActive(false);
        rig.Host.Frame();

        rig.Control.Revive();
        // Gravity is off, so the position can still be compared exactly two frames after the
        // revival.
        rig.Host.Frames(2);

        Assert.True(rig.Ball.ActiveSelf);
        Assert.Equal(new Vector2(2f, 5f), rig.Position);
        Assert.Equal(Vector2.Zero, rig.Body.velocity);
        Assert.True(rig.Handler.isShielded);
        Assert.True(rig.Shield.ActiveSelf);
        // Passes is true when collisions between the ball's layer and the given one are ignored,
        // which is how the shield shows on layers 9 and 12.
        Assert.True(rig.Passes(9));
        Assert.True(rig.Passes(12));
        Assert.True(rig.Handler.canMove);
        Assert.True(rig.Glow.Enabled);
    }

    [Fact]
    public void A_ball_revived_after_dying_mid_waiver_poisoned_and_electric_is_whole_again_once_its_shield_ends()
    {
        using var rig = new BallRig(gravity: false);
        // Both pickups lie on the ball itself, so they are collected within a few frames and in no
        // order the test relies on.
        rig.Pickup("poison", Vector2.Zero);
        rig.Pickup("electric", Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => rig.Handler.isPoisoned && BallCollideMananger.isElectric, 10));
        // The ball has to die while this waiver is still open. The routines that would have ended
        // the waiver, the poison and the electricity are gone by then, so Revive must undo all
        // three.
        rig.Handler.BallJump(null, rig.Ball.Transform, 0, 5);
        rig.Handler.HitNormalThorn();
        Assert.False(rig.Ball.ActiveSelf); // its routines died with it
        rig.Host.Frames(10);

        rig.Control.Revive();
        Assert.False(rig.Handler.isPoisoned);
        Assert.False(BallCollideMananger.isElectric);
        Assert.False(rig.Aura.SceneObject.ActiveSelf);
        Assert.False(rig.Passes(11));
        Assert.True(rig.Passes(9)); // the revive's shield

        // The shield is waited out on the real clock, not the game clock. After 8.1 s it must be
        // gone and layers 9 and 12 solid again.
        rig.RunUntilReal(rig.R.Time.RealTime + 8.1);
        Assert.False(rig.Handler.isShielded);
        Assert.False(rig.Passes(9));
        Assert.False(rig.Passes(12));
    }

    [Fact]
    public void The_chosen_skin_replaces_the_default_visual()
    {
        SceneObject? model = null;
        using var rig = new BallRig(gravity: false, before: r =>
        {
            // The template carries its own offset of 0.1, which must survive being placed under
            // the ball. The skin is picked by matching the stored key with a key in the list.
            model = r.R.CreateTemplate("RedSkin");
            model.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            var list = new SkinList { skins = [new Skin { key = "Red", model = model }] };
            r.Control.skinLists = list;
            r.F.Store.SetString(StoreKeys.SelectedSkinKey, "Red");
        });

        Assert.True(rig.DefaultSkin.IsDestroyed);
        var skin = rig.Ball.Children.Single(c => c.Name == "RedSkin");
        Assert.Same(skin, rig.Control.currectSkin);
        Assert.Equal(0.1f, skin.Transform.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void An_unknown_skin_key_shows_the_default_visual()
    {
        using var rig = new BallRig(gravity: false, before: r =>
        {
            r.Control.skinLists = new SkinList { skins = [new Skin { key = "Red", model = r.R.CreateTemplate("RedSkin") }] };
            // No skin in the list has this key, so the lookup fails and the default visual must be
            // switched on and kept as the current skin.
            r.F.Store.SetString(StoreKeys.SelectedSkinKey, "Gone");
        });
        Assert.True(rig.DefaultSkin.ActiveSelf);
        Assert.Same(rig.DefaultSkin, rig.Control.currectSkin);
    }
}
