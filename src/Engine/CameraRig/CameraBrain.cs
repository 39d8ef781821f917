namespace Slingsong.Engine.CameraRig;

/// <summary>
/// Sits on the real camera's object and, in the after-frame phase (after every-frame
/// callbacks, routines and tweens have moved the targets), places the camera where the
/// highest-priority enabled <see cref="VirtualCamera"/> says, with that camera's
/// orthographic size. With no virtual camera enabled, the camera stays where it is.
/// Switching between virtual cameras does not cut: the new one damps from where the
/// camera was. Time is the frame's scaled time, so slow motion slows the camera and pause stops it.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private Camera? _camera;

    /// <summary>The virtual camera that placed the camera in the last frame; null when none was enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>Runs the live virtual camera for <paramref name="deltaTime"/> seconds and places the camera.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var camera = _camera ??= GetBehaviour<Camera>();
        if (camera is null) return;
        var live = Pick();
        if (live is null)
        {
            ActiveVirtualCamera = null;
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera) && ActiveVirtualCamera is not null)
            live.ContinueFrom(Transform.Position);
        ActiveVirtualCamera = live;

        var state = live.RunPipeline(camera, deltaTime);
        var position = state.CorrectedPosition;
        if (Transform.Position != position) Transform.Position = position;
        camera.orthographicSize = state.OrthographicSize;
    }

    protected override void Awake() => _camera = GetBehaviour<Camera>();

    protected override void LateUpdate() => ManualUpdate(Time.FrameDeltaTime);

    protected override void OnCloned()
    {
        _camera = null;
        ActiveVirtualCamera = null;
    }

    private VirtualCamera? Pick()
    {
        var enabled = VirtualCameraRegistry.Of(Runtime).Enabled;
        VirtualCamera? best = null;
        for (var i = 0; i < enabled.Count; i++)
        {
            var v = enabled[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.priority >= best.priority) best = v;
        }
        return best;
    }
}
