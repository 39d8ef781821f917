namespace Slingsong.Engine.CameraRig;

/// <summary>
/// An add-on to the <see cref="VirtualCamera"/> on the same object. While enabled it is
/// called after each stage of that camera's pipeline and may edit the state being built.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    /// <summary>After <paramref name="stage"/> (see <see cref="CameraStage"/>; 0 is the body stage that places
    /// the camera) has run, with the frame's scaled seconds.</summary>
    protected abstract void PostPipelineStageCallback(VirtualCamera vcam, int stage, ref CameraState state, float deltaTime);

    /// <summary>The virtual camera this extension serves, if its object has one.</summary>
    public VirtualCamera? VirtualCamera => GetBehaviour<VirtualCamera>();

    internal void RunPostStage(VirtualCamera vcam, int stage, ref CameraState state, float deltaTime) =>
        PostPipelineStageCallback(vcam, stage, ref state, deltaTime);
}
