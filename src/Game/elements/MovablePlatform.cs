using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Elements;

/// <summary>
/// Slides its platform left and right for ever between two world units inside
/// each edge of the view, easing in and out at each end. Leg time and first
/// direction are drawn from the shared generator, so a moving platform differs
/// from one play of a level to the next. Game time: it slows while aiming and
/// stops while paused. Give the platform a kinematic body so riders are carried.
/// </summary>
public sealed class MovablePlatform : Behaviour
{
    /// <summary>Half the visible width of the main camera in world units, measured on creation.</summary>
    public float cameraX;

    /// <summary>Seconds of game time for one leg of the slide, whatever its length.</summary>
    public float speed;

    /// <summary>How far inside each edge of the view the platform turns, in world units.</summary>
    public const float EdgeMargin = 2f;

    protected override void Awake()
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            Runtime.Log.Warning($"MovablePlatform on '{Name}': there is no main camera to measure the view by; the platform stays still");
            Enabled = false;
            return;
        }
        cameraX = -camera.ViewportToWorldPoint(Vector3.Zero).X;
    }

    protected override void Start()
    {
        speed = Runtime.Random.Range(2.6f, 4.0f);
        if (Runtime.Random.Range(1, 3) == 1) MoveRight();
        else MoveLeft();
    }

    public void MoveRight() => Slide(cameraX - EdgeMargin, MoveLeft);

    public void MoveLeft() => Slide(EdgeMargin - cameraX, MoveRight);

    private void Slide(float toX, Action then)
    {
        var t = Transform;
        Runtime.Tweens.Float(t.Position.X, toX, speed, x =>
            {
                var p = t.Position;
                t.Position = new Vector3(x, p.Y, p.Z);
            }, SceneObject)
            .SetEase(Ease.InOutSine)
            .OnComplete(then);
    }
}
