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

        protected override void OnCollisionEnter(Collision collision) => Journal.Add($"{Label}:Enter");

        protected override void OnCollisionStay(Collision collision) => Journal.Add($"{Label}:Stay");
    }

    private sealed class Deaf : Behaviour
    {
    }

    /// <summary>A ball just above the ground, its collider on a child of the object with its body.</summary>
    private static (Runtime Runtime, SceneObject Ball, SceneObject Shape, SceneObject Ground) Scene()
    {
        var runtime = TestEngine.Create();
        runtime.Time.FixedDeltaTime = 1f / 60f;
        var ground = runtime.CreateObject("ground");
        ground.AddBehaviour<BoxCollider2D>().size = new Vector2(10f, 1f);
        var ball = runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 1.001f, 0f);
        ball.AddBehaviour<Rigidbody2D>();
        var shape = runtime.CreateObject("shape");
        shape.SetParent(ball, worldPositionStays: false);
        shape.AddBehaviour<CircleCollider2D>().radius = 0.5f;
        shape.AddBehaviour<Deaf>();
        return (runtime, ball, shape, ground);
    }

    private static Listener Listen(SceneObject o, List<string> journal, string label)
    {
        var listener = o.AddBehaviour<Listener>();
        listener.Journal = journal;
        listener.Label = label;
        return listener;
    }

    [Fact]
    public void The_body_hears_a_collider_whose_own_object_does_not_listen()
    {
        var journal = new List<string>();
        var (runtime, ball, _, _) = Scene();
        using var _runtime = runtime;
        Listen(ball, journal, "ball");

        var draw = new DrawList();
        runtime.RunFrame(1f / 60f, draw);
        runtime.RunFrame(1f / 60f, draw);

        Assert.Equal(["ball:Enter", "ball:Stay"], journal);
    }

    [Fact]
    public void A_listener_added_while_a_contact_lasts_hears_it_from_the_next_step()
    {
        var journal = new List<string>();
        var (runtime, ball, shape, ground) = Scene();
        using var _runtime = runtime;
        Listen(shape, journal, "shape");

        var draw = new DrawList();
        runtime.RunFrame(1f / 60f, draw);
        Listen(ground, journal, "ground");
        runtime.RunFrame(1f / 60f, draw);

        Assert.Equal(["shape:Enter", "ground:Stay", "shape:Stay"], journal);
    }

    [Fact]
    public void A_hidden_collider_object_keeps_its_body_from_hearing()
    {
        var journal = new List<string>();
        var (runtime, ball, shape, _) = Scene();
        using var _runtime = runtime;
        Listen(ball, journal, "ball");
        var draw = new DrawList();
        runtime.RunFrame(1f / 60f, draw);

        shape.SetActive(false);
        runtime.RunFrame(1f / 60f, draw);

        Assert.Equal(["ball:Enter"], journal);
    }
}
