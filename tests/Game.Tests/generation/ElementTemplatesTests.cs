/*
 * Checks the shipped element templates against what the contact handler, the particle bounds and
 * the theming expect of them. xUnit builds the class anew for each test case, so a case gets a
 * fresh runtime with its own loaded content, and Dispose ends that runtime. Some tests only
 * inspect the templates in place; others spawn copies and step the engine with RunFrame to see
 * tinting, playback and removal. The private helpers at the end walk the object tree up or down,
 * and several assertions lean on the order in which they yield objects.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Effects;
using Slingsong.Game.Elements;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// The shipped element templates keep the contract the ball's contact handler
/// and the particle bounds rely on: tags, layers, triggers and behaviours where
/// the handler looks for them, plain bars bound to the themed material, and
/// effects that neither pile up nor show before their time.
/// </summary>
public sealed class ElementTemplatesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime is ready when
    /// LevelContent.Load receives it. The log writes to TextWriter.Null to keep test output quiet.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
    private readonly LevelContent _content;

    public ElementTemplatesTests() => _content = LevelContent.Load(_runtime);

    public void Dispose() => _runtime.Dispose();

    /// <summary>Template, the object inside it the ball touches ("" for the root), its tag, layer, trigger or solid,
    /// and the behaviour the handler finds on it or above it ("" for none).</summary>
    public static TheoryData<string, string, string, int, bool, string> Contacts => new()
    {
        { "Platform_XS", "", "simple", 9, false, "Platform" },
        { "Platform_M", "", "simple", 9, false, "Platform" },
        { "Platform_XL", "", "simple", 9, false, "Platform" },
        { "P_Jump", "", "jumper", 0, true, "Jumper" },
        { "P_Jump_X", "", "jumperx", 0, true, "Jumper" },
        { "P_Shield", "", "shield", 0, true, "Jumper" },
        { "Thorn_Under_L", "", "simple", 9, false, "Platform" },
        { "Thorn_Under_L", "Spikes", "thorn", 11, false, "" },
        { "Thorn_Ends_L", "CapLeft", "thorn", 11, false, "" },
        { "Thorn_Ends_L", "CapRight", "thorn", 11, false, "" },
        { "Thorn_Bar_M", "", "thorn", 11, false, "" },
        { "Thorn_Bar_L", "", "thorn", 11, false, "" },
        { "ThornX_Mine", "", "thornX", 11, true, "" },
        { "Mine_Platform_Right", "ThornX_Mine", "thornX", 11, true, "" },
        { "WallTrap_Right", "", "thorn", 12, false, "" },
        { "WallTrap_Left", "", "thorn", 12, false, "" },
        { "Hammer_M", "Ground", "hammer", 9, true, "HammerGround" },
        { "Diamond", "", "diamond", 0, true, "Diamod" },
        { "Electric", "", "electric", 0, true, "" },
        { "Poison", "", "poison", 0, true, "" },
        { "SuperNote", "", "supernote", 0, true, "SuperNote" },
        { "Platform_Electric", "Electric", "electric", 0, true, "" },
        { "Platform_Poison", "Poison", "poison", 0, true, "" },
        { "Platform_SuperNote", "SuperNote", "supernote", 0, true, "SuperNote" },
        { "Platform_SuperNote", "Bar", "simple", 9, false, "Platform" },
        { "Platform_Slide", "", "simple", 9, false, "MovablePlatform" },
        { "Platform_Lift", "Car", "simple", 9, false, "RouteFollow" },
        { "Platform_Spin", "", "simple", 9, false, "Rotate" },
        { "EndPlatform", "", "end", 9, false, "EndPlatform" },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_ball_finds_each_element_by_tag_layer_and_collider(string template, string path, string tag, int layer, bool trigger, string behaviour)
    {
        // The path is relative to the template root, and an empty one means the root itself. A
        // wrong path ends at the NotNull check below, before any property is read.
        var root = _content.Templates[template];
        var touched = path.Length == 0 ? root : root.Find(path);
        Assert.NotNull(touched);

        Assert.Equal(tag, touched.Tag);
        Assert.Equal(layer, touched.Layer);
        // The handler reads the tag of the object whose collider it touched.
        var collider = touched.GetBehaviour<Collider2D>();
        Assert.NotNull(collider);
        Assert.True(collider.Enabled);
        Assert.Equal(trigger, collider.isTrigger);
        // The name may belong to a base class or to a behaviour on a parent. An empty name skips
        // the check, so such a row says nothing about which behaviours are there.
        if (behaviour.Length > 0) Assert.Contains(behaviour, BehavioursFromHereUp(touched));
    }

    [Theory]
    [InlineData("P_Jump")]
    [InlineData("P_Jump_X")]
    [InlineData("P_Shield")]
    public void Row_pads_throw_straight_up_and_keep_their_extra_collider_off_until_a_throw(string template)
    {
        var pad = _content.Templates[template].GetBehaviour<Jumper>()!;

        // The jump direction is a transform of its own whose object must also carry a JumpVector.
        // With no next platform set, the pad has no target to aim at and its up axis gives the
        // throw.
        Assert.NotNull(pad.jumpVector);
        Assert.NotNull(pad.jumpVector.SceneObject.GetBehaviour<JumpVector>());
        Assert.Null(pad.nextPlatformForJump);
        var up = pad.jumpVector.Up;
        // Compared to four decimals, because an axis derived from a rotation can carry rounding
        // error.
        Assert.Equal(0f, up.X, 4);
        Assert.Equal(1f, up.Y, 4);
        Assert.NotNull(pad.hitParticle);
        Assert.False(pad.hitParticle.playOnAwake);
        Assert.NotNull(pad.collider);
        // The pad is still touched through its trigger collider, which the contact table requires
        // to be enabled; this one is the second collider and has to start disabled.
        Assert.False(pad.collider.Enabled);
        // Not on a layer a waiver or a shield passes: it must catch a ball still in its waiver.
        Assert.DoesNotContain(pad.collider.SceneObject.Layer, new[] { 9, 11, 12 });
    }

    [Fact]
    public void Every_plain_bar_spawns_tinted_by_this_engines_themed_ground_material()
    {
        // The material is asked for by runtime and compared by reference below, so an
        // equal-looking material from elsewhere would fail.
        var ground = ColorManager.GroundMaterial(_runtime);
        // Templates without a "simple" object are dropped first, so only those that hold a bar are
        // spawned. The tag is then filtered again because a copy also brings its other parts.
        var holders = AllTemplates().Where(t => SelfAndDescendants(t).Any(o => o.Tag == "simple")).ToList();
        var bars = holders.SelectMany(t => SelfAndDescendants(_runtime.Spawn(t, Vector3.Zero, Quaternion.Identity)))
            .Where(o => o.Tag == "simple").ToList();

        // Assert.All passes on an empty list, so this count keeps the next check from succeeding
        // with no bars to look at.
        Assert.True(bars.Count > 10);
        // A bar without a MaterialTint yields null here and fails the comparison instead of
        // throwing.
        Assert.All(bars, o => Assert.Same(ground, o.GetBehaviour<MaterialTint>()?.material));
    }

    [Fact]
    public void A_theme_painted_after_loading_recolours_spawned_platforms_of_every_kind()
    {
        var copies = new[] { "Platform_M", "Thorn_Under_L", "Platform_Slide", "Platform_Electric" }
            .Select(n => _runtime.Spawn(_content.Templates[n], Vector3.Zero, Quaternion.Identity)).ToList();
        // One frame runs before the repaint, so the copies are already live under the old colour.
        // The frame after the change must then carry the new colour to them, which a tint read
        // only at spawn would not do.
        _runtime.RunFrame(1f / 60f);

        ColorManager.GroundMaterial(_runtime).color = Color.FromHex("#24475E");
        _runtime.RunFrame(1f / 60f);

        foreach (var copy in copies)
        {
            // The root comes first in the walk, so Platform_M, which has the tag itself, is its
            // own bar, while other templates may hold theirs deeper. First throws if a template
            // has no bar.
            var bar = SelfAndDescendants(copy).First(o => o.Tag == "simple");
            Assert.Equal(Color.FromHex("#24475E"), bar.GetBehaviour<SpriteRenderer>()!.color);
        }
    }

    [Fact]
    public void Every_particle_holder_sits_under_a_collider_the_particle_bounds_meet()
    {
        // The bounds switch everything under the objects they meet (layers 9, 11 and 12); a
        // holder elsewhere would stay dark once the first bound has switched it off.
        var holders = AllTemplates().SelectMany(t => SelfAndDescendants(t)).Where(o => o.Tag == ParticlesBound.ParticleHolderTag).ToList();

        // Guards the check below, which would pass without looking at anything if no object had
        // the holder tag.
        Assert.NotEmpty(holders);
        Assert.All(holders, h =>
        {
            // Ancestors starts at the parent, so a collider on the holder itself does not count.
            // One suitable collider anywhere above is enough.
            Assert.NotNull(Ancestors(h).FirstOrDefault(MetByBounds));
            Assert.NotEmpty(h.Children);
        });
    }

    /// <summary>
    /// SelfAndDescendants yields the met object first, so Skip(1) leaves it out and checks only
    /// what lies below. ActiveSelf is the object's own switch, so a hidden child is reported by its
    /// own name, not through a hidden parent.
    /// </summary>
    [Fact]
    public void Nothing_hidden_lies_under_a_collider_the_particle_bounds_meet()
    {
        // A bound shows every object under what it meets: a hidden strike or burst there would go off early.
        foreach (var met in AllTemplates().SelectMany(t => SelfAndDescendants(t)).Where(MetByBounds))
            Assert.All(SelfAndDescendants(met).Skip(1), o => Assert.True(o.ActiveSelf, $"{o.Name} under {met.Name} is hidden"));
    }

    [Fact]
    public void One_shot_effects_wait_for_their_moment_or_remove_themselves()
    {
        foreach (var template in AllTemplates())
        {
            foreach (var o in SelfAndDescendants(template))
            {
                // Objects without a particle system are passed over; the rest must meet the buffer
                // limit whether they loop or not.
                var p = o.GetBehaviour<ParticleSystem>();
                if (p is null) continue;
                // Every effect keeps its own particle buffer, so it stays small.
                Assert.InRange(p.maxParticles, 1, 32);
                // Looping effects are meant to keep running, so the rule about waiting or removal
                // applies only to one-shots.
                if (p.loop) continue;
                // Either is enough: the effect does not start by itself, or its object is switched
                // off. A burst with playOnAwake set on an active object does not wait and must
                // clean up after itself.
                var waits = !p.playOnAwake || !o.ActiveSelf;
                // A ParticleAutoKill on the same object or a stop action other than None counts as
                // cleaning up.
                var cleansUp = o.GetBehaviour<ParticleAutoKill>() is not null || p.stopAction != ParticleStopAction.None;
                Assert.True(waits || cleansUp, $"{template.Name}/{o.Name} plays once on spawn and is never removed");
            }
        }
    }

    [Theory]
    [InlineData("Fx_ElectricBurst")]
    [InlineData("Fx_PoisonBurst")]
    [InlineData("Fx_DiamondBurst")]
    public void A_spawned_pickup_burst_plays_and_is_gone_after_its_longest_life(string template)
    {
        var burst = _runtime.Spawn(_content.Templates[template], Vector3.Zero, Quaternion.Identity);
        var effect = burst.GetBehaviour<ParticleSystem>()!;
        _runtime.RunFrame(1f / 60f);
        // Particles must exist after the first frame; otherwise a burst that showed nothing and
        // then vanished would pass the final check.
        Assert.True(effect.particleCount > 0);

        // The last particle may be born as the duration ends and then live for the longest
        // lifetime, so the two are added. With a duration of 0.5 and a longest lifetime of 0.7 the
        // effect needs 1.2 seconds, and the loop runs to about 1.4, leaving some 12 frames for the
        // removal.
        var life = effect.duration + effect.startLifetime.Max;
        for (var t = 0f; t < life + 0.2f; t += 1f / 60f) _runtime.RunFrame(1f / 60f);

        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void Lifts_move_only_up_and_down_about_their_row_so_they_stay_inside_the_view()
    {
        var lift = _content.Templates["Platform_Lift"];
        var follow = lift.Find("Car")!.GetBehaviour<RouteFollow>()!;

        Assert.Equal(2, follow.routes.Length);
        foreach (var route in follow.routes)
        {
            // IsUnder also counts the car itself, so neither the car nor anything below it may
            // hold a route.
            Assert.False(IsUnder(route.SceneObject, follow.SceneObject), "a route under the car would move with it");
            Assert.All(route.SceneObject.Children, p => Assert.Equal(0f, p.Transform.LocalPosition.X));
            // The limits apply to the points relative to their route object, which keeps the swing
            // within 1.5 units either way.
            Assert.All(route.SceneObject.Children, p => Assert.InRange(p.Transform.LocalPosition.Y, -1.5f, 1.5f));
        }
        // Each route ends where the next begins.
        Assert.Equal(follow.routes[0].SceneObject.Children[3].Transform.LocalPosition, follow.routes[1].SceneObject.Children[0].Transform.LocalPosition);
        // With the check above this closes the circle: point 3 of route 0 is point 0 of route 1,
        // and point 3 of route 1 is point 0 of route 0, so the car can repeat both without a jump.
        Assert.Equal(follow.routes[1].SceneObject.Children[3].Transform.LocalPosition, follow.routes[0].SceneObject.Children[0].Transform.LocalPosition);
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration looks the templates up by name again.
    /// </summary>
    private IEnumerable<SceneObject> AllTemplates() => _content.Templates.Names.Select(_content.Templates.Get);

    /// <summary>
    /// The property pattern also rejects a missing collider. Thorn_Bar_M on layer 11 with an
    /// enabled collider is met; Diamond on layer 0 is not, whatever its collider.
    /// </summary>
    private static bool MetByBounds(SceneObject o) =>
        o.Layer is 9 or 11 or 12 && o.GetBehaviour<Collider2D>() is { Enabled: true };

    /// <summary>
    /// Yields class names from the object upwards, and for each behaviour its base classes too,
    /// stopping before Behaviour. A subclass of Platform therefore satisfies a row that asks for
    /// "Platform".
    /// </summary>
    private static IEnumerable<string> BehavioursFromHereUp(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            foreach (var b in p.Behaviours)
                for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
                    yield return t.Name;
    }

    /// <summary>
    /// Nearest parent first, without the object itself.
    /// </summary>
    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent) yield return p;
    }

    private static bool IsUnder(SceneObject o, SceneObject root) => o == root || Ancestors(o).Contains(root);

    /// <summary>
    /// Parents come before their children, and callers rely on that: Skip(1) drops the root and
    /// First prefers it. The walk is lazy, so the tree should not change while it is being read.
    /// LevelColumnRig uses it too.
    /// </summary>
    internal static IEnumerable<SceneObject> SelfAndDescendants(SceneObject root)
    {
        yield return root;
        foreach (var c in root.Children)
            foreach (var d in SelfAndDescendants(c))
                yield return d;
    }
}
