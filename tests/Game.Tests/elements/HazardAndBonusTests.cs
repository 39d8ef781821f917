/*
 * Checks what hammers, super notes and diamonds do over time once they are hit or pulled. The
 * first two are built in a BallRig, far from the ball and without gravity, and struck by calling
 * Collided directly; the diamonds run in a GameFixture with a ball to fly to. Timings are tried at
 * full and at a tenth of normal speed, which tells delays in real seconds from those in game
 * seconds. The pull depends on the static BallCollideMananger.isElectric, which the diamond tests
 * clear in a finally block.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Game.Ball;
using Slingsong.Game.Elements;
using Slingsong.Game.Tests.Ball;

namespace Slingsong.Game.Tests.Elements;

public sealed class HazardAndBonusTests
{
    /// <summary>
    /// Keeps hold of the parts, so a test can check them after the hammer has switched them off or
    /// destroyed its object.
    /// </summary>
    private sealed record HammerParts(HammerGround Hammer, BoxCollider2D Box, SpriteRenderer Sprite, SceneObject Primary, SceneObject Break, SceneObject Strike);

    private static HammerParts MakeHammer(BallRig rig)
    {
        HammerParts parts = null!;
        rig.R.Assemble(() =>
        {
            var o = rig.R.CreateObject("Hammer");
            // Well away from the ball, so only the test's own calls strike the hammer.
            o.Transform.Position = new Vector3(-20f, 0f, 0f);
            var box = o.AddBehaviour<BoxCollider2D>();
            var hammer = o.AddBehaviour<HammerGround>();
            hammer.sprite = o.AddBehaviour<SpriteRenderer>();
            hammer.primaryParticle = rig.R.CreateObject("Primary", o);
            hammer.onCollideParticle = rig.R.CreateObject("Break", o);
            // The break and strike effects start inactive; finding them active later shows that
            // the hammer turned them on.
            hammer.onCollideParticle.SetActive(false);
            hammer.hammerParticle = rig.R.CreateObject("Strike", o);
            hammer.hammerParticle.SetActive(false);
            parts = new HammerParts(hammer, box, hammer.sprite, hammer.primaryParticle, hammer.onCollideParticle, hammer.hammerParticle);
        });
        rig.Host.Frame();
        return parts;
    }

    /// <summary>
    /// The break comes 0.5 real seconds after the strike at either speed, checked between 0.45 and
    /// 0.55. The removal that follows is waited for in game time, so at a scale of 0.1 the 2.05
    /// game seconds last 20.5 real ones.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_hammer_strikes_once_and_breaks_half_a_real_second_later(float timeScale)
    {
        using var rig = new BallRig(gravity: false);
        var h = MakeHammer(rig);
        rig.R.Time.TimeScale = timeScale;
        var t0 = rig.R.Time.RealTime;

        h.Hammer.Collided();
        // The second call in the same frame must do nothing: one sound is expected for the two.
        h.Hammer.Collided();
        Assert.Single(rig.Played, p => p == "hammer/00");
        Assert.True(h.Strike.ActiveSelf);
        Assert.False(h.Box.Enabled);

        rig.RunUntilReal(t0 + 0.45);
        Assert.True(h.Sprite.Enabled);
        rig.RunUntilReal(t0 + 0.55);
        Assert.False(h.Sprite.Enabled);
        Assert.False(h.Primary.ActiveSelf);
        Assert.True(h.Break.ActiveSelf);
        Assert.False(h.Hammer.SceneObject.IsDestroyed);

        // The broken hammer still exists at this point, and hitting it again must stay silent.
        h.Hammer.Collided();
        Assert.Single(rig.Played, p => p == "hammer/00");
        rig.RunGameSeconds(2.05);
        Assert.True(h.Hammer.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The two parts of the delay use different clocks. At a scale of 0.1 the wait is still 1 real
    /// second, but the fade of 0.3 game seconds takes 3 real ones, so the note is checked at 4.05
    /// seconds; at full speed it is checked at 1.35.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void A_super_note_fades_from_one_real_second_after_the_pickup_over_0_3_game_seconds(float timeScale)
    {
        using var rig = new BallRig(gravity: false);
        SuperNote note = null!;
        rig.R.Assemble(() =>
        {
            var o = rig.R.CreateObject("SuperNote");
            o.Transform.Position = new Vector3(-20f, 0f, 0f);
            // Starts disabled so that the check after the pickup can show Collided enabling it.
            o.AddBehaviour<BoxCollider2D>().Enabled = false;
            note = o.AddBehaviour<SuperNote>();
            note.skin = o.AddBehaviour<SpriteRenderer>();
            note.skin.color = new Color(1f, 0.5f, 0.25f);
            note.primaryParticle = rig.R.CreateObject("Idle", o).AddBehaviour<ParticleSystem>();
            var burst = rig.R.CreateObject("Burst", o);
            note.onCollideParticle = burst.AddBehaviour<ParticleSystem>();
            burst.SetActive(false);
        });
        rig.Host.Frame();
        Assert.True(note.primaryParticle!.isEmitting);
        rig.R.Time.TimeScale = timeScale;
        var t0 = rig.R.Time.RealTime;

        note.Collided();
        Assert.True(note.GetBehaviour<BoxCollider2D>()!.Enabled);
        Assert.False(note.primaryParticle.isEmitting);
        Assert.True(note.onCollideParticle!.SceneObject.ActiveSelf);

        rig.RunUntilReal(t0 + 0.95);
        Assert.Equal(1f, note.skin!.color.A);
        rig.RunUntilReal(t0 + 1.0 + 0.3 / timeScale + 0.05);
        // Only the alpha may change; the tint has to stay as it was, and the object outlives the
        // fade.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), note.skin.color);
        Assert.False(note.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The ball is left where it is created and the diamond is moved along x, so its x position is
    /// also its distance from the ball.
    /// </summary>
    private static (Diamod Diamond, SceneObject Ball) MagnetScene(GameFixture f, float distance, float threshold = 15f)
    {
        Diamod diamond = null!;
        SceneObject ball = null!;
        f.Runtime.Assemble(() =>
        {
            ball = f.Runtime.CreateObject("Ball");
            ball.AddBehaviour<BallCollideMananger>();
            var o = f.Runtime.CreateObject("Diamond");
            o.Transform.Position = new Vector3(distance, 0f, 0f);
            diamond = o.AddBehaviour<Diamod>();
            diamond.magnetThreshold = threshold;
        });
        return (diamond, ball);
    }

    /// <summary>
    /// The threshold itself is out of reach: 14.9 is pulled, 15 is not. A pull moves the diamond by
    /// lerpFac times the frame time and then raises lerpFac by 0.5. In one frame of 1/60 second,
    /// 14.9 becomes 14.9 × (1 − 5/60) ≈ 13.66 and lerpFac goes from 5 to 5.5.
    /// </summary>
    [Theory]
    [InlineData(14.9f, true, true)]
    [InlineData(15f, true, false)]
    [InlineData(20f, true, false)]
    [InlineData(5f, false, false)]
    public void A_diamond_flies_only_to_a_near_electric_ball(float distance, bool electric, bool moves)
    {
        using var f = new GameFixture();
        try
        {
            BallCollideMananger.isElectric = electric;
            var (diamond, _) = MagnetScene(f, distance);
            f.Host.Frame();
            Assert.Equal(moves, diamond.Transform.Position.X < distance);
            Assert.Equal(moves ? 5.5f : 5f, diamond.lerpFac);
            if (moves) Assert.Equal(distance * (1f - 5f / 60f), diamond.Transform.Position.X, 1e-3f);
        }
        finally
        {
            // The flag is static and would otherwise leave the ball electric for later tests.
            BallCollideMananger.isElectric = false;
        }
    }

    [Fact]
    public void A_pulled_diamond_reaches_the_ball_and_stays_fast_for_the_next_pull()
    {
        using var f = new GameFixture();
        try
        {
            BallCollideMananger.isElectric = true;
            var (diamond, ball) = MagnetScene(f, 10f);
            f.Host.Frames(5);
            BallCollideMananger.isElectric = false;
            var stoppedAt = diamond.Transform.Position;
            var fac = diamond.lerpFac;
            // Without the electric ball neither the position nor lerpFac may drift; the speed
            // gained is kept, not reset.
            f.Host.Frames(10);
            Assert.Equal(stoppedAt, diamond.Transform.Position);
            Assert.Equal(fac, diamond.lerpFac);

            BallCollideMananger.isElectric = true;
            // Each step covers a fraction of the remaining distance, so arrival is tested as being
            // closer than 0.01 and not as an exact zero.
            Assert.True(f.Host.RunUntil(() => diamond.Transform.Position.X < 0.01f, 60));
            Assert.Equal(0f, diamond.Transform.Position.Y, 1e-5f);
            Assert.True(diamond.lerpFac > fac);
        }
        finally
        {
            BallCollideMananger.isElectric = false;
        }
    }
}
