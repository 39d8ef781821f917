using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.CameraRig;

namespace Slingsong.Game.Ball;

/// <summary>
/// An extension of the follow rig's virtual camera: keeps the view on the
/// column's centre line and switches the rig off 12 units above the end platform.
/// </summary>
public sealed class LockCamera : CameraExtension
{
    public SceneObject? EndPlatform;
    public float topmostY = 999999f;

    protected override void Start() => StartRoutine(FindEndPlatform());

    protected override void LateUpdate()
    {
        if (Transform.Position.Y <= topmostY) return;
        var vcam = GetBehaviour<VirtualCamera>();
        if (vcam is not null) vcam.Enabled = false;
    }

    protected override void PostPipelineStageCallback(VirtualCamera vcam, int stage, ref CameraState state, float deltaTime)
    {
        if (stage != 0 || !Enabled) return;
        var p = state.RawPosition;
        state.RawPosition = new System.Numerics.Vector3(0f, p.Y, p.Z);
    }

    public IEnumerator FindEndPlatform()
    {
        yield return Wait.Seconds(3f); // game time
        EndPlatform = Runtime.FindWithTag("end");
        if (EndPlatform is not null) topmostY = EndPlatform.Transform.Position.Y + 12f;
    }
}
