/*
 * Checks the two moving bounds that switch platform effects on and off around the view. The
 * helpers build a level controller, tagged effect holders and single bounds, and the tests then
 * run frames to let the bounds start up, measure their speed and meet platforms. On a normal level
 * the activator trims the effects at the start; on a tutorial level a bound hides itself instead.
 * The last tests use CreatePair, which ties both bounds to the camera, so moving the camera is
 * what moves them.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Feedback;

public sealed class ParticlesBoundTests
{
    /// <summary>A hidden controller, as the generator's kit keeps it, saying whether the level is an introduction.</summary>
    private static void Level(GameFixture f, bool tutorial)
    {
        var o = f.Runtime.CreateObject("LevelManager");
        // The controller stays inactive, so a bound has to read isTutorialLevel from an object
        // that an active-only search would miss.
        o.SetActive(false);
        o.AddBehaviour<LevelManager>().isTutorialLevel = tutorial;
    }

    /// <summary>Holders tagged "platformParticle", each with two effects under it, in creation order.</summary>
    private static List<SceneObject> Holders(GameFixture f, int count)
    {
        var holders = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var h = f.Runtime.CreateObject($"holder{i}");
            // The tag marks these objects as holders for the bound. Creation order matters as
            // well, since the first 13 are counted in that order.
            h.Tag = ParticlesBound.ParticleHolderTag;
            f.Runtime.CreateObject("fx-a", h);
            f.Runtime.CreateObject("fx-b", h);
            holders.Add(h);
        }
        return holders;
    }

    private static ParticlesBound Bound(GameFixture f, BounType type)
    {
        var b = f.Runtime.CreateObject($"bound {type}").AddBehaviour<ParticlesBound>();
        b.bounType = type;
        return b;
    }

    /// <summary>
    /// With 17 holders, numbers 0 to 12 keep their effects and 13 to 16 lose them, which makes 8
    /// hidden objects.
    /// </summary>
    [Fact]
    public void On_a_normal_level_the_activator_hides_the_effects_of_every_holder_after_the_first_13()
    {
        using var f = new GameFixture();
        List<SceneObject> holders = null!;
        ParticlesBound bound = null!;
        f.Runtime.Assemble(() =>
        {
            Level(f, tutorial: false);
            holders = Holders(f, 17);
            bound = Bound(f, BounType.Activator);
        });
        f.Host.Frame();

        for (var i = 0; i < holders.Count; i++)
        {
            // Only the children are switched. The holder itself must stay active, or its effects
            // could not be shown again by switching them alone.
            Assert.True(holders[i].ActiveSelf);
            Assert.All(holders[i].Children, c => Assert.Equal(i < 13, c.ActiveSelf));
        }
        // The array keeps one slot per holder, but the slots are empty after the start, so code
        // reading it must expect nulls.
        Assert.Equal(17, bound.particles.Length);
        Assert.All(bound.particles, Assert.Null);
    }

    /// <summary>
    /// Same scene as for the activator. If both bounds trimmed the effects, the work would be done
    /// twice, so the deactivator must leave all 34 effects visible.
    /// </summary>
    [Fact]
    public void The_deactivator_leaves_the_holders_alone_at_the_start()
    {
        using var f = new GameFixture();
        List<SceneObject> holders = null!;
        f.Runtime.Assemble(() =>
        {
            Level(f, tutorial: false);
            holders = Holders(f, 17);
            Bound(f, BounType.DeActivator);
        });
        f.Host.Frame();
        Assert.All(holders.SelectMany(h => h.Children), c => Assert.True(c.ActiveSelf));
    }

    [Theory]
    [InlineData(BounType.Activator)]
    [InlineData(BounType.DeActivator)]
    public void On_a_tutorial_level_a_bound_hides_itself_and_every_effect_stays_as_built(BounType type)
    {
        using var f = new GameFixture();
        List<SceneObject> holders = null!;
        ParticlesBound bound = null!;
        f.Runtime.Assemble(() =>
        {
            Level(f, tutorial: true);
            holders = Holders(f, 17);
            bound = Bound(f, type);
        });
        f.Host.Frame();

        Assert.False(bound.SceneObject.ActiveSelf);
        Assert.All(holders.SelectMany(h => h.Children), c => Assert.True(c.ActiveSelf));
        // No slots here, against 17 on a normal level: the holders are not gathered when the bound
        // hides itself.
        Assert.Empty(bound.particles);
    }

    /// <summary>
    /// Velocity is the change in height over one frame's time, with frames of 1/60 s, and it keeps
    /// its sign.
    /// </summary>
    [Fact]
    public void The_speed_is_measured_every_frame_and_the_first_frame_measures_from_height_0()
    {
        using var f = new GameFixture();
        ParticlesBound bound = null!;
        f.Runtime.Assemble(() =>
        {
            bound = Bound(f, BounType.Activator);
            bound.Transform.Position = new Vector3(0f, 2f, 0f);
        });
        f.Host.Frame();
        // The bound starts at height 2 but is measured from 0, giving 2 * 60 = 120 on the first
        // frame although it has not moved.
        Assert.Equal(2f * 60f, bound.velocity, 2f);

        for (var i = 0; i < 5; i++)
        {
            // A step of 0.05 per frame gives 0.05 * 60 = 3 units per second.
            bound.Transform.Position += new Vector3(0f, 0.05f, 0f);
            f.Host.Frame();
        }
        Assert.Equal(3f, bound.velocity, 0.01f);

        // A frame without movement must bring the speed back to 0 rather than keep the last value;
        // the step down of 0.1 then gives -6.
        f.Host.Frame();
        Assert.Equal(0f, bound.velocity, 0.001f);
        bound.Transform.Position -= new Vector3(0f, 0.1f, 0f);
        f.Host.Frame();
        Assert.Equal(-6f, bound.velocity, 0.01f);
    }

    /// <summary>
    /// The same bound switches both ways, depending on its direction. Going up, the activator shows
    /// and the deactivator hides; going down, it is the reverse. Each case starts in the opposite
    /// state, so a bound that misses the platform fails the test.
    /// </summary>
    [Theory]
    [InlineData(BounType.Activator, 6f, 14f, false, true)]
    [InlineData(BounType.Activator, -6f, 9f, true, false)]
    [InlineData(BounType.DeActivator, 6f, -9f, true, false)]
    [InlineData(BounType.DeActivator, -6f, -14f, false, true)]
    public void A_bound_travelling_with_the_view_switches_every_descendant_of_a_platform_it_passes(
        BounType type, float viewSpeed, float platformY, bool shownBefore, bool shownAfter)
    {
        using var f = new GameFixture();
        SceneObject camera = null!, platform = null!;
        (ParticlesBound Activator, ParticlesBound DeActivator) bounds = (null!, null!);
        f.Runtime.Assemble(() =>
        {
            Level(f, tutorial: false);
            camera = ViewRig.MainCamera(f);
            bounds = ParticlesBound.CreatePair(f.Runtime, camera, layer: 0);
            platform = f.Runtime.CreateObject("platform");
            platform.Transform.Position = new Vector3(1f, platformY, 0f);
            // The bounds are triggers, so the platform needs a collider for them to meet.
            platform.AddBehaviour<BoxCollider2D>().size = new Vector2(2f, 0.36f);
            var holder = f.Runtime.CreateObject("holder", platform);
            var effect = f.Runtime.CreateObject("effect", holder);
            var sparks = f.Runtime.CreateObject("sparks", effect);
            foreach (var o in new[] { holder, effect, sparks }) o.SetActive(shownBefore);
        });

        var bound = type == BounType.Activator ? bounds.Activator : bounds.DeActivator;
        Assert.Equal(type, bound.bounType);
        // 90 frames at 6 units per second move the view 9 units. The activator going up starts at
        // 10 plus the margin and ends at 19 plus the margin, passing the platform at 14.
        for (var i = 0; i < 90; i++)
        {
            camera.Transform.Position += new Vector3(0f, viewSpeed / 60f, 0f);
            f.Host.Frame();
        }

        Assert.True(platform.ActiveSelf, "the platform itself is never switched");
        // Holder, effect and sparks are nested three deep, so switching only the direct children
        // would leave the lower two unchanged.
        var descendants = new[] { platform.Children[0], platform.Children[0].Children[0], platform.Children[0].Children[0].Children[0] };
        Assert.All(descendants, d => Assert.Equal(shownAfter, d.ActiveSelf));
        // The list holds the platform's own transform first and then its three descendants.
        // Switching has to skip entry 0 to keep the platform itself active.
        Assert.Equal(4, bound.subParticles.Length);
        Assert.Same(platform.Transform, bound.subParticles[0]);
    }

    [Fact]
    public void The_pair_sits_just_outside_the_view_and_travels_with_it()
    {
        using var f = new GameFixture();
        SceneObject camera = null!;
        (ParticlesBound Activator, ParticlesBound DeActivator) bounds = (null!, null!);
        f.Runtime.Assemble(() =>
        {
            camera = ViewRig.MainCamera(f, y: 4f);
            bounds = ParticlesBound.CreatePair(f.Runtime, camera, layer: 12);
        });
        f.Host.Frame();
        // The view reaches 10 units above and below the camera, so at camera height 4 the edges
        // are at 14 and -6, with the margin added outwards.
        Assert.Equal(4f + 10f + ParticlesBound.ViewMargin, bounds.Activator.Transform.Position.Y, 3);
        Assert.Equal(4f - 10f - ParticlesBound.ViewMargin, bounds.DeActivator.Transform.Position.Y, 3);
        Assert.Equal(12, bounds.Activator.SceneObject.Layer);
        Assert.True(bounds.Activator.GetBehaviour<BoxCollider2D>()!.isTrigger);

        // Moving only the camera by 3 must carry the activator along, to 7 + 10 plus the margin.
        camera.Transform.Position += new Vector3(0f, 3f, 0f);
        f.Host.Frame();
        Assert.Equal(7f + 10f + ParticlesBound.ViewMargin, bounds.Activator.Transform.Position.Y, 3);
    }
}
