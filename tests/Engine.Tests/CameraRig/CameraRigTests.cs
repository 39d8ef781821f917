/*
 * Runs the camera system frame by frame in a test runtime and looks at where the real camera ends
 * up. Build makes a camera with its brain and a target object, and AddVirtualCamera adds virtual
 * cameras that follow the target or another transform. Tests move the target, change a setting,
 * call Run and read CameraAt. With the offset used here the camera's goal is the followed position
 * plus (0, 2, -10), which explains most of the expected numbers.
 */
using System.Numerics;
using Slingsong.Engine.CameraRig;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.CameraRig;

public sealed class CameraRigTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Pins the raw x to 0 after the body stage, the way the level keeps the view on its column.</summary>
    private sealed class PinX : CameraExtension
    {
        protected override void PostPipelineStageCallback(VirtualCamera vcam, int stage, ref CameraState state, float deltaTime)
        {
            // The callback comes for all stages, so the check is needed to change the position
            // only once the body stage has computed it.
            if (stage == (int)CameraStage.Body) state.RawPosition.X = 0f;
        }
    }

    private sealed class StageJournal : CameraExtension
    {
        /// <summary>
        /// Has to be given a list before the first frame runs, since the callback adds to it
        /// without a null check.
        /// </summary>
        public List<int> Stages = null!;

        protected override void PostPipelineStageCallback(VirtualCamera vcam, int stage, ref CameraState state, float deltaTime) =>
            Stages.Add(stage);
    }

    /// <summary>
    /// Holds the objects that the tests share within one runtime. Disposing the rig disposes that
    /// runtime.
    /// </summary>
    private sealed record Rig(Runtime Runtime, Camera Camera, CameraBrain Brain, Transform Target) : IDisposable
    {
        public Vector3 CameraAt => Camera.Transform.Position;

        public void Run(float seconds, float frame = Frame)
        {
            // Rounded, not cut off, because a division such as 0.5 / (1/60) can land just below 30
            // in floating point and would lose a frame.
            var frames = (int)MathF.Round(seconds / frame);
            for (var i = 0; i < frames; i++) Runtime.RunFrame(frame);
        }

        public VirtualCamera AddVirtualCamera(string name, int priority = 10, float damping = 1f, Transform? follow = null)
        {
            VirtualCamera v = null!;
            Runtime.Assemble(() =>
            {
                v = Runtime.CreateObject(name).AddBehaviour<VirtualCamera>();
                v.follow = follow ?? Target;
                v.priority = priority;
                // The same damping on all three axes. With 0 the camera reaches its goal within
                // the frame.
                v.damping = new Vector3(damping);
                v.offset = new Vector3(0f, 2f, -10f);
            });
            return v;
        }

        public void Dispose() => Runtime.Dispose();
    }

    private static Rig Build()
    {
        var runtime = TestEngine.Create();
        Camera camera = null!;
        CameraBrain brain = null!;
        Transform target = null!;
        runtime.Assemble(() =>
        {
            var cam = runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            camera = cam.AddBehaviour<Camera>();
            brain = cam.AddBehaviour<CameraBrain>();
            target = runtime.CreateObject("ball").Transform;
        });
        return new Rig(runtime, camera, brain, target);
    }

    [Fact]
    public void The_first_frame_snaps_onto_the_target_and_later_moves_are_damped()
    {
        using var rig = Build();
        rig.AddVirtualCamera("follow");
        rig.Target.Position = new Vector3(1f, 1f, 0f);

        rig.Run(Frame);
        // The target (1, 1, 0) plus the offset (0, 2, -10), with no damping although it is set to
        // 1: a first frame has no earlier position to start from.
        Assert.Equal(new Vector3(1f, 3f, -10f), rig.CameraAt);

        rig.Target.Position = new Vector3(1f, 21f, 0f);
        rig.Run(Frame);
        // The goal is now y 23, 20 above the camera. One frame of a one-second damping closes
        // about 7% of that, which gives roughly 4.5.
        Assert.InRange(rig.CameraAt.Y, 3.1f, 5f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Damped_follow_closes_99_percent_of_the_gap_in_the_damping_time_at_any_frame_rate(float frame)
    {
        using var rig = Build();
        rig.AddVirtualCamera("follow", damping: 0.5f);
        // One frame with the target still at the origin uses up the snap, so the move that follows
        // is damped.
        rig.Run(frame, frame);
        rig.Target.Position = new Vector3(10f, 20f, 0f);

        rig.Run(0.5f, frame);

        // A gap of (10, 20): 1% of it is (0.1, 0.2).
        Assert.Equal(10f - 0.1f, rig.CameraAt.X, 1);
        Assert.Equal(22f - 0.2f, rig.CameraAt.Y, 1);

        // After 2.5 seconds in all, five damping times have passed. Each leaves 1% of the gap, so
        // nothing measurable remains.
        rig.Run(2f, frame);
        Assert.Equal(10f, rig.CameraAt.X, 3);
        Assert.Equal(22f, rig.CameraAt.Y, 3);
    }

    [Fact]
    public void An_extension_at_the_body_stage_pins_x_while_y_still_follows()
    {
        using var rig = Build();
        var vcam = rig.AddVirtualCamera("follow", damping: 0f);
        var pin = vcam.SceneObject.AddBehaviour<PinX>();
        rig.Target.Position = new Vector3(4f, 7f, 0f);

        rig.Run(0.5f);
        // Without the pin x would be 4. The y value is the target's 7 plus the offset's 2,
        // untouched by the extension.
        Assert.Equal(0f, rig.CameraAt.X);
        Assert.Equal(9f, rig.CameraAt.Y);
        // The virtual camera's own object is where the rig is, for behaviours on it to read.
        Assert.Equal(rig.CameraAt, vcam.Transform.Position);

        // A disabled extension is no longer applied, and with damping 0 the camera is at the
        // target's x one frame later.
        pin.Enabled = false;
        rig.Run(Frame);
        Assert.Equal(4f, rig.CameraAt.X);
    }

    [Fact]
    public void Extensions_hear_every_stage_in_order_each_frame()
    {
        using var rig = Build();
        var vcam = rig.AddVirtualCamera("follow");
        var journal = vcam.SceneObject.AddBehaviour<StageJournal>();
        journal.Stages = new List<int>();

        rig.Run(2 * Frame);

        // Two frames with four stages each, numbered 0 to 3.
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3], journal.Stages);
    }

    [Fact]
    public void Disabling_the_virtual_camera_leaves_the_camera_where_it_is()
    {
        using var rig = Build();
        var vcam = rig.AddVirtualCamera("follow", damping: 0f);
        rig.Target.Position = new Vector3(0f, 5f, 0f);
        rig.Run(0.1f);
        // Vector3 is a value type, so this copy does not follow the camera's later moves.
        var frozen = rig.CameraAt;

        vcam.Enabled = false;
        rig.Target.Position = new Vector3(0f, 50f, 0f);
        rig.Run(0.5f);

        Assert.Equal(frozen, rig.CameraAt);
        Assert.Null(rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_highest_priority_wins_and_its_loss_hands_over_without_a_jump()
    {
        using var rig = Build();
        var far = rig.Runtime.CreateObject("far").Transform;
        far.Position = new Vector3(0f, 100f, 0f);
        var low = rig.AddVirtualCamera("low", priority: 5, damping: 1f);
        var high = rig.AddVirtualCamera("high", priority: 20, damping: 1f, follow: far);

        rig.Run(0.2f);
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        // The camera follows the object at y 100, plus the offset of 2, because priority 20 beats
        // 5.
        Assert.Equal(102f, rig.CameraAt.Y, 3);

        high.Enabled = false;
        rig.Run(Frame);
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
        // The low one damps down from where the camera was, not from where it last stood.
        Assert.InRange(rig.CameraAt.Y, 90f, 102f);
    }

    [Fact]
    public void Equal_priorities_go_to_the_one_enabled_last()
    {
        using var rig = Build();
        var a = rig.AddVirtualCamera("a");
        var b = rig.AddVirtualCamera("b");
        rig.Run(Frame);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);

        // Switching it off and on makes it the one enabled last, so it wins the tie that b had won
        // before.
        a.Enabled = false;
        a.Enabled = true;
        rig.Run(Frame);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_paused_game_holds_the_camera_and_slow_motion_slows_it()
    {
        // Two separate runtimes, because the time scale belongs to the runtime and the cases need
        // different ones.
        using var paused = Build();
        using var slowed = Build();
        paused.AddVirtualCamera("follow");
        slowed.AddVirtualCamera("follow");
        paused.Run(Frame);
        slowed.Run(Frame);
        paused.Target.Position = slowed.Target.Position = new Vector3(0f, 10f, 0f);
        // Set after the first frame, so both cameras have already snapped to y 2 and the move to
        // 12 is subject to damping.
        paused.Runtime.Time.TimeScale = 0f;
        slowed.Runtime.Time.TimeScale = 0.1f;

        paused.Run(1f);
        slowed.Run(1f);

        // At time scale 0 the frames still run but no damping time passes, so the camera stays at
        // y 2.
        Assert.Equal(2f, paused.CameraAt.Y);
        // One real second at a tenth of the speed is a tenth of a damping second: 1 - e^(-0.46) of the gap.
        Assert.Equal(2f + 10f * (1f - MathF.Exp(-0.46051702f)), slowed.CameraAt.Y, 2);
    }

    [Fact]
    public void The_virtual_camera_sets_the_orthographic_size_or_keeps_the_cameras_own()
    {
        using var rig = Build();
        rig.Camera.orthographicSize = 7f;
        var vcam = rig.AddVirtualCamera("follow");

        rig.Run(Frame);
        // The virtual camera's size has not been set yet, and that leaves the camera's own 7
        // alone.
        Assert.Equal(7f, rig.Camera.orthographicSize);

        vcam.orthographicSize = 12f;
        rig.Run(Frame);
        Assert.Equal(12f, rig.Camera.orthographicSize);
        Assert.Equal(12f, vcam.State.OrthographicSize);
    }

    [Fact]
    public void Noise_shakes_the_camera_without_pulling_the_follow_off_course()
    {
        using var rig = Build();
        var vcam = rig.AddVirtualCamera("follow", damping: 0f);
        vcam.noiseAmplitude = 0.5f;
        vcam.noiseFrequency = 3f;
        rig.Target.Position = new Vector3(0f, 5f, 0f);
        var largest = 0f;

        for (var i = 0; i < 120; i++)
        {
            rig.Run(Frame);
            // The distance from the place where the camera would stand without noise: the target's
            // y 5 plus the offset.
            var off = rig.CameraAt - new Vector3(0f, 7f, -10f);
            largest = MathF.Max(largest, off.Length());
            // RawPosition must stay exactly on the goal, so the noise is kept apart from the
            // position that the follow works with.
            Assert.Equal(new Vector3(0f, 7f, -10f), vcam.State.RawPosition);
        }

        // The lower bound proves that there is a shake at all. The upper one is 0.5 on each of two
        // axes at once, about 0.707, plus a little for rounding.
        Assert.InRange(largest, 0.1f, 0.5f * MathF.Sqrt(2f) + 1e-3f);
    }
}
