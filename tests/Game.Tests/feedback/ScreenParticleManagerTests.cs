/*
 * Checks the manager of the full-screen effects: poison along both side edges and the super note
 * effect above the view. At the start it finds the particle systems on its two poison objects,
 * moves those objects to the edges and stops the effects; after that they play only when turned
 * on. Some tests wire up a manager by hand to control the starting state, and the others use
 * Create, through Shipped, to check the effects as the game builds them.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

public sealed class ScreenParticleManagerTests
{
    private static (ScreenParticleManager Manager, SceneObject Camera) Shipped(GameFixture f, float cameraY = 0f)
    {
        ScreenParticleManager manager = null!;
        SceneObject camera = null!;
        f.Runtime.Assemble(() =>
        {
            camera = ViewRig.MainCamera(f, cameraY);
            manager = ScreenParticleManager.Create(f.Runtime, camera);
        });
        // The first frame runs the manager's start, which fills particleRight and particleLeft.
        // Before it, the tests could not use them.
        f.Host.Frame();
        return (manager, camera);
    }

    [Fact]
    public void The_poison_effects_go_to_the_two_edges_of_the_view_keeping_their_height()
    {
        using var f = new GameFixture();
        ScreenParticleManager manager = null!;
        SceneObject right = null!, left = null!;
        f.Runtime.Assemble(() =>
        {
            ViewRig.MainCamera(f);
            right = f.Runtime.CreateObject("right");
            // Both objects start with x and z values that must be replaced, while the heights 3
            // and -2 must survive.
            right.Transform.Position = new Vector3(0f, 3f, -4f);
            right.AddBehaviour<ParticleSystem>();
            left = f.Runtime.CreateObject("left");
            left.Transform.Position = new Vector3(1f, -2f, 5f);
            left.AddBehaviour<ParticleSystem>();
            manager = f.Runtime.CreateObject("ScreenParticleManager").AddBehaviour<ScreenParticleManager>();
            manager.poisonParticleRight = right;
            manager.poisonParticleLeft = left;
        });
        f.Host.Frame();

        // cameraX is the half width of the view. The right effect goes to plus that value and the
        // left one to minus it, both with z set to 0.
        Assert.Equal(ViewRig.HalfWidth, manager.cameraX, 4);
        Assert.Equal(new Vector3(ViewRig.HalfWidth, 3f, 0f), right.Transform.Position);
        Assert.Equal(new Vector3(-ViewRig.HalfWidth, -2f, 0f), left.Transform.Position);
        // The manager looks up the systems itself; the test assigned only the objects.
        Assert.Same(right.GetBehaviour<ParticleSystem>(), manager.particleRight);
        Assert.Same(left.GetBehaviour<ParticleSystem>(), manager.particleLeft);
    }

    [Fact]
    public void Every_effect_is_stopped_when_the_level_starts_even_one_that_plays_by_itself()
    {
        using var f = new GameFixture();
        ScreenParticleManager manager = null!;
        f.Runtime.Assemble(() =>
        {
            ViewRig.MainCamera(f);
            manager = f.Runtime.CreateObject("ScreenParticleManager").AddBehaviour<ScreenParticleManager>();
            manager.poisonParticleRight = f.Runtime.CreateObject("right");
            // playOnAwake would start the effect without any request, so the manager's stop has to
            // win over it.
            manager.poisonParticleRight.AddBehaviour<ParticleSystem>().playOnAwake = true;
            manager.poisonParticleLeft = f.Runtime.CreateObject("left");
            manager.poisonParticleLeft.AddBehaviour<ParticleSystem>().playOnAwake = true;
            manager.superNoteParticle = f.Runtime.CreateObject("super").AddBehaviour<ParticleSystem>();
        });
        f.Host.Frames(20);
        Assert.False(manager.particleRight!.isPlaying);
        Assert.False(manager.particleLeft!.isPlaying);
        Assert.False(manager.superNoteParticle!.isPlaying);
        // The counts are checked as well, since an effect that was stopped late could leave
        // particles on the screen.
        Assert.Equal(0, manager.particleRight.particleCount + manager.particleLeft.particleCount + manager.superNoteParticle.particleCount);
    }

    [Fact]
    public void Poison_turns_both_edge_effects_on_together_and_off_together()
    {
        using var f = new GameFixture();
        var (manager, _) = Shipped(f);

        manager.TurnOnPoisonParticles();
        // 30 frames are half a second, enough for both effects to have emitted something.
        f.Host.Frames(30);
        Assert.True(manager.particleRight!.isPlaying && manager.particleLeft!.isPlaying);
        Assert.True(manager.particleRight.particleCount > 0 && manager.particleLeft.particleCount > 0);
        Assert.False(manager.superNoteParticle!.isPlaying);

        manager.TurnOffPoisonParticles();
        f.Host.Frame();
        // Emission has ended one frame after the request. The particle counts are checked only
        // after 3 more seconds, which gives particles already in the air time to run out.
        Assert.False(manager.particleRight.isEmitting || manager.particleLeft.isEmitting);
        f.Host.RunRealSeconds(3f);
        Assert.Equal(0, manager.particleRight.particleCount + manager.particleLeft.particleCount);
    }

    [Fact]
    public void The_super_note_effect_plays_with_its_sparkles_and_stops_on_request()
    {
        using var f = new GameFixture();
        var (manager, _) = Shipped(f);
        // The sparkles are a separate particle system on the first child, so turning the parent on
        // and off has to reach the child too.
        var sparkles = manager.superNoteParticle!.SceneObject.Children[0].GetBehaviour<ParticleSystem>()!;

        manager.TurnOnSuperNoteParticles();
        f.Host.Frames(30);
        Assert.True(manager.superNoteParticle.isPlaying && sparkles.isPlaying);
        Assert.True(manager.superNoteParticle.particleCount > 0);
        // Super note and poison are switched independently; the poison test checks the same thing
        // the other way round.
        Assert.False(manager.particleRight!.isPlaying);

        manager.TurnOffSuperNoteParticles();
        f.Host.Frame();
        Assert.False(manager.superNoteParticle.isEmitting || sparkles.isEmitting);
    }

    [Fact]
    public void The_shipped_effects_travel_with_the_view()
    {
        using var f = new GameFixture();
        var (manager, camera) = Shipped(f, cameraY: 5f);
        Assert.Equal(5f, manager.poisonParticleRight!.Transform.Position.Y, 3);
        camera.Transform.Position += new Vector3(0f, 8f, 0f);
        // No frame runs after the camera moves, so the effects must follow through their place
        // under the camera and not through a per-frame update: 5 + 8 = 13.
        Assert.Equal(13f, manager.poisonParticleLeft!.Transform.Position.Y, 3);
        // The super note effect sits 10.6 above the camera's centre and keeps that offset as the
        // view moves.
        Assert.Equal(13f + 10.6f, manager.superNoteParticle!.Transform.Position.Y, 3);
        Assert.Empty(f.ErrorsAndWarnings);
    }
}
