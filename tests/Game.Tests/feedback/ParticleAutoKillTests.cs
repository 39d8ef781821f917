/*
 * Checks that ParticleAutoKill destroys its object once the effect beside it must have finished,
 * and that it only reports a problem when there is no effect. Each test builds one object inside
 * Assemble, lets simulated real time pass through the host, and then looks at whether the object
 * still exists.
 */
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

public sealed class ParticleAutoKillTests
{
    private static SceneObject Effect(GameFixture f, float duration, FloatRange lifetime)
    {
        SceneObject o = null!;
        f.Runtime.Assemble(() =>
        {
            o = f.Runtime.CreateObject("burst");
            var fx = o.AddBehaviour<ParticleSystem>();
            fx.duration = duration;
            fx.startLifetime = lifetime;
            fx.loop = false;
            o.AddBehaviour<ParticleAutoKill>();
        });
        return o;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void The_object_goes_after_one_cycle_plus_the_longest_particle_life_in_game_time(float duration, float timeScale)
    {
        using var f = new GameFixture();
        f.Runtime.Time.TimeScale = timeScale;
        var o = Effect(f, duration, new FloatRange(0.5f, 2f));
        // Game time runs at timeScale, so the wait is divided by it: (1 + 2) / 1 = 3 real seconds,
        // and (0.5 + 2) / 0.25 = 10. The 2 is the upper end of the lifetime range.
        var life = (duration + 2f) / timeScale;

        // The two checks fall 0.1 s before and 0.1 s after the expected moment.
        f.Host.RunRealSeconds(life - 0.1f);
        Assert.False(o.IsDestroyed);
        f.Host.RunRealSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Without_a_particle_effect_it_says_so_once_and_leaves_the_object()
    {
        using var f = new GameFixture();
        SceneObject o = null!;
        f.Runtime.Assemble(() =>
        {
            o = f.Runtime.CreateObject("not an effect");
            o.AddBehaviour<ParticleAutoKill>();
        });
        f.Host.RunRealSeconds(5f);
        Assert.False(o.IsDestroyed);
        // Assert.Single returns the one message, which must name the object; a warning repeated
        // each frame would fail here.
        Assert.Contains("not an effect", Assert.Single(f.ErrorsAndWarnings));
    }
}
