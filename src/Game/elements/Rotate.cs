using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Elements;

/// <summary>
/// Spins its object about the vertical axis at <see cref="DegreesPerSecond"/>
/// of game time. Drawing is flat, so the spin shows as the object narrowing and
/// widening; its collider narrows with it.
/// </summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's rotation as Euler angles in degrees, kept here and written to the object every frame.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
