/*
 * Steps particle systems through an engine frame by frame and checks what they emit, when they
 * stop, where particles go and which quads they draw. Many tests call Build, which creates a Quiet
 * system and applies the test's settings inside runtime.Assemble, then Run, which advances time in
 * 1/60 s frames, and then read particleCount or the state flags. Quiet turns off emission over
 * time, so particles come from the bursts or the rate that a test sets. Random placement is
 * checked by bounds and accumulated rates by a range one particle wide, not by exact values.
 */
using System.Numerics;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Effects;

public sealed class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A system that emits only what a test asks for and whose particles outlive the test.</summary>
    private static ParticleSystem Quiet(SceneObject o)
    {
        var ps = o.AddBehaviour<ParticleSystem>();
        ps.rateOverTime = 0f;
        // With nothing dying during a run, particleCount can be read as the number emitted so far.
        ps.startLifetime = 100f;
        ps.startSpeed = 0f;
        ps.duration = 1f;
        return ps;
    }

    private static ParticleSystem Build(Runtime runtime, Action<ParticleSystem> configure, string name = "effect")
    {
        ParticleSystem ps = null!;
        // Creation and settings share one Assemble call so that the system starts with its
        // settings in place. With playOnAwake set to false only after AddBehaviour, an earlier
        // start would already have begun to play. The callback has to run before Assemble returns,
        // since ps is null until then.
        runtime.Assemble(() =>
        {
            ps = Quiet(runtime.CreateObject(name));
            configure(ps);
        });
        return ps;
    }

    private static void Run(Runtime runtime, float seconds)
    {
        // Rounded, because a float quotient such as 0.1 / Frame can land just under 6, and cutting
        // it off would lose a whole frame.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Quiet sets a 1 s cycle, so one cycle gives 5 + 3 = 8. Looping for 1.1 s gives 8 + 5 = 13,
    /// and for 2.5 s it gives 8 + 8 + 8 = 24, as the third cycle is already past its 0.25 s burst.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 5)]  // the burst at time 0 only
    [InlineData(false, 0.5f, 8)]  // and the one at 0.25 s
    [InlineData(false, 2.5f, 8)]  // a cycle that does not loop bursts once
    [InlineData(true, 0.5f, 8)]
    [InlineData(true, 1.1f, 13)]  // the second cycle's time-0 burst
    [InlineData(true, 2.5f, 24)]  // two full cycles and a half
    public void Bursts_fire_once_per_cycle_at_their_times(bool loop, float seconds, int expected)
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.loop = loop;
            p.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3)];
        });

        Run(runtime, seconds);

        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(30f, 2.5f)]
    [InlineData(7f, 3f)]
    public void Rate_over_time_emits_that_many_per_second(float rate, float seconds)
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.rateOverTime = rate;
            // Longer than the longest run here, so the count does not depend on what happens when
            // a cycle ends.
            p.duration = 10f;
        });

        Run(runtime, seconds);

        // One particle fewer is accepted because fractions of a particle add up in floats and the
        // last may come a frame late: 30 per second for 2.5 s may give 74 or 75. One too many is
        // not accepted.
        Assert.InRange(ps.particleCount, (int)(rate * seconds) - 1, (int)(rate * seconds));
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_stops()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.loop = false;
            p.duration = 0.1f;
            p.startLifetime = 0.5f;
            p.bursts = [new ParticleBurst(0f, 10)];
        });

        // Emission ended at 0.1 s, but the particles live until 0.5 s, and the system counts as
        // playing for as long as they do.
        Run(runtime, 0.45f);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);

        Run(runtime, 0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Turning_loop_off_lets_the_current_cycle_finish_then_emission_stops()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.loop = true;
            p.duration = 1f;
            p.rateOverTime = 20f;
            p.startLifetime = 0.2f;
        });

        // The cycle ends at 1 s and a particle lives 0.2 s. The checks therefore fall at 0.9 s,
        // still emitting, at 1.05 s, only leftovers flying, and at 1.3 s, after the last one has
        // died at about 1.2 s.
        Run(runtime, 0.5f);
        ps.loop = false;
        Run(runtime, 0.4f);
        Assert.True(ps.isEmitting);
        Assert.True(ps.particleCount > 0);

        Run(runtime, 0.15f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive, "the last particles are still flying");

        Run(runtime, 0.25f);
        Assert.False(ps.IsAlive);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_particles_live_and_Play_starts_a_new_cycle()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.duration = 1f;
            p.bursts = [new ParticleBurst(0f, 4)];
            p.rateOverTime = 10f;
        });
        Run(runtime, 0.5f);
        // Four from the burst plus those from the rate. Comparing with this reading spares the
        // test from knowing the exact number.
        var before = ps.particleCount;

        ps.Stop();
        Run(runtime, 0.5f);
        Assert.False(ps.isPlaying);
        Assert.Equal(before, ps.particleCount);

        ps.Play();
        // No frame runs between Play and this check, so the burst at time 0 has to be emitted by
        // Play itself, on top of the particles still alive.
        Assert.Equal(before + 4, ps.particleCount);
        Assert.True(ps.isPlaying);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_Stop_reach_the_systems_below_unless_told_otherwise()
    {
        using var runtime = TestEngine.Create();
        ParticleSystem parent = null!, child = null!;
        runtime.Assemble(() =>
        {
            var root = runtime.CreateObject("root");
            parent = Quiet(root);
            // The object between the two has no particle system, so the calls must search the
            // whole tree below and not stop at the direct children.
            child = Quiet(runtime.CreateObject("spark", runtime.CreateObject("middle", root)));
            // Neither may start by itself, or the counts would not show what the Play calls did.
            parent.playOnAwake = child.playOnAwake = false;
            parent.bursts = child.bursts = [new ParticleBurst(0f, 2)];
        });

        parent.Play(withChildren: false);
        Assert.Equal(0, child.particleCount);

        // The parent is already playing by now, and the call must still reach the child.
        parent.Play();
        Assert.True(child.isPlaying);
        Assert.Equal(2, child.particleCount);

        parent.Stop(clear: true);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Stop_action_destroy_removes_a_spawned_effect_once_its_last_particle_is_gone()
    {
        using var runtime = TestEngine.Create();
        var template = runtime.CreateTemplate("blip");
        var t = Quiet(template);
        t.loop = false;
        t.duration = 0.2f;
        t.startLifetime = 0.3f;
        t.bursts = [new ParticleBurst(0f, 3)];
        t.stopAction = ParticleStopAction.Destroy;

        var first = runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Run(runtime, 0.1f);
        var second = runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Each spawned copy keeps its own particles and its own clock, so two copies 0.1 s apart
        // hold 3 each.
        Assert.Equal(3, first.GetBehaviour<ParticleSystem>()!.particleCount);
        Assert.Equal(3, second.GetBehaviour<ParticleSystem>()!.particleCount);

        // Lives end 0.3 s after each spawn: the first at 0.3 s, the second at 0.4 s.
        Run(runtime, 0.1f);
        // At 0.2 s the first copy's cycle has just run out, but its living particles hold the
        // destroy action back. The later checks fall at 0.35 s and 0.45 s, each 0.05 s after a
        // copy's particles end.
        Assert.False(first.IsDestroyed);
        Run(runtime, 0.15f);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Run(runtime, 0.1f);
        Assert.True(second.IsDestroyed);
        // The template only lends its settings and must not have fired the burst itself.
        Assert.Equal(0, t.particleCount);
    }

    [Fact]
    public void Stop_action_waits_for_systems_below_that_still_run()
    {
        using var runtime = TestEngine.Create();
        ParticleSystem parent = null!;
        runtime.Assemble(() =>
        {
            var root = runtime.CreateObject("root");
            parent = Quiet(root);
            parent.loop = false;
            parent.duration = 0.1f;
            parent.startLifetime = 0.1f;
            parent.bursts = [new ParticleBurst(0f, 1)];
            parent.stopAction = ParticleStopAction.Destroy;
            var child = Quiet(runtime.CreateObject("trail", root));
            child.loop = false;
            child.duration = 0.5f;
            child.startLifetime = 0.5f;
            child.bursts = [new ParticleBurst(0f, 1)];
        });

        // Alone, the parent would be finished after about 0.1 s. The particle of the child, which
        // lives 0.5 s, is what has to keep the object in place.
        Run(runtime, 0.5f);
        Assert.False(parent.SceneObject.IsDestroyed);
        Run(runtime, 0.6f);
        Assert.True(parent.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object(SimulationSpace space, float expectedX)
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.simulationSpace = space;
            // A point shape and zero start speed leave the object's own move as the only thing
            // that can change X.
            p.shape = ParticleShape.Point;
            p.bursts = [new ParticleBurst(0f, 1)];
        });
        // The particle has to exist before the object moves. One born afterwards would start at
        // the new place in both spaces and hide the difference.
        runtime.RunFrame(Frame);

        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        runtime.RunFrame(Frame);

        var at = ps.ParticleWorldPosition(0);
        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal(0f, at.Y, 3);
    }

    [Fact]
    public void Shapes_place_and_aim_particles_inside_their_bounds()
    {
        using var runtime = TestEngine.Create();
        var cone = Build(runtime, p =>
        {
            p.shape = ParticleShape.Cone;
            p.coneAngle = 30f;
            p.radius = 0.5f;
            p.startSpeed = 1f;
            // Directions and places vary from particle to particle, so a large burst tries many of
            // them against the bounds.
            p.bursts = [new ParticleBurst(0f, 200)];
        });
        var circle = Build(runtime, p =>
        {
            p.shape = ParticleShape.Circle;
            p.radius = 2f;
            p.startSpeed = 1f;
            p.bursts = [new ParticleBurst(0f, 200)];
        });
        runtime.RunFrame(Frame);

        for (var i = 0; i < 200; i++)
        {
            // After one frame at speed 1, each has moved 1/60 along its direction.
            var c = cone.ParticleWorldPosition(i);
            // Sideways a full step is allowed, although a particle tilted by 30 degrees drifts
            // only half of one.
            Assert.InRange(c.X, -0.5f - Frame, 0.5f + Frame);
            // The cone opens along +Y from a flat base at 0. A particle on its edge climbs cos 30°
            // of a step, about 0.0144, and one going straight up climbs 0.0167. The 1e-4 leaves
            // room for float error.
            Assert.InRange(c.Y, Frame * MathF.Cos(MathF.PI / 6f) - 1e-4f, Frame + 1e-4f);
            Assert.InRange(circle.ParticleWorldPosition(i).Length(), 0f, 2f + Frame + 1e-4f);
        }
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_down_with_the_world_gravity()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.gravityModifier = 1f;
            p.simulationSpace = SimulationSpace.World;
            p.bursts = [new ParticleBurst(0f, 1)];
        });

        // The exact fall is 4.905. Updating speed before or after the move in each of the 60 steps
        // shifts it by 9.81 / 120, about 0.08, to 4.99 or 4.82, and the range takes in both.
        Run(runtime, 1f);

        // Half g t² for one second of 9.81, give or take the per-frame integration.
        Assert.InRange(ps.ParticleWorldPosition(0).Y, -5.1f, -4.8f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 60)]
    public void Paused_game_freezes_particles_unless_they_run_on_real_time(bool realTime, int expected)
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.useRealTime = realTime;
            p.rateOverTime = 60f;
            p.duration = 10f;
        });
        // Only scaled time stands still. The frames below still carry 1/60 s of real time each.
        runtime.Time.TimeScale = 0f;

        Run(runtime, 1f);

        // A count cannot be negative, so the paused case accepts 0 alone, and the real-time case
        // 59 or 60.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Slow_motion_slows_the_cycle()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p => p.duration = 10f);
        runtime.Time.TimeScale = 0.1f;

        Run(runtime, 1f);

        // The cycle time is in seconds, not a share of the cycle: one second at scale 0.1 gives
        // 0.1, where a share of the 10 s cycle would be 0.01.
        Assert.Equal(0.1f, ps.cycleTime, 3);
    }

    [Fact]
    public void Hiding_clears_the_effect_and_showing_it_again_restarts_it()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.loop = false;
            p.bursts = [new ParticleBurst(0f, 3)];
        });
        // Past the end of the single 1 s cycle, while its three particles still live. Showing the
        // object again must therefore begin a new cycle, as resuming the old one would emit
        // nothing.
        Run(runtime, 2f);
        Assert.False(ps.isEmitting);

        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.SceneObject.SetActive(true);
        Assert.True(ps.isPlaying);
        // The new burst is there as soon as the object is shown, before any frame has run.
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Without_play_on_awake_nothing_is_emitted_until_Play()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.playOnAwake = false;
            p.rateOverTime = 60f;
        });

        Run(runtime, 0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        Run(runtime, 0.5f);
        // Half a second at 60 per second is 30. The half second spent waiting must not be made up
        // for, which would give about 60.
        Assert.InRange(ps.particleCount, 29, 30);
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        using var runtime = TestEngine.Create();
        var ps = Build(runtime, p =>
        {
            p.maxParticles = 10;
            p.bursts = [new ParticleBurst(0f, 25)];
        });

        runtime.RunFrame(Frame);

        // The burst fills the ten places, and the 15 particles left over are dropped without an
        // error.
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Each_particle_is_drawn_as_an_additive_soft_disc_quad_where_it_is()
    {
        using var runtime = TestEngine.Create();
        ParticleSystem ps = null!;
        runtime.Assemble(() =>
        {
            var cam = runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddBehaviour<Camera>();
            ps = Quiet(runtime.CreateObject("effect"));
            ps.shape = ParticleShape.Point;
            ps.startSize = 2f;
            ps.startColor = new Color(1f, 0.5f, 0f, 0.5f);
            ps.bursts = [new ParticleBurst(0f, 3)];
        });
        ps.Transform.Position = new Vector3(1f, 2f, 0f);
        var list = new DrawList();

        runtime.RunFrame(Frame, list);

        // One quad for each particle, even though all three sit on the same point.
        Assert.Equal(3, list.Count);
        Assert.True(runtime.Textures.TryFind("particle:soft-disc", out var disc));
        // The camera keeps its default view here, which shows 20 world units over the height of
        // the screen.
        var pixelsPerUnit = runtime.Screen.Height / 20f;
        foreach (var q in list.Quads)
        {
            Assert.Equal(BlendMode.Additive, q.Blend);
            Assert.Equal(disc, q.TextureId);
            // The low byte is alpha. Additive quads carry 0 there, so they add light without
            // covering what lies behind, and the particle's own alpha acts through the
            // premultiplied colour instead.
            Assert.Equal(0u, q.C0 & 0xFF);
            Assert.Equal(RenderContext.Premultiply(ps.startColor, BlendMode.Additive), q.C0);
            Assert.Equal(2f * pixelsPerUnit, q.P1.X - q.P0.X, 2);
            // P0 and P2 are opposite corners, so their midpoint is the centre of the quad.
            var centre = (q.P0 + q.P2) / 2f;
            // World (1, 2) lies one unit right of the screen's centre and two above it. Screen y
            // grows downwards, so the height is subtracted.
            var expected = new Vector2(runtime.Screen.Width / 2f + pixelsPerUnit, runtime.Screen.Height / 2f - 2f * pixelsPerUnit);
            Assert.Equal(expected.X, centre.X, 1);
            Assert.Equal(expected.Y, centre.Y, 1);
        }
    }

    [Fact]
    public void Size_and_colour_over_lifetime_shape_the_quads()
    {
        using var runtime = TestEngine.Create();
        ParticleSystem ps = null!;
        runtime.Assemble(() =>
        {
            var cam = runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddBehaviour<Camera>();
            ps = Quiet(runtime.CreateObject("effect"));
            ps.startLifetime = 1f;
            ps.startSize = 1f;
            // With alpha blending the low byte holds the particle's alpha, which the last check
            // needs. Additive blending would leave it at 0.
            ps.blend = BlendMode.Alpha;
            ps.sizeOverLifetime = Curve.Line(0f, 1f, 1f, 0f);
            ps.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
            ps.bursts = [new ParticleBurst(0f, 1)];
        });
        var list = new DrawList();

        // Half of the 1 s life: the size has fallen from 1 to 0.5 and the alpha from 255 to about
        // 128. One frame more or less changes the alpha by about 4, which the range of 120 to 136
        // allows.
        Run(runtime, 0.5f);
        // Run passes no draw list, so the list is filled only here, from the final state, and
        // holds a single quad.
        runtime.Draw(list);

        var q = Assert.Single(list.Quads.ToArray());
        var pixelsPerUnit = runtime.Screen.Height / 20f;
        Assert.Equal(0.5f * pixelsPerUnit, q.P1.X - q.P0.X, 0);
        Assert.InRange(q.C0 & 0xFF, 120u, 136u);
    }
}
