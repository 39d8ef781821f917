/*
 * Checks scene loading and the copying of templates. The loading tests use WithScenes, whose
 * scenes each hold one probe, and follow what is destroyed, kept or logged around the end of a
 * frame. The spawning tests build a template, spawn it and compare references, placement and
 * callbacks of the copy with those of the template.
 */
using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    /// <summary>
    /// The list order sets the build indexes: splash is 0, level 2 and shop 4. No scene is loaded
    /// yet, so each test picks its own first one.
    /// </summary>
    private static Runtime WithScenes(List<string> journal)
    {
        var runtime = TestEngine.Create();
        foreach (var name in new[] { "splash", "consent", "level", "setting", "shop" })
            runtime.Scenes.Add(new SceneDefinition(name, r => r.CreateObject(name + "-root").AddProbe(journal, name)));
        return runtime;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var journal = new List<string>();
        using var runtime = WithScenes(journal);
        runtime.Scenes.LoadSceneNow(0);

        SceneObject keeper = null!;
        runtime.Assemble(() =>
        {
            keeper = runtime.CreateObject("music");
            keeper.AddBehaviour<Counter>();
            runtime.CreateObject("child", keeper);
        });
        // Keeping the parent is enough: its child is still found after the load, though it was not
        // named here.
        runtime.KeepAlive(keeper);

        runtime.Scenes.LoadScene("level");
        Assert.Equal("splash", runtime.Scenes.ActiveScene.Name); // not yet
        // This frame still runs under "splash"; the swap comes at its end.
        runtime.RunFrame(1f / 60f);

        Assert.Equal("level", runtime.Scenes.ActiveScene.Name);
        Assert.Equal(2, runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Null(runtime.Find("splash-root"));
        Assert.NotNull(runtime.Find("level-root"));
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(runtime.Find("child"));
        Assert.Contains("splash:OnDestroy", journal);

        runtime.RunFrame(1f / 60f);
        // One Update came before the swap and one after it, so the survivor kept its state and its
        // place in the frame loop.
        Assert.Equal(2, keeper.GetBehaviour<Counter>()!.Frames);
    }

    /// <summary>
    /// The list has five scenes with indexes 0 to 4, so these are the nearest values outside it on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_load_of_a_scene_not_in_the_build_list_is_logged_and_ignored(int index)
    {
        var journal = new List<string>();
        using var runtime = WithScenes(journal);
        runtime.Scenes.LoadSceneNow(2);
        runtime.Scenes.LoadScene(index);
        runtime.Scenes.LoadScene("nowhere");
        runtime.RunFrame(0.016f);
        Assert.Equal("level", runtime.Scenes.ActiveScene.Name);
        // One error for the bad index and one for the unknown name; the valid load adds none.
        Assert.Equal(2, runtime.Log.Recent.Count(l => l.Level == Slingsong.Engine.Diagnostics.LogLevel.Error));
    }

    /// <summary>
    /// Has a field for each kind of reference the copy must handle: into the tree, out of it, in an
    /// array, in a list, and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? inside;
        public Transform? insideTransform;
        public Holder? sibling;
        public SceneObject? outside;
        public SceneObject[] many = [];
        public List<Holder> list = new();
        public float speed;
    }

    [Fact]
    public void Spawning_copies_the_tree_and_points_inner_references_at_the_copy()
    {
        using var runtime = TestEngine.Create();
        var outside = runtime.CreateObject("outside");
        var template = runtime.CreateTemplate("platform");
        template.Tag = "simple";
        template.Layer = 9;
        var arm = runtime.CreateTemplate("arm", template);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var h = template.AddBehaviour<Holder>();
        var h2 = arm.AddBehaviour<Holder>();
        h.inside = arm;
        h.insideTransform = arm.Transform;
        h.sibling = h2;
        h.outside = outside;
        // Mixes an inner and an outer object, so the copy has to decide for each element and not
        // for the array as a whole.
        h.many = [arm, outside];
        h.list = [h2];
        h.speed = 3.5f;

        var copy = runtime.Spawn(template, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        var ch = copy.GetBehaviour<Holder>()!;
        var copyArm = copy.Find("arm")!;

        Assert.False(copy.IsTemplate);
        Assert.Equal("simple", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Same(copyArm, ch.inside);
        Assert.Same(copyArm.Transform, ch.insideTransform);
        Assert.Same(copyArm.GetBehaviour<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.Equal(new[] { copyArm, outside }, ch.many);
        // The array itself must be new; if it were shared, pointing its elements at the copy would
        // change the template too.
        Assert.NotSame(h.many, ch.many);
        Assert.Same(copyArm.GetBehaviour<Holder>(), ch.list[0]);
        Assert.Equal(3.5f, ch.speed);
        // The arm's local offset (1, 0, 0) is added to the spawn position (0, 10, 0).
        Assert.Equal(new Vector3(1f, 10f, 0f), copyArm.Transform.Position);

        // The template is untouched.
        Assert.Same(arm, h.inside);
        Assert.Single(h.list, h2);
    }

    [Fact]
    public void Spawning_under_a_parent_places_the_copy_in_world_space()
    {
        using var runtime = TestEngine.Create();
        var holder = runtime.CreateObject("Platforms Holder");
        holder.Transform.Position = new Vector3(2f, 0f, 0f);
        var template = runtime.CreateTemplate("p");
        var copy = runtime.Spawn(template, new Vector3(3f, 4f, 0f), Rotations.AboutZ(30f), holder);
        Assert.Same(holder, copy.Parent);
        // The given position is in world space: with the parent at x = 2, a world x of 3 becomes a
        // local x of 1.
        Assert.Equal(new Vector3(1f, 4f, 0f), copy.Transform.LocalPosition);
        Assert.Equal(30f, copy.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Spawning_as_a_child_keeps_the_template_local_placement()
    {
        using var runtime = TestEngine.Create();
        var ball = runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(5f, 7f, 0f);
        var skin = runtime.CreateTemplate("skin");
        skin.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // Without a position, the template's local offset is kept under the new parent, so the
        // copy's height is 7 + 0.1 = 7.1.
        var copy = runtime.Spawn(skin, ball);
        Assert.Same(ball, copy.Parent);
        Assert.Equal(new Vector3(5f, 7.1f, 0f), copy.Transform.Position);
    }

    [Fact]
    public void Template_callbacks_never_run_and_copies_wake_once()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        var template = runtime.CreateTemplate("t");
        template.AddProbe(journal, "t");
        runtime.RunFrame(0.02f);
        Assert.Empty(journal);
        runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        runtime.RunFrame(0.02f);
        // The copy writes to the same journal as the template, so spawning must carry this string
        // list over by reference, whereas Holder's list of behaviours gets its own copy.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable", "t:Start", "t:FixedUpdate", "t:Update", "t:LateUpdate" }, journal);
    }
}
