using System.Numerics;
using Slingsong.Engine.Physics;

namespace Slingsong.Engine.Tests.Physics;

/// <summary>A world on its own layer matrix that steps at 60 Hz and keeps every event with the step it came in.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public const float BallRadius = 0.25f;

    public PhysicsRig()
    {
        World = new PhysicsWorld(Layers);
    }

    public LayerMatrix Layers { get; } = new();

    public PhysicsWorld World { get; }

    public List<(int Step, ContactEvent Event)> Log { get; } = [];

    public int Steps { get; private set; }

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on x = 0.</summary>
    public PhysicsCollider Platform(float top, float width = 10f, float thickness = 1f, ColliderOptions? options = null, BodyKind kind = BodyKind.Static)
    {
        PhysicsBody body = World.CreateBody(kind, new Vector2(0f, top - (thickness / 2f)), 0f, owner: "platform");
        return body.AddBox(new Vector2(width, thickness), Vector2.Zero, 0f, options ?? new ColliderOptions());
    }

    public PhysicsCollider Ball(Vector2 position, ColliderOptions? options = null)
    {
        PhysicsBody body = World.CreateBody(BodyKind.Dynamic, position, 0f, owner: "ball");
        return body.AddCircle(BallRadius, Vector2.Zero, options ?? new ColliderOptions());
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(Dt);
            Steps++;
            foreach (ContactEvent e in World.Events)
            {
                Log.Add((Steps, e));
            }
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds after a step; fails the test after <paramref name="maxSteps"/>.</summary>
    public void StepUntil(Func<bool> done, int maxSteps = 600)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            Step();
            if (done())
            {
                return;
            }
        }

        Assert.Fail($"The condition did not hold within {maxSteps} steps.");
    }

    /// <summary>The events of the pair (either order), seen from <paramref name="self"/>'s side.</summary>
    public List<(int Step, ContactEvent Event)> Between(PhysicsCollider self, PhysicsCollider other)
    {
        var found = new List<(int, ContactEvent)>();
        foreach ((int step, ContactEvent e) in Log)
        {
            if (ReferenceEquals(e.A, self) && ReferenceEquals(e.B, other))
            {
                found.Add((step, e));
            }
            else if (ReferenceEquals(e.B, self) && ReferenceEquals(e.A, other))
            {
                found.Add((step, e.Swapped()));
            }
        }

        return found;
    }

    /// <summary>The phases of the pair with runs of Stay folded into one, e.g. Begin, Stay, End.</summary>
    public List<ContactPhase> Phases(PhysicsCollider self, PhysicsCollider other)
    {
        var phases = new List<ContactPhase>();
        foreach ((_, ContactEvent e) in Between(self, other))
        {
            if (e.Phase != ContactPhase.Stay || phases.Count == 0 || phases[^1] != ContactPhase.Stay)
            {
                phases.Add(e.Phase);
            }
        }

        return phases;
    }

    public bool Has(PhysicsCollider self, PhysicsCollider other, ContactPhase phase) =>
        Between(self, other).Exists(x => x.Event.Phase == phase);

    public void Dispose() => World.Dispose();
}
