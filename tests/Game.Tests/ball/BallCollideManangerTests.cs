/*
 * Plays the ball's contacts with platforms, pads, thorns and pickups in a BallRig and checks
 * speed, combo, sounds, effects and timed states. A test places the object on or near the ball,
 * runs frames until the contact shows, and then reads the handler and the rig. Passes(n) tells
 * whether the ball currently goes through layer n: a jump waiver opens layers 9 and 11, a shield
 * opens 9 and 12, and 9 stays open until both have ended. Some states are timed in game seconds
 * and others in real seconds, so the tests choose RunUntilGame or RunUntilReal with care. Most
 * tests switch gravity off, so that a change of speed comes from the contact alone.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;
using Slingsong.Game.Elements;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Ball;

public sealed class BallCollideManangerTests
{
    [Fact]
    public void Set_up_turns_on_every_rule_a_previous_scene_left_off()
    {
        // The ignore rules are set before the handler's set-up runs, as if left behind by an
        // earlier scene; set-up has to clear all three.
        using var rig = new BallRig(gravity: false, before: r =>
        {
            r.R.Layers.SetIgnore(8, 9, true);
            r.R.Layers.SetIgnore(8, 11, true);
            r.R.Layers.SetIgnore(8, 12, true);
        });
        Assert.False(rig.Passes(9));
        Assert.False(rig.Passes(11));
        Assert.False(rig.Passes(12));
        Assert.True(rig.Handler.Enabled);
    }

    [Fact]
    public void The_first_landing_on_a_plain_platform_raises_the_combo_and_a_second_one_resets_it()
    {
        using var rig = new BallRig(at: new Vector2(0f, 1.5f));
        var platform = rig.Platform(top: 0f);
        // The combo starts at 1, so 2 means that this landing was counted.
        Assert.True(rig.Host.RunUntil(() => rig.Record.Combo == 2, 120));
        // The landing uses up the platform's comboable flag, which is why the second landing on it
        // resets the combo.
        Assert.False(platform.comboable);
        Assert.Equal(1, rig.R.Objects.Count(o => o.Name == "BlipEffect"));
        Assert.True(rig.Handler.canMove);

        // The ball is thrown up again, and three frames let it leave the platform, so the next
        // contact is a new landing.
        rig.Body.velocity = new Vector2(0f, 6f);
        rig.Host.Frames(3);
        Assert.True(rig.Host.RunUntil(() => rig.Record.Combo == 1, 120));
        Assert.Equal(1, rig.R.Objects.Count(o => o.Name == "BlipEffect"));
    }

    [Fact]
    public void Any_other_solid_contact_resets_the_combo()
    {
        using var rig = new BallRig(at: new Vector2(0f, 1.5f));
        // The combo is raised first, because a reset to 1 could not be seen from its starting
        // value.
        rig.Record.IncreaseCombo(1);
        rig.Record.IncreaseCombo(1);
        rig.Platform(top: 0f, tag: "Untagged");
        Assert.True(rig.Host.RunUntil(() => rig.Record.Combo == 1, 120));
    }

    [Fact]
    public void A_resting_ball_is_kept_free_to_move()
    {
        using var rig = new BallRig(at: new Vector2(0f, 0.6f));
        rig.Platform(top: 0f);
        rig.Host.Frames(30);
        // The ball has already settled, so there is no new landing. The contact that continues has
        // to turn canMove back on within three frames.
        rig.Handler.DisableMoving();
        rig.Host.Frames(3);
        Assert.True(rig.Handler.canMove);
        Assert.True(rig.Glow.Enabled);
    }

    /// <summary>
    /// The thorn case is a solid body the ball collides with, while thornX is placed as a pickup;
    /// both must lead to the same lose sequence.
    /// </summary>
    [Theory]
    [InlineData("thorn", true)]
    [InlineData("thornX", false)]
    public void A_thorn_kills_the_ball(string tag, bool solid)
    {
        using var rig = new BallRig(gravity: false);
        // Slowed time makes the reset visible: losing must bring the time scale back to 1.
        rig.R.Time.TimeScale = 0.1f;
        if (solid) rig.Platform(top: 0f, x: 0f, tag: tag, layer: 0, name: "Thorn");
        else rig.Pickup(tag, Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => !rig.Ball.ActiveSelf, 60));

        Assert.Equal(Saves.MenuStates.level, Saves.MenuState);
        Assert.Contains("over/00", rig.Played);
        Assert.True(rig.LostMenu.ActiveSelf);
        Assert.Equal(1f, rig.R.Time.TimeScale);
        Assert.Equal(1, rig.R.Objects.Count(o => o.Name == "DeadEffect"));
    }

    [Fact]
    public void The_lose_sequence_stops_quietly_when_a_step_fails()
    {
        using var rig = new BallRig(gravity: false);
        // Without the piano a step of the lose sequence fails. The frame after it lets the
        // destruction take effect before the thorn is touched.
        rig.Piano.SceneObject.Destroy();
        rig.Host.Frame();
        rig.Pickup("thornX", Vector2.Zero);
        rig.Host.Frames(5);

        Assert.Equal(Saves.MenuStates.level, Saves.MenuState);
        // The sequence ends at the failed step, so the ball stays active, the lost menu stays
        // hidden and the log does not name the handler.
        Assert.True(rig.Ball.ActiveSelf);
        Assert.False(rig.LostMenu.ActiveSelf);
        Assert.DoesNotContain(rig.F.ErrorsAndWarnings, m => m.Contains("BallCollideMananger", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camera_wall_bounces_the_ball_up_at_3_2()
    {
        using var rig = new BallRig(gravity: false);
        // The wall's near side is at x = 1.25, half its 0.5 width short of its centre, and the
        // ball flies straight at it. With no gravity, upward speed can only come from the bounce.
        rig.R.Assemble(() =>
        {
            var wall = rig.R.CreateObject("Main Camera");
            wall.Transform.Position = new Vector3(1.5f, 0f, 0f);
            wall.AddBehaviour<BoxCollider2D>().size = new Vector2(0.5f, 10f);
        });
        rig.Body.velocity = new Vector2(4f, 0f);
        Assert.True(rig.Host.RunUntil(() => rig.Body.velocity.Y > 0f, 60));
        Assert.Equal(3.2f, rig.Body.velocity.Y, 1e-4f);
        Assert.True(rig.Handler.canMove);
    }

    /// <summary>
    /// The columns are the pad's tag, its throw speed, how many game seconds the waiver lasts and
    /// the folder its note is played from.
    /// </summary>
    [Theory]
    [InlineData("jumper", 40f, 3f, "green")]
    [InlineData("jumperx", 60f, 5f, "red")]
    [InlineData("shield", 20f, 1f, "blue")]
    public void A_pad_throws_along_its_vector_plays_its_note_and_waives_layers_9_and_11(string tag, float power, float waiver, string note)
    {
        using var rig = new BallRig(gravity: false);
        // Cleared beforehand, so that canMove being true later proves the pad freed the ball.
        rig.Handler.canMove = false;
        var pad = rig.Pad(tag, Vector2.Zero, vectorDegrees: 30f);
        // The pad disarms itself when it throws, so canJump turning false marks the moment of the
        // throw.
        Assert.True(rig.Host.RunUntil(() => !pad.canJump, 10));
        var thrownAt = rig.R.Time.Time;

        // This is the up axis turned 30 degrees to the left, about (-0.5, 0.866). A jumper with
        // power 40 therefore throws at about (-20, 34.6).
        var up = new Vector2(-MathF.Sin(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f));
        Assert.Equal(up.X * power, rig.Body.velocity.X, 1e-3f);
        Assert.Equal(up.Y * power, rig.Body.velocity.Y, 1e-3f);
        Assert.Single(rig.Played, p => p.StartsWith(note + "/", StringComparison.Ordinal));
        Assert.Equal(2, rig.Record.Combo);
        Assert.False(pad.comboable);
        Assert.True(rig.Handler.canMove);
        Assert.True(rig.Passes(9));
        Assert.True(rig.Passes(11));
        Assert.Equal(tag == "shield", rig.Handler.isShielded);

        // Looking 0.05 s before and after the expected end pins down how long the waiver lasts.
        rig.RunUntilGame(thrownAt + waiver - 0.05);
        Assert.True(rig.Passes(11));
        rig.RunUntilGame(thrownAt + waiver + 0.05);
        Assert.False(rig.Passes(11));
        Assert.Equal(tag == "shield", rig.Passes(9)); // a shield keeps the platforms passable
    }

    [Fact]
    public void A_disarmed_pad_does_nothing()
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", Vector2.Zero);
        // Disarmed before any frame runs, so the very first contact already finds the pad unable
        // to throw.
        pad.canJump = false;
        rig.Host.Frames(5);
        Assert.Equal(Vector2.Zero, rig.Body.velocity);
        Assert.Empty(rig.Played);
        Assert.Equal(1, rig.Record.Combo);
        Assert.False(rig.Passes(9));
    }

    [Fact]
    public void A_pad_counts_for_the_combo_only_once_but_throws_again_once_rearmed()
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => !pad.canJump, 10));
        Assert.Equal(2, rig.Record.Combo);

        // After 1.1 game seconds the pad is armed again. The ball is then stopped and put back on
        // it, which gives a new contact.
        rig.RunGameSeconds(1.1);
        Assert.True(pad.canJump);
        rig.Body.velocity = Vector2.Zero;
        rig.MoveBall(Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => !pad.canJump, 10));
        Assert.Equal(40f, rig.Body.velocity.Y, 1e-3f);
        // The throw and the note repeat, but the combo stays at 2 because the first contact used
        // up the pad's comboable flag.
        Assert.Equal(2, rig.Record.Combo);
        Assert.Equal(2, rig.Played.Count(p => p.StartsWith("green/", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pad_with_a_target_throws_straight_at_it_whatever_the_distance()
    {
        using var rig = new BallRig(gravity: false);
        rig.Pad("jumperx", Vector2.Zero, vectorDegrees: 90f, target: new Vector2(30f, 40f));
        Assert.True(rig.Host.RunUntil(() => rig.Body.velocity != Vector2.Zero, 10));
        // The target (30, 40) is 50 away, so the direction is (0.6, 0.8) and the speed (36, 48) at
        // power 60. The pad's own vector, turned 90 degrees, would have thrown the ball to the
        // left at (-60, 0) instead.
        Assert.Equal(0.6f * 60f, rig.Body.velocity.X, 1e-3f);
        Assert.Equal(0.8f * 60f, rig.Body.velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_shield_ending_during_a_waiver_leaves_the_platforms_passable_until_the_waiver_ends()
    {
        using var rig = new BallRig(gravity: false);
        var vector = rig.Ball.Transform; // the ball's own up axis, at power 0: no throw
        var t0 = rig.R.Time.RealTime;
        rig.Handler.ActiveShield();
        rig.Handler.BallJump(null, vector, 0, 10);

        // The shield has ended after 8 s but the waiver runs for 10. Layer 12 belongs to the
        // shield alone and is solid again, while layer 9 is still held open by the waiver.
        rig.RunUntilReal(t0 + 8.05);
        Assert.False(rig.Handler.isShielded);
        Assert.False(rig.Passes(12));
        Assert.True(rig.Passes(9));
        rig.RunUntilReal(t0 + 10.05);
        Assert.False(rig.Passes(9));
        Assert.False(rig.Passes(11));
    }

    [Fact]
    public void A_waiver_ending_during_a_shield_leaves_the_platforms_passable_until_the_shield_ends()
    {
        using var rig = new BallRig(gravity: false);
        var t0 = rig.R.Time.RealTime;
        rig.Handler.BallJump(null, rig.Ball.Transform, 0, 3);
        rig.Handler.ActiveShield();

        // The opposite order: the 3 s waiver ends first. Layer 11 closes with it, and 9 and 12
        // stay open until the shield's 8 s are over.
        rig.RunUntilReal(t0 + 3.05);
        Assert.False(rig.Passes(11));
        Assert.True(rig.Passes(9));
        Assert.True(rig.Passes(12));
        rig.RunUntilReal(t0 + 8.05);
        Assert.False(rig.Passes(9));
        Assert.False(rig.Passes(12));
        Assert.False(rig.Shield.ActiveSelf);
    }

    [Fact]
    public void Taking_a_shield_again_restarts_its_full_eight_seconds_still_part_included()
    {
        using var rig = new BallRig(gravity: false);
        var t0 = rig.R.Time.RealTime;
        rig.Handler.ActiveShield();
        // The first shield would start animating at t0 + 6 and end at t0 + 8, about t1 + 1 and t1
        // + 3. Being still at t1 + 5.9 is possible only if both phases started over.
        rig.RunUntilReal(t0 + 5);
        rig.Handler.ActiveShield();
        var t1 = rig.R.Time.RealTime;

        rig.RunUntilReal(t1 + 5.9);
        Assert.False(rig.ShieldAnimator.Enabled); // still
        rig.RunUntilReal(t1 + 6.1);
        Assert.True(rig.ShieldAnimator.Enabled); // the last two seconds animate
        Assert.True(rig.Handler.isShielded);
        rig.RunUntilReal(t1 + 7.9);
        Assert.True(rig.Handler.isShielded);
        rig.RunUntilReal(t1 + 8.1);
        Assert.False(rig.Handler.isShielded);
        Assert.False(rig.ShieldAnimator.Enabled);
        Assert.False(rig.Shield.ActiveSelf);
    }

    [Fact]
    public void Aiming_ends_a_jump_waiver_at_the_next_frame()
    {
        using var rig = new BallRig(gravity: false);
        // The waiver would last 5 s and only 10 frames pass before the drag, so its end below is
        // caused by aiming and not by its own clock.
        rig.Handler.BallJump(null, rig.Ball.Transform, 0, 5);
        rig.Host.Frames(10);
        Assert.True(rig.Passes(11));
        rig.Hold(new Vector2(270f, 500f), new Vector2(270f, 450f));
        rig.Host.Frame();
        Assert.False(rig.Passes(9));
        Assert.False(rig.Passes(11));
    }

    /// <summary>
    /// Selects which state the timing test starts and which sign it watches.
    /// </summary>
    public enum Timed
    {
        Shield,
        Poison,
        Electric,
        SuperNote,
    }

    /// <summary>
    /// Shield and poison last equally long at both time scales, so they run on real time. Electric
    /// and the super note last ten times longer at scale 0.1, so they run on game time: 10 game
    /// seconds become 100 real ones.
    /// </summary>
    [Theory]
    // state, time scale after it was taken, real seconds it lasts
    [InlineData(Timed.Shield, 1f, 8.0)]
    [InlineData(Timed.Shield, 0.1f, 8.0)]
    [InlineData(Timed.Poison, 1f, 12.0)]
    [InlineData(Timed.Poison, 0.1f, 12.0)]
    [InlineData(Timed.Electric, 1f, 10.0)]
    [InlineData(Timed.Electric, 0.1f, 100.0)]
    [InlineData(Timed.SuperNote, 1f, 6.0)]
    [InlineData(Timed.SuperNote, 0.1f, 60.0)]
    public void Each_timed_state_runs_on_its_own_clock(Timed state, float timeScale, double realSeconds)
    {
        using var rig = new BallRig(gravity: false);
        // The check is a delegate so that it is evaluated afresh on each call. The super note is
        // recognised by the ball's collider, which it turns off while it lasts.
        Func<bool> on = state switch
        {
            Timed.Shield => () => rig.Handler.isShielded,
            Timed.Poison => () => rig.Handler.isPoisoned,
            Timed.Electric => () => BallCollideMananger.isElectric,
            _ => () => !rig.Collider.Enabled,
        };
        switch (state)
        {
            case Timed.Shield: rig.Handler.ActiveShield(); break;
            case Timed.Poison: rig.Pickup("poison", Vector2.Zero); break;
            case Timed.Electric: rig.Pickup("electric", Vector2.Zero); break;
            default: rig.Pickup("supernote", Vector2.Zero, o => o.AddBehaviour<SuperNote>()); break;
        }
        Assert.True(rig.Host.RunUntil(on, 10));
        var t0 = rig.R.Time.RealTime;
        // The scale is set only after the state has begun, because taking a super note itself puts
        // the scale back to 1.
        rig.R.Time.TimeScale = timeScale;

        // The margin is 0.05 game seconds expressed in real ones: 0.05 at scale 1 and 0.5 at scale
        // 0.1.
        var margin = 0.05 / timeScale;
        rig.RunUntilReal(t0 + realSeconds - margin);
        Assert.True(on());
        rig.RunUntilReal(t0 + realSeconds + margin);
        Assert.False(on());
    }

    [Fact]
    public void Poison_slows_the_ball_mirrors_the_aim_and_shows_the_screen_effects()
    {
        using var rig = new BallRig(gravity: false);
        rig.Handler.canMove = false;
        rig.Body.velocity = new Vector2(3f, 0f);
        var pickup = rig.Pickup("poison", new Vector2(0.5f, 0f));
        Assert.True(rig.Host.RunUntil(() => rig.Handler.isPoisoned, 10));

        // Either flag is accepted, as the pickup may still be waiting for its removal when the run
        // stops.
        Assert.True(pickup.IsDestroyed || pickup.IsDestroyPending);
        // Poison cuts the speed to a third, from 3 to 1.
        Assert.Equal(1f, rig.Body.velocity.X, 1e-4f);
        Assert.True(rig.Handler.canMove);
        Assert.Contains("poison/00", rig.Played);
        Assert.True(rig.Screen.particleRight!.isPlaying);
        Assert.Equal(1, rig.R.Objects.Count(o => o.Name == "PoisonEffect"));

        // Counted from now, which is slightly after the poison began, so its 12 s are certainly
        // over.
        rig.RunUntilReal(rig.R.Time.RealTime + 12.1);
        Assert.False(rig.Screen.particleRight.isPlaying);
    }

    [Fact]
    public void Electric_halves_the_speed_lights_the_aura_and_fades_it_five_real_seconds_after_it_ends()
    {
        using var rig = new BallRig(gravity: false);
        rig.Body.velocity = new Vector2(4f, 0f);
        rig.Pickup("electric", new Vector2(0.5f, 0f));
        Assert.True(rig.Host.RunUntil(() => BallCollideMananger.isElectric, 10));
        var t0 = rig.R.Time.RealTime;

        Assert.Equal(2f, rig.Body.velocity.X, 1e-4f);
        Assert.True(rig.Aura.SceneObject.ActiveSelf && rig.Electrons.SceneObject.ActiveSelf);
        Assert.True(rig.Aura.loop && rig.Electrons.loop);
        Assert.Contains("electric/00", rig.Played);

        rig.RunUntilReal(t0 + 10.05);
        Assert.False(BallCollideMananger.isElectric);
        // Electric ends in two steps: at 10 s the particles stop looping but their objects stay
        // active, and five seconds later the objects are turned off.
        Assert.False(rig.Aura.loop || rig.Electrons.loop);
        Assert.True(rig.Aura.SceneObject.ActiveSelf);
        rig.RunUntilReal(t0 + 15.1);
        Assert.False(rig.Aura.SceneObject.ActiveSelf || rig.Electrons.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_electric_again_restarts_its_ten_seconds()
    {
        using var rig = new BallRig(gravity: false);
        rig.Pickup("electric", Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => BallCollideMananger.isElectric, 10));
        rig.RunGameSeconds(6);
        rig.Pickup("electric", Vector2.Zero);
        rig.Host.Frames(3);
        // Read after the three frames in which the second pickup is touched. At t1 + 9.5 more than
        // 15 s have passed since the first pickup, so only a restart can keep the state on.
        var t1 = rig.R.Time.Time;
        rig.RunUntilGame(t1 + 9.5);
        Assert.True(BallCollideMananger.isElectric);
        rig.RunUntilGame(t1 + 10.1);
        Assert.False(BallCollideMananger.isElectric);
    }

    [Fact]
    public void A_hammer_sends_the_ball_straight_down_through_layers_9_and_11_for_a_second()
    {
        using var rig = new BallRig(gravity: false);
        rig.Handler.canMove = false;
        rig.Body.velocity = new Vector2(5f, 5f);
        HammerGround hammer = null!;
        // The component is caught in the set-up callback so that its Struck flag can be watched
        // for the moment of the hit.
        rig.Pickup("hammer", new Vector2(0.5f, 0f), o => hammer = o.AddBehaviour<HammerGround>());
        Assert.True(rig.Host.RunUntil(() => hammer.Struck, 10));
        var t0 = rig.R.Time.Time;

        // The old velocity (5, 5) is replaced, not added to: no sideways speed is left.
        Assert.Equal(new Vector2(0f, -15f), rig.Body.velocity);
        Assert.True(rig.Handler.canMove);
        Assert.True(rig.Passes(9) && rig.Passes(11));
        Assert.Single(rig.Played, p => p == "hammer/00");

        rig.RunUntilGame(t0 + 0.95);
        Assert.True(rig.Passes(11));
        rig.RunUntilGame(t0 + 1.05);
        Assert.False(rig.Passes(9) || rig.Passes(11));
    }

    [Fact]
    public void A_super_note_carries_the_ball_up_for_six_game_seconds_then_restores_everything()
    {
        using var rig = new BallRig(gravity: false);
        // Time is slowed and the electric state taken first, so that the super note has both to
        // undo.
        rig.R.Time.TimeScale = 0.1f;
        rig.Handler.canMove = true;
        rig.Pickup("electric", Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => BallCollideMananger.isElectric, 30));
        rig.Pickup("supernote", Vector2.Zero, o => o.AddBehaviour<SuperNote>());
        Assert.True(rig.Host.RunUntil(() => !rig.Collider.Enabled, 30));
        var t0 = rig.R.Time.Time;

        Assert.Equal(new Vector2(0f, 60f), rig.Body.velocity);
        Assert.Equal(0f, rig.Body.gravityScale);
        Assert.False(rig.Handler.canMove);
        Assert.False(rig.Glow.Enabled);
        Assert.Equal(1f, rig.R.Time.TimeScale);
        Assert.False(rig.Arrow.SceneObject.ActiveSelf);
        Assert.False(rig.Piano.canPlayVictory);
        Assert.Contains("supernote/00", rig.Played);
        Assert.True(rig.Screen.superNoteParticle!.isPlaying);
        Assert.Equal(2, rig.Record.Combo);
        // The electric state is ended one frame after the pickup, so it cannot be checked together
        // with the values above.
        rig.Host.Frame();
        Assert.False(BallCollideMananger.isElectric); // the super note ends the electric state at once

        rig.RunUntilGame(t0 + 5.95);
        Assert.False(rig.Collider.Enabled);
        rig.RunUntilGame(t0 + 6.05);
        Assert.True(rig.Collider.Enabled);
        Assert.Equal(BallTuning.GravityScale, rig.Body.gravityScale);
        Assert.True(rig.Handler.canMove);
        Assert.True(rig.Arrow.SceneObject.ActiveSelf);
        Assert.True(rig.Piano.canPlayVictory);
        Assert.False(rig.Screen.superNoteParticle.isPlaying);
        // The carry ends after 6 game seconds, but layers 9 and 11 stay passable for one more, so
        // the ball does not at once hit what it is passing through.
        Assert.True(rig.Passes(9) && rig.Passes(11));
        rig.RunUntilGame(t0 + 7.05);
        Assert.False(rig.Passes(9) || rig.Passes(11));
    }

    [Fact]
    public void A_diamond_goes_to_the_wallet_without_freeing_the_ball()
    {
        using var rig = new BallRig(gravity: false);
        rig.Handler.canMove = false;
        var diamond = rig.Pickup("diamond", Vector2.Zero);
        Assert.True(rig.Host.RunUntil(() => rig.Wallet.ThisLevelDiamonds == 1, 10));

        Assert.True(diamond.IsDestroyed || diamond.IsDestroyPending);
        // The diamond is written to the store as well as counted for the level.
        Assert.Equal(1, rig.F.Store.GetInt(StoreKeys.Diamonds));
        Assert.Contains("diamond/00", rig.Played);
        Assert.Equal(1, rig.R.Objects.Count(o => o.Name == "DiamondEffect"));
        Assert.False(rig.Handler.canMove);
    }

    [Theory]
    [InlineData("electric", true)]
    [InlineData("poison", true)]
    [InlineData("hammer", true)]
    [InlineData("supernote", false)]
    [InlineData("diamond", false)]
    public void Pickups_but_the_super_note_and_the_diamond_free_the_ball(string tag, bool frees)
    {
        using var rig = new BallRig(gravity: false);
        rig.Handler.canMove = false;
        // The hammer and the super note need their own component on the object; for the other
        // pickups the tag is enough.
        rig.Pickup(tag, Vector2.Zero, o =>
        {
            if (tag == "hammer") o.AddBehaviour<HammerGround>();
            if (tag == "supernote") o.AddBehaviour<SuperNote>();
        });
        rig.Host.Frames(3);
        Assert.Equal(frees, rig.Handler.canMove);
    }

    [Fact]
    public void Contacts_before_set_up_are_ignored()
    {
        // With the control disabled, set-up does not run and the handler stays off, so the poison
        // the ball touches has no effect.
        using var rig = new BallRig(gravity: false, before: r => r.Control.Enabled = false);
        rig.Handler.canMove = false;
        rig.Pickup("poison", Vector2.Zero);
        rig.Host.Frames(3);
        Assert.False(rig.Handler.Enabled);
        Assert.False(rig.Handler.isPoisoned);

        rig.Control.Enabled = true; // play begins: set-up runs, and the ball counts from here
        rig.Host.Frames(2);
        Assert.True(rig.Handler.Enabled);
    }
}
