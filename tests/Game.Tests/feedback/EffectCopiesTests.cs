/*
 * Checks EffectCopies, which plays particle effects from a template and reuses finished copies
 * instead of spawning new ones. A finished copy is hidden and kept, then moved, turned and played
 * again; a new copy is made only when none of that template is free. Burst makes the template and
 * Copies finds the spawned objects by name, so the tests can count objects while time runs.
 * Templates without a particle system are spawned each time and not kept.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

public sealed class EffectCopiesTests
{
    // A burst as the game's are made: one cycle, gone when done, and a timer of its own to remove it.
    private static SceneObject Burst(GameFixture f, string name = "Burst", bool playOnAwake = true)
    {
        SceneObject t = null!;
        f.Runtime.Assemble(() =>
        {
            // The template would remove itself in two ways, through its stop action and through
            // ParticleAutoKill. Reuse works only if neither gets to destroy a copy.
            t = f.Runtime.CreateTemplate(name);
            var p = t.AddBehaviour<ParticleSystem>();
            p.loop = false;
            p.playOnAwake = playOnAwake;
            p.duration = 0.1f;
            p.rateOverTime = 0f;
            // Six particles at time 0 that live at most 0.3 s, so a burst is over well within the
            // waits used below.
            p.bursts = [new ParticleBurst(0f, 6)];
            p.maxParticles = 6;
            p.startLifetime = new FloatRange(0.2f, 0.3f);
            p.stopAction = ParticleStopAction.Destroy;
            t.AddBehaviour<ParticleAutoKill>();
        });
        return t;
    }

    /// <summary>
    /// Template and copies share a name, so the counts rely on Objects not listing templates.
    /// </summary>
    private static SceneObject[] Copies(GameFixture f, string name) => f.Runtime.Objects.Where(o => o.Name == name).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a burst that waits to be played
    public void A_finished_copy_is_moved_and_played_again_instead_of_a_new_one(bool playOnAwake)
    {
        using var f = new GameFixture();
        var template = Burst(f, playOnAwake: playOnAwake);
        var effects = new EffectCopies();

        effects.Play(f.Runtime, template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        f.Host.Frame();
        var copy = Assert.Single(Copies(f, "Burst"));
        Assert.True(copy.GetBehaviour<ParticleSystem>()!.particleCount > 0);

        // Past the burst and past the auto-kill's timer: hidden, not removed.
        f.Host.RunRealSeconds(1f);
        Assert.True(copy.IsAlive);
        // Hidden but alive is the state in which a copy can be used again.
        Assert.False(copy.ActiveSelf);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        effects.Play(f.Runtime, template, new Vector3(-3f, 7f, 0f), turn);
        f.Host.Frame();
        Assert.Same(copy, Assert.Single(Copies(f, "Burst")));
        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector3(-3f, 7f, 0f), copy.Transform.Position);
        Assert.Equal(turn, copy.Transform.Rotation);
        // Exactly six again shows that the burst was played afresh on the reused copy.
        Assert.Equal(6, copy.GetBehaviour<ParticleSystem>()!.particleCount);
    }

    [Fact]
    public void A_copy_still_flying_is_left_to_finish_and_the_copies_made_then_serve_every_later_burst()
    {
        using var f = new GameFixture();
        var template = Burst(f);
        var effects = new EffectCopies();

        // Three bursts within one burst's life need three copies.
        for (var i = 0; i < 3; i++)
        {
            effects.Play(f.Runtime, template, new Vector3(i, 0f, 0f), Quaternion.Identity);
            // Three frames are 0.05 s. The third burst starts 0.1 s after the first, whose
            // particles live at least 0.2 s, so no copy is free yet.
            f.Host.Frames(3);
        }
        Assert.Equal(3, Copies(f, "Burst").Length);
        Assert.All(Copies(f, "Burst"), c => Assert.True(c.ActiveSelf));

        // Once they are done, bursts in twos and threes as close together never need a fourth.
        f.Host.Frames(60);
        for (var round = 0; round < 20; round++)
        {
            effects.Play(f.Runtime, template, Vector3.Zero, Quaternion.Identity);
            // After each third burst the wait is 40 frames, 0.67 s, longer than a burst lives. So
            // at most three are in the air at once, and three copies are enough.
            f.Host.Frames(round % 3 == 2 ? 40 : 3);
        }
        Assert.Equal(3, Copies(f, "Burst").Length);
        Assert.Equal(3, effects.Count);
    }

    [Fact]
    public void Copies_of_one_template_never_stand_in_for_another()
    {
        using var f = new GameFixture();
        var blip = Burst(f, "Blip");
        var dust = Burst(f, "Dust");
        var effects = new EffectCopies();

        effects.Play(f.Runtime, blip, Vector3.Zero, Quaternion.Identity);
        // Long enough for the Blip copy to be hidden and free, yet Dust must still get a copy of
        // its own.
        f.Host.RunRealSeconds(1f);
        effects.Play(f.Runtime, dust, Vector3.Zero, Quaternion.Identity);
        f.Host.Frame();

        Assert.Single(Copies(f, "Dust"));
        Assert.False(Assert.Single(Copies(f, "Blip")).ActiveSelf);
    }

    [Fact]
    public void A_copy_removed_with_its_scene_is_forgotten_and_made_afresh()
    {
        using var f = new GameFixture();
        var template = Burst(f);
        var effects = new EffectCopies();
        effects.Play(f.Runtime, template, Vector3.Zero, Quaternion.Identity);
        f.Host.RunRealSeconds(1f);
        var first = Assert.Single(Copies(f, "Burst"));

        // Destroyed from outside while it lies hidden, as happens when its scene goes away.
        first.Destroy();
        f.Host.Frame();
        effects.Play(f.Runtime, template, Vector3.One, Quaternion.Identity);
        f.Host.Frame();

        var second = Assert.Single(Copies(f, "Burst"));
        Assert.NotSame(first, second);
        Assert.True(second.ActiveSelf);
        // The destroyed copy no longer counts; only its replacement does.
        Assert.Equal(1, effects.Count);
    }

    [Fact]
    public void A_template_without_a_particle_effect_is_spawned_every_time_and_left_to_itself()
    {
        using var f = new GameFixture();
        SceneObject template = null!;
        f.Runtime.Assemble(() => template = f.Runtime.CreateTemplate("Marker"));
        var effects = new EffectCopies();

        effects.Play(f.Runtime, template, Vector3.Zero, Quaternion.Identity);
        effects.Play(f.Runtime, template, Vector3.One, Quaternion.Identity);
        f.Host.Frame();

        Assert.Equal(2, Copies(f, "Marker").Length);
        // Without a particle system nothing tells when the object is finished, so it is not taken
        // in for reuse.
        Assert.Equal(0, effects.Count);
    }
}
