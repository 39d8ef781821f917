/*
 * Builds a small physics scene, runs it frame by frame and compares the callbacks that listeners
 * heard with an exact list. Each test makes its own Rig, attaches listeners through Listen and
 * advances with Frame. All listeners of a rig write to its one journal, so the comparisons check
 * the order between objects as well as which callbacks came.
 */
using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Core;

/// <summary>Who hears a contact: the behaviours of the collider's object and of its body's object that listen for it.</summary>
public sealed class ContactDispatchTests
{
    private sealed class Listener : Behaviour
    {
        public List<string> Journal = null!;
        public string Label = "";

        /// <summary>
        /// Enter and Stay are the callbacks recorded here; the end of a contact would leave no
        /// trace in the journal.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Journal.Add($"{Label}:Enter");

        protected override void OnCollisionStay(Collision collision) => Journal.Add($"{Label}:Stay");
    }

    private sealed class Deaf : Behaviour
    {
    }

    /// <summary>A ball just above the ground, its collider on a child of the object with its body, and a
    /// journal of what each listener heard.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly DrawList _draw = new();

        public Rig()
        {
            Runtime = TestEngine.Create();
            // A physics step is as long as the frame that Frame runs, so two frames mean two
            // steps: one for Enter, one for Stay.
            Runtime.Time.FixedDeltaTime = 1f / 60f;
            Ground = Runtime.CreateObject("ground");
            Ground.AddBehaviour<BoxCollider2D>().size = new Vector2(10f, 1f);
            Ball = Runtime.CreateObject("ball");
            // The circle's lowest point is at 1.001 - 0.5 = 0.501, just above the ground's top at
            // 0.5, so the first step is enough to make contact.
            Ball.Transform.Position = new Vector3(0f, 1.001f, 0f);
            Ball.AddBehaviour<Rigidbody2D>();
            Shape = Runtime.CreateObject("shape");
            Shape.SetParent(Ball, worldPositionStays: false);
            Shape.AddBehaviour<CircleCollider2D>().radius = 0.5f;
            Shape.AddBehaviour<Deaf>();
        }

        public Runtime Runtime { get; }
        public SceneObject Ball { get; }
        public SceneObject Shape { get; }
        public SceneObject Ground { get; }
        public List<string> Journal { get; } = [];

        public void Listen(SceneObject o, string label)
        {
            var listener = o.AddBehaviour<Listener>();
            listener.Journal = Journal;
            listener.Label = label;
        }

        public void Frame() => Runtime.RunFrame(1f / 60f, _draw);

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void The_body_hears_a_collider_whose_own_object_does_not_listen()
    {
        using var rig = new Rig();
        rig.Listen(rig.Ball, "ball");

        rig.Frame();
        rig.Frame();

        Assert.Equal(["ball:Enter", "ball:Stay"], rig.Journal);
    }

    [Fact]
    public void A_listener_added_while_a_contact_lasts_hears_it_from_the_next_step()
    {
        using var rig = new Rig();
        rig.Listen(rig.Shape, "shape");

        rig.Frame();
        rig.Listen(rig.Ground, "ground");
        rig.Frame();

        // The ground joined after Enter had gone out, so its first entry is Stay.
        Assert.Equal(["shape:Enter", "ground:Stay", "shape:Stay"], rig.Journal);
    }

    [Fact]
    public void A_hidden_collider_object_keeps_its_body_from_hearing()
    {
        using var rig = new Rig();
        rig.Listen(rig.Ball, "ball");
        rig.Frame();

        rig.Shape.SetActive(false);
        rig.Frame();

        Assert.Equal(["ball:Enter"], rig.Journal);
    }
}
