using System.Collections;
using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>
/// Follows the ball every physics step with exponential smoothing, always on
/// the column's centre line, and stops climbing 12 units above the end platform.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Target;

    /// <summary>Smoothing rate per second of game time.</summary>
    public float smoothSpeed = 0.125f;

    public Vector3 offset;
    public SceneObject? EndPlatform;
    public float topmostY = 999999f;

    private Vector3 realPos;
    private Vector3 smoothPos;

    protected override void Start() => StartRoutine(FindEndPlatform());

    protected override void FixedUpdate()
    {
        if (Target is null) return;
        var position = Transform.Position;
        if (position.Y >= topmostY) return;
        realPos = Target.Position + offset;
        var t = Math.Clamp(smoothSpeed * Time.DeltaTime, 0f, 1f);
        smoothPos = position + (realPos - position) * t;
        Transform.Position = new Vector3(0f, smoothPos.Y, smoothPos.Z);
    }

    public IEnumerator FindEndPlatform()
    {
        yield return Wait.Seconds(3f); // game time
        EndPlatform = Runtime.FindWithTag("end");
        if (EndPlatform is not null) topmostY = EndPlatform.Transform.Position.Y + 12f;
    }
}
