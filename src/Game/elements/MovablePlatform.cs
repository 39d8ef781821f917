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

    private float _fromX;
    private float _toX;
    private float _elapsed;
    private bool _headingRight;

    protected override void Start()
    {
        speed = Runtime.Random.Range(2.6f, 4.0f);
        BeginLeg(right: Runtime.Random.Range(1, 3) == 1);
    }

    // The slide is stepped here rather than by a tween: a platform turns every few seconds for
    // the whole level, and a new tween per leg would be garbage made for ever during steady play.
    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        _elapsed += dt;
        var finished = _elapsed >= speed - 1e-6f;
        var x = finished ? _toX : _fromX + (_toX - _fromX) * Easing.Apply(Ease.InOutSine, _elapsed / speed);
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
        if (finished) BeginLeg(!_headingRight);
    }

    private void BeginLeg(bool right)
    {
        _headingRight = right;
        _fromX = Transform.Position.X;
        _toX = right ? cameraX - EdgeMargin : EdgeMargin - cameraX;
        _elapsed = 0f;
    }
}
