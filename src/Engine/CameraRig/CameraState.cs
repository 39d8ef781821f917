using System.Numerics;

namespace Slingsong.Engine.CameraRig;

/// <summary>
/// What a virtual camera's pipeline builds in one frame. The body stage sets
/// <see cref="RawPosition"/>, where the camera means to be; later stages add
/// <see cref="PositionCorrection"/> (shake), which does not feed back into the
/// next frame's following. The real camera goes to <see cref="CorrectedPosition"/>.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Vector3 PositionCorrection;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize;

    public readonly Vector3 CorrectedPosition => RawPosition + PositionCorrection;
}

/// <summary>The stages of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    /// <summary>Places the camera: damped follow of the target.</summary>
    Body = 0,

    /// <summary>Orients it; a 2D orthographic camera has nothing to aim, so this stage is a hook only.</summary>
    Aim = 1,

    /// <summary>Adds shake.</summary>
    Noise = 2,

    /// <summary>Last word before the real camera moves.</summary>
    Finalize = 3,
}
