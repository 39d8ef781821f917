/*
 * Checks the order in which a frame calls behaviours, routines, physics contacts, drawing and
 * scene loads, and how hiding, disabling and destroying change who is called or found. Small
 * probes write to one journal list per test, which is compared entry by entry after RunFrame.
 * Clearing the journal between frames lets each comparison cover one stretch of the run, so a
 * moved Clear changes what is being checked.
 */
using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Start launches the routine in the first frame. The null wait resumes it in the second, after
    /// Update, and the end-of-frame wait resumes it later in that same frame, once drawing is done.
    /// </summary>
    private sealed class RoutineProbe : Behaviour
    {
        public List<string> Journal = null!;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return null;
            Journal.Add("routine:NextFrame");
            yield return Wait.EndOfFrame;
            Journal.Add("routine:EndOfFrame");
        }
    }

    private sealed class DrawProbe : Drawable
    {
        public List<string> Journal = null!;

        internal override void Emit(RenderContext context) => Journal.Add("draw");
    }

    private sealed class ContactProbe : Behaviour
    {
        public List<string> Journal = null!;

        protected override void OnCollisionEnter(Collision collision) => Journal.Add("contact:Enter");
    }

    private sealed class SceneSwitcher : Behaviour
    {
        protected override void LateUpdate()
        {
            // The request is made in LateUpdate of the second frame, yet drawing and the
            // end-of-frame routine still come before the old scene is torn down.
            if (Time.FrameCount == 2) Runtime.Scenes.LoadScene("second");
        }
    }

    [Fact]
    public void One_frame_runs_every_phase_in_the_documented_order()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        // With the step as long as the frame, each of the two frames holds one FixedUpdate;
        // another ratio would change the expected lists.
        runtime.Time.FixedDeltaTime = 1f / 60f;
        runtime.Scenes.Add(new SceneDefinition("first", r =>
        {
            var cam = r.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddBehaviour<Camera>();
            var o = r.CreateObject("probe");
            o.AddProbe(journal, "p");
            o.AddBehaviour<RoutineProbe>().Journal = journal;
            o.AddBehaviour<DrawProbe>().Journal = journal;
            o.AddBehaviour<SceneSwitcher>();

            // A ball resting just above the ground, so the first step brings them together.
            var ground = r.CreateObject("ground");
            ground.AddBehaviour<BoxCollider2D>().size = new Vector2(10f, 1f);
            var ball = r.CreateObject("ball");
            // The ball's bottom is at 1.001 - 0.5 = 0.501 and the ground's top at 0.5, which
            // leaves a gap of 0.001.
            ball.Transform.Position = new Vector3(0f, 1.001f, 0f);
            ball.AddBehaviour<Rigidbody2D>();
            ball.AddBehaviour<CircleCollider2D>().radius = 0.5f;
            ball.AddBehaviour<ContactProbe>().Journal = journal;
        }));
        runtime.Scenes.Add(new SceneDefinition("second", r => r.CreateObject("next").AddProbe(journal, "q")));

        runtime.Scenes.LoadSceneNow("first");
        // Loading at once wakes the scene's behaviours without a frame; Start waits for the first
        // RunFrame.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, journal);
        journal.Clear();

        var draw = new DrawList();
        runtime.RunFrame(1f / 60f, draw);
        // The contact is reported between FixedUpdate and Update, so Update can already act on
        // what the step found.
        Assert.Equal(new[] { "p:Start", "p:FixedUpdate", "contact:Enter", "p:Update", "p:LateUpdate", "draw" }, journal);
        journal.Clear();

        runtime.RunFrame(1f / 60f, draw);
        // Start is gone because it ran in the first frame. The contact still lasts, but
        // ContactProbe listens for Enter alone. The old scene's objects are disabled and destroyed
        // before the new scene's wake, and "q:Start" has to wait for another frame.
        Assert.Equal(new[]
        {
            "p:FixedUpdate", "p:Update", "routine:NextFrame", "p:LateUpdate", "draw", "routine:EndOfFrame",
            "p:OnDisable", "p:OnDestroy", // the scene load at the end of the frame
            "q:Awake", "q:OnEnable",
        }, journal);
        Assert.Equal("second", runtime.Scenes.ActiveScene.Name);
        // Build indexes follow the order of Scenes.Add, from zero.
        Assert.Equal(1, runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Objects_created_during_a_phase_start_before_their_own_first_callbacks()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        var spawner = runtime.CreateObject("spawner").AddBehaviour<Spawner>();
        spawner.Journal = journal;

        runtime.RunFrame(1f / 60f);
        // The child made in Update wakes at once, but runs Start before its first LateUpdate.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:LateUpdate" }, journal);
    }

    /// <summary>
    /// Creates one child, during its first Update; the flag keeps later updates from adding more.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = null!;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            // Under Assemble, AddProbe has set the child's journal and label by the time Awake
            // writes to them. The child misses the Update pass that created it, so "c:Update" is
            // not expected.
            Runtime.Assemble(() => Runtime.CreateObject("child").AddProbe(Journal, "c"));
        }
    }

    [Fact]
    public void Hidden_objects_get_no_callbacks_and_wake_when_shown()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        SceneObject panel = null!;
        runtime.Assemble(() =>
        {
            panel = runtime.CreateObject("panel");
            // The parent is hidden before the child is added, so the child is inactive from its
            // first moment and its Awake is put off.
            panel.SetActive(false);
            runtime.CreateObject("child", panel).AddProbe(journal, "c");
        });
        runtime.RunFrame(1f / 60f);
        Assert.Empty(journal);

        panel.SetActive(true);
        // Showing the panel wakes the child inside the SetActive call, with no frame in between.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, journal);
        Assert.False(runtime.Find("child") is null);

        panel.SetActive(false);
        Assert.Equal("c:OnDisable", journal[^1]);
        Assert.Null(runtime.Find("child"));
    }

    [Fact]
    public void A_disabled_behaviour_skips_frame_callbacks_but_its_object_stays_findable()
    {
        var journal = new List<string>();
        using var runtime = TestEngine.Create();
        Probe probe = null!;
        runtime.Assemble(() => probe = runtime.CreateObject("o").AddProbe(journal, "p"));
        runtime.RunFrame(1f / 60f);
        probe.Enabled = false;
        // Cleared after disabling, so whatever that change writes does not count against the empty
        // journal expected below.
        journal.Clear();
        runtime.RunFrame(1f / 60f);
        Assert.Empty(journal);
        probe.Enabled = true;
        // Enabling again brings OnEnable alone: Awake and Start are not repeated.
        Assert.Equal(new[] { "p:OnEnable" }, journal);
    }

    [Fact]
    public void Finds_are_in_creation_order_and_skip_hidden_and_destroyed_objects()
    {
        using var runtime = TestEngine.Create();
        var a = runtime.CreateObject("a");
        a.Tag = "thorn";
        var b = runtime.CreateObject("b");
        b.Tag = "thorn";
        var c = runtime.CreateObject("c");
        c.Tag = "thorn";
        b.SetActive(false);

        var found = new List<SceneObject>();
        runtime.FindAllWithTag("thorn", found);
        Assert.Equal(new[] { a, c }, found);

        a.Destroy();
        // A destroyed object drops out of searches at once, before a frame has run; its removal
        // from Objects is checked after the next frame.
        Assert.Same(c, runtime.FindWithTag("thorn"));
        runtime.RunFrame(0.01f);
        Assert.True(a.IsDestroyed);
        Assert.DoesNotContain(a, runtime.Objects);
    }
}
