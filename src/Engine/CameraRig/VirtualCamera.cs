using System.Numerics;

namespace Slingsong.Engine.CameraRig;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can hand to the real camera. Each
/// frame it runs a pipeline of stages (<see cref="CameraStage"/>): the body stage
/// follows <see cref="follow"/> plus <see cref="offset"/> with per-axis damping, the
/// noise stage adds shake, and after every stage the enabled
/// <see cref="CameraExtension"/>s on this object may edit the state. The object's own
/// transform tracks the raw position, so behaviours on it can read where the rig is.
/// Disable it and the brain falls back to the next enabled one, or leaves the camera
/// where it is. It only runs while the brain picks it, on the frame's scaled time.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    // ln(100): after `damping` seconds, 1% of the gap is left.
    private const float DampingRate = 4.6051702f;

    /// <summary>What to follow; null keeps the camera at this object's own position.</summary>
    public Transform? follow;

    /// <summary>Added to the target's world position, in world units.</summary>
    public Vector3 offset = new(0f, 0f, -10f);

    /// <summary>Seconds to close 99% of the gap to the target, per axis; 0 follows rigidly.</summary>
    public Vector3 damping = Vector3.One;

    /// <summary>The brain takes the highest enabled priority; among equals, the one enabled last.</summary>
    public int priority = 10;

    /// <summary>Half the visible height in world units; 0 or less keeps the camera's own.</summary>
    public float orthographicSize;

    /// <summary>Shake in world units (0 for none) and how many wobbles per second it has.</summary>
    public float noiseAmplitude;
    public float noiseFrequency = 1f;

    private Vector3 _previous;
    private bool _hasPrevious;
    private float _noiseTime;
    private Vector3 _noisePhase;
    private CameraState _state;

    /// <summary>The state the last pipeline run produced.</summary>
    public CameraState State => _state;

    /// <summary>Whether the next run damps from the last one; false snaps straight onto the target.</summary>
    public bool PreviousStateIsValid => _hasPrevious;

    /// <summary>The next run snaps onto the target instead of damping towards it.</summary>
    public void Snap() => _hasPrevious = false;

    /// <summary>The next run damps from <paramref name="position"/>, as if the camera had come from there.</summary>
    public void ContinueFrom(Vector3 position)
    {
        _previous = position;
        _hasPrevious = true;
    }

    protected override void Awake()
    {
        var r = Runtime.Random;
        _noisePhase = new Vector3(r.Value, r.Value, r.Value) * MathF.Tau;
    }

    protected override void OnEnable()
    {
        var list = VirtualCameraRegistry.Of(Runtime).Enabled;
        list.Remove(this);
        list.Add(this);
    }

    protected override void OnDisable() => VirtualCameraRegistry.Of(Runtime).Enabled.Remove(this);

    protected override void OnCloned()
    {
        _hasPrevious = false;
        _noiseTime = 0f;
        _state = default;
    }

    internal CameraState RunPipeline(Camera camera, float deltaTime)
    {
        var state = new CameraState
        {
            OrthographicSize = orthographicSize > 0f ? orthographicSize : camera.orthographicSize,
        };

        if (follow is null)
        {
            state.RawPosition = Transform.Position;
        }
        else
        {
            var desired = follow.Position + offset;
            state.RawPosition = _hasPrevious ? _previous + Damp(desired - _previous, deltaTime) : desired;
        }
        PostStage(CameraStage.Body, ref state, deltaTime);

        PostStage(CameraStage.Aim, ref state, deltaTime);

        if (noiseAmplitude > 0f)
        {
            _noiseTime += deltaTime;
            state.PositionCorrection += Shake();
        }
        PostStage(CameraStage.Noise, ref state, deltaTime);

        PostStage(CameraStage.Finalize, ref state, deltaTime);

        _previous = state.RawPosition;
        _hasPrevious = true;
        _state = state;
        if (Transform.Position != state.RawPosition) Transform.Position = state.RawPosition;
        return state;
    }

    private void PostStage(CameraStage stage, ref CameraState state, float deltaTime)
    {
        var behaviours = SceneObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is CameraExtension ext && ext.IsActiveAndEnabled)
                ext.RunPostStage(this, (int)stage, ref state, deltaTime);
    }

    private Vector3 Damp(Vector3 gap, float dt) =>
        new(Damp(gap.X, damping.X, dt), Damp(gap.Y, damping.Y, dt), Damp(gap.Z, damping.Z, dt));

    /// <summary>The part of <paramref name="gap"/> to close in <paramref name="dt"/> seconds. Frame-rate
    /// independent: closing it in two half steps ends where one whole step does.</summary>
    private static float Damp(float gap, float seconds, float dt)
    {
        if (seconds <= 0f) return gap;
        if (dt <= 0f) return 0f;
        return gap * (1f - MathF.Exp(-DampingRate * dt / seconds));
    }

    private Vector3 Shake()
    {
        var w = noiseFrequency * MathF.Tau * _noiseTime;
        float Axis(float phase) => 0.6f * MathF.Sin(w + phase) + 0.4f * MathF.Sin(2.3f * w + 1.7f * phase);
        return new Vector3(Axis(_noisePhase.X), Axis(_noisePhase.Y), 0f) * noiseAmplitude;
    }
}
