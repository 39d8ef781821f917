using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The screen-wide effects of the ball's power-up states: a super-note effect
/// and a pair of poison effects at the left and right edges of the view. All
/// three are stopped when the level starts and run only while their state is on.
/// </summary>
public sealed partial class ScreenParticleManager : Behaviour
{
    public SceneObject? poisonParticleRight;
    public SceneObject? poisonParticleLeft;
    public ParticleSystem? superNoteParticle;

    /// <summary>The effects of the two poison objects, fetched at the start.</summary>
    public ParticleSystem? particleRight;
    public ParticleSystem? particleLeft;

    /// <summary>Half the view's width in world units, for a view centred on x = 0.</summary>
    public float cameraX;

    protected override void Start()
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            Runtime.Log.Warning("ScreenParticleManager: there is no main camera, so the poison effects stay where they were placed");
        }
        else
        {
            cameraX = -camera.ViewportToWorldPoint(Vector3.Zero).X;
            PlaceAtX(poisonParticleRight, cameraX);
            PlaceAtX(poisonParticleLeft, -cameraX);
        }

        particleRight = poisonParticleRight?.GetBehaviourInChildren<ParticleSystem>(includeHidden: true);
        particleLeft = poisonParticleLeft?.GetBehaviourInChildren<ParticleSystem>(includeHidden: true);
        particleRight?.Stop();
        particleLeft?.Stop();
        superNoteParticle?.Stop();
    }

    public void TurnOnSuperNoteParticles() => superNoteParticle?.Play();

    public void TurnOffSuperNoteParticles() => superNoteParticle?.Stop();

    public void TurnOnPoisonParticles()
    {
        particleRight?.Play();
        particleLeft?.Play();
    }

    public void TurnOffPoisonParticles()
    {
        particleRight?.Stop();
        particleLeft?.Stop();
    }

    private static void PlaceAtX(SceneObject? o, float x)
    {
        if (o is null) return;
        o.Transform.Position = new Vector3(x, o.Transform.Position.Y, 0f);
    }
}
