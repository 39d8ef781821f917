/*
 * Checks that the animator plays clips, moves between states on triggers, flags and exit times,
 * and writes the results to positions, colours, scales, rotations and the active flag. Most tests
 * describe a controller, hand it to Build for a small scene of a panel with an icon child, and
 * step it at 60 frames a second through Rig.Run. The three shared clips are told apart by what
 * they write: Slide moves x from 0 to 1, Faded pins x at 5, and Still writes nothing. The panel
 * starts at x = 3, a value no clip produces at rest, so an untouched or restored pose is easy to
 * recognise.
 */
using System.Numerics;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The fixed step of all runs here. One second is 60 steps, so clip times translate directly
    /// into frame counts.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>x of the animator's object goes 0 → 1 over one second.</summary>
    private static readonly AnimationClip Slide = new AnimationClipBuilder("slide")
        .Key("", AnimatedProperty.LocalPositionX, 0f, 0f)
        .Key("", AnimatedProperty.LocalPositionX, 1f, 1f)
        .Build();

    /// <summary>Holds x at 5 and the child's sprite at a fifth of its alpha.</summary>
    private static readonly AnimationClip Faded = new AnimationClipBuilder("faded")
        .Track("", AnimatedProperty.LocalPositionX, Curve.Constant(5f))
        .Track("Icon", AnimatedProperty.ColorA, Curve.Constant(0.2f))
        .Track("Icon", AnimatedProperty.LocalScale, Curve.Constant(3f))
        .Build();

    /// <summary>
    /// Has no tracks to take a length from, so the length is given. It matters to exit times: a
    /// state playing this clip is over after half a second.
    /// </summary>
    private static readonly AnimationClip Still = new("still", [], Length: 0.5f);

    /// <summary>
    /// Owns its runtime: disposing the rig disposes the engine and with it the scene that the other
    /// members belong to.
    /// </summary>
    private sealed record Rig(Runtime Runtime, Animator Animator, SceneObject Panel, SpriteRenderer Icon) : IDisposable
    {
        public void Run(float seconds)
        {
            // Rounds instead of truncating, because the division can land just under a whole
            // number and lose a frame. For example, 0.35 s is 21 frames.
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// Builds the whole scene in one Assemble call and runs no frame, so a test can set flags or
    /// call Update before anything has played. The optional configure step comes last, when the
    /// controller is already assigned.
    /// </summary>
    private static Rig Build(AnimatorController controller, Action<Animator>? configure = null)
    {
        var runtime = TestEngine.Create();
        Animator animator = null!;
        SceneObject panel = null!;
        SpriteRenderer icon = null!;
        runtime.Assemble(() =>
        {
            panel = runtime.CreateObject("Panel");
            // The position and the icon's colour differ from the defaults, so the Rebind test can
            // tell restored values from values reset to a default.
            panel.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            icon = runtime.CreateObject("Icon", panel).AddBehaviour<SpriteRenderer>();
            icon.color = new Color(1f, 0.5f, 0.25f);
            animator = panel.AddBehaviour<Animator>();
            animator.controller = controller;
            configure?.Invoke(animator);
        });
        return new Rig(runtime, animator, panel, icon);
    }

    /// <summary>
    /// Both directions listen to the same trigger. If it stayed set after the first move, the
    /// animator would swing back to Idle on a later frame.
    /// </summary>
    [Fact]
    public void A_trigger_moves_to_the_next_state_once_and_is_consumed()
    {
        var controller = new AnimatorControllerBuilder("pop")
            .State("Idle", Still)
            .State("Slide", Slide)
            .Transition("Idle", "Slide", t => t.OnTrigger("go"))
            .Transition("Slide", "Idle", t => t.OnTrigger("go"))
            .Build();
        using var rig = Build(controller);

        rig.Run(0.25f);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);

        // From here Slide plays for about half a second, so x should be near 0.5. One decimal of
        // precision leaves room for the frame spent on the transition.
        rig.Animator.SetTrigger("go");
        rig.Run(0.5f);

        // Consumed by the first transition, so it does not bounce straight back.
        Assert.Equal("Slide", rig.Animator.CurrentStateName);
        Assert.Equal(0.5f, rig.Panel.Transform.LocalPosition.X, 1);
    }

    /// <summary>
    /// The trigger is set while Slide plays, a state with no transition that wants it. It has to
    /// stay pending until Idle is reached a second later.
    /// </summary>
    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_unless_it_is_reset()
    {
        var controller = new AnimatorControllerBuilder("chain")
            .State("Slide", Slide)
            .State("Idle", Still)
            .Transition("Slide", "Idle", t => t.AfterExitTime())
            .Transition("Idle", "Slide", t => t.OnTrigger("again"))
            .Build();
        using var kept = Build(controller);
        using var reset = Build(controller);

        kept.Animator.SetTrigger("again");
        reset.Animator.SetTrigger("again");
        reset.Animator.ResetTrigger("again");
        // Slide ends after 1 s and the extra 0.1 s covers the moves that follow. The kept trigger
        // leads from Idle straight back to Slide, and the reset one leaves the animator in Idle.
        kept.Run(1.1f);
        reset.Run(1.1f);

        Assert.Equal("Slide", kept.Animator.CurrentStateName);
        Assert.Equal("Idle", reset.Animator.CurrentStateName);
    }

    /// <summary>
    /// The transition from any state also matches while Hidden is already current, so a flag that
    /// stays true could restart the state on each frame. The state time is what reveals that.
    /// </summary>
    [Fact]
    public void Bool_flags_choose_between_states_and_read_back()
    {
        var controller = new AnimatorControllerBuilder("popup")
            .State("Shown", Still)
            .State("Hidden", Faded)
            .Transition(AnimatorTransition.AnyState, "Hidden", t => t.WhenTrue("Hide"))
            .Transition("Hidden", "Shown", t => t.WhenFalse("Hide"))
            .Build();
        using var rig = Build(controller);

        rig.Animator.SetBool("Hide", true);
        // Of these 30 frames the first makes the transition and enters Hidden at time 0, and the
        // other 29 advance it, which gives 29/60 s or 0.5 minus one frame.
        rig.Run(0.5f);
        Assert.True(rig.Animator.GetBool("Hide"));
        Assert.Equal("Hidden", rig.Animator.CurrentStateName);
        // The flag stays set, yet the state is entered once, not every frame.
        Assert.Equal(0.5f - Frame, rig.Animator.StateTime, 3);

        // One frame is enough to leave Hidden, as flags are looked at on each frame and not only
        // at the end of a clip.
        rig.Animator.SetBool("Hide", false);
        rig.Run(Frame);
        Assert.False(rig.Animator.GetBool("Hide"));
        Assert.Equal("Shown", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_moves_on_when_the_clip_has_played_carrying_the_time_past_its_end()
    {
        var controller = new AnimatorControllerBuilder("sequence")
            .State("Slide", Slide)
            .State("Still", Still)
            .State("Done", null)
            .Transition("Slide", "Still", t => t.AfterExitTime())
            .Transition("Still", "Done", t => t.AfterExitTime())
            .Build();
        using var rig = Build(controller);

        rig.Run(0.9f);
        Assert.Equal("Slide", rig.Animator.CurrentStateName);

        // 1.2 s have passed in total. Slide takes the first 1 s and the remaining 0.2 s count as
        // time already spent in Still.
        rig.Run(0.3f);
        Assert.Equal("Still", rig.Animator.CurrentStateName);
        Assert.Equal(0.2f, rig.Animator.StateTime, 3);
        // Still writes no position, so x keeps the last value of Slide. That value must be the
        // clip's exact end, although no frame need land on it.
        Assert.Equal(1f, rig.Panel.Transform.LocalPosition.X, 3);

        // Still has now run for 0.2 + 0.35 = 0.55 s, past its length of 0.5 s.
        rig.Run(0.35f);
        Assert.Equal("Done", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_looping_clip_wraps_and_one_that_does_not_holds_its_end()
    {
        // The copy shares its tracks with Slide and differs only in looping. At 1.25 s it is a
        // quarter into its second pass, while the plain clip stays at 1.
        var loop = Slide with { Loop = true };
        using var looping = Build(AnimatorController.ForClip(loop));
        using var once = Build(AnimatorController.ForClip(Slide));

        looping.Run(1.25f);
        once.Run(1.25f);

        Assert.Equal(0.25f, looping.Panel.Transform.LocalPosition.X, 2);
        Assert.Equal(1f, once.Panel.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The values to restore are those the scene had before any clip wrote to it: x = 3, the icon's
    /// full colour and a scale of 1. The values from Shown or Hidden would be wrong.
    /// </summary>
    [Fact]
    public void Rebind_restores_the_first_bound_values_the_entry_state_and_default_flags()
    {
        var controller = new AnimatorControllerBuilder("popup")
            .State("Shown", Slide)
            .State("Hidden", Faded)
            .Transition("Shown", "Hidden", t => t.WhenTrue("Hide"))
            .Build();
        using var rig = Build(controller);
        rig.Animator.SetBool("Hide", true);
        rig.Run(0.5f);
        Assert.Equal(5f, rig.Panel.Transform.LocalPosition.X);
        Assert.Equal(0.2f, rig.Icon.color.A);

        rig.Animator.Rebind();

        // Read straight after Rebind with no frame or Update in between, so the call itself must
        // write the values back.
        Assert.Equal(3f, rig.Panel.Transform.LocalPosition.X);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), rig.Icon.color);
        Assert.Equal(Vector3.One, rig.Icon.Transform.LocalScale);
        Assert.Equal("Shown", rig.Animator.CurrentStateName);
        Assert.Equal(0f, rig.Animator.StateTime);
        Assert.False(rig.Animator.GetBool("Hide"));
    }

    /// <summary>
    /// No frame has run yet, so this one call has to bind the tracks and write the pose although no
    /// time passes.
    /// </summary>
    [Fact]
    public void Update_with_zero_applies_the_pose_at_once()
    {
        using var rig = Build(AnimatorController.ForClip(Faded));

        rig.Animator.Update(0f);

        Assert.Equal(5f, rig.Panel.Transform.LocalPosition.X);
        Assert.Equal(0.2f, rig.Icon.color.A);
        Assert.Equal(new Vector3(3f), rig.Icon.Transform.LocalScale);
    }

    [Fact]
    public void A_disabled_animator_holds_still_but_a_forced_update_moves_it()
    {
        var controller = new AnimatorControllerBuilder("shield")
            .State("Slide", Slide)
            .State("Still", Still)
            .Transition("Slide", "Still", t => t.OnTrigger("stop"))
            .Build();
        using var rig = Build(controller);
        rig.Run(0.25f);
        var x = rig.Panel.Transform.LocalPosition.X;

        rig.Animator.Enabled = false;
        // The trigger is accepted while the animator is disabled but stays pending; the frames
        // that follow neither use it nor drop it.
        rig.Animator.SetTrigger("stop");
        rig.Run(0.5f);
        Assert.Equal(x, rig.Panel.Transform.LocalPosition.X);
        Assert.Equal("Slide", rig.Animator.CurrentStateName);

        // A direct call bypasses the disabled state, and the waiting trigger is used at this
        // point.
        rig.Animator.Update(0.25f);
        Assert.Equal("Still", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// Order matters here. Rebind puts x back to 3, then Update(0) writes the clip's first pose, 0,
    /// and only then is the animator disabled, so it rests in the clip's starting pose.
    /// </summary>
    [Fact]
    public void The_shield_sequence_rebind_pose_disable_then_enable_animates_from_the_start()
    {
        using var rig = Build(AnimatorController.ForClip(Slide));
        rig.Run(0.5f);

        rig.Animator.Rebind();
        rig.Animator.Update(0f);
        rig.Animator.Enabled = false;
        rig.Run(1f);
        Assert.Equal(0f, rig.Panel.Transform.LocalPosition.X);

        rig.Animator.Enabled = true;
        // The second spent disabled must not count. Half a second after enabling, x is 0.5, not
        // the 1 of a clip that had gone on playing.
        rig.Run(0.5f);
        Assert.Equal(0.5f, rig.Panel.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// With game time stopped, Normal mode still writes the pose for time 0. That is why 0 is
    /// expected and not the panel's starting x of 3.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Real_time_mode_advances_while_the_game_is_paused(AnimatorUpdateMode mode, float expectedX)
    {
        using var rig = Build(AnimatorController.ForClip(Slide), a => a.updateMode = mode);
        rig.Runtime.Time.TimeScale = 0f;

        rig.Run(0.5f);

        Assert.Equal(expectedX, rig.Panel.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Speed_factors_of_animator_and_state_multiply()
    {
        // The clip runs at 2 × 0.25 = 0.5 of its normal speed, so after one second it is halfway
        // and x is 0.5.
        var controller = new AnimatorControllerBuilder("fast").State("Slide", Slide, speed: 2f).Build();
        using var rig = Build(controller, a => a.speed = 0.25f);

        rig.Run(1f);

        Assert.Equal(0.5f, rig.Panel.Transform.LocalPosition.X, 2);
    }

    public static TheoryData<string> ColourTargets => new() { "sprite", "image", "text" };

    /// <summary>
    /// The same alpha track has to find whichever coloured component sits on the label, so the clip
    /// is identical in the three cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColourTargets))]
    public void Alpha_tracks_drive_sprites_ui_images_and_ui_text(string kind)
    {
        using var runtime = TestEngine.Create();
        // Filled in by the switch below, so the final checks can read the colour without knowing
        // which component holds it.
        Func<Color> read = null!;
        Animator animator = null!;
        runtime.Assemble(() =>
        {
            var root = runtime.CreateObject("Message");
            var label = runtime.CreateObject("Label", root);
            switch (kind)
            {
                case "sprite":
                    var s = label.AddBehaviour<SpriteRenderer>();
                    read = () => s.color;
                    break;
                case "image":
                    var i = label.AddBehaviour<UiImage>();
                    read = () => i.color;
                    break;
                default:
                    var t = label.AddBehaviour<UiText>();
                    read = () => t.color;
                    break;
            }
            // The animator sits on the parent, and its tracks reach the label by the path "Label"
            // relative to that object.
            animator = root.AddBehaviour<Animator>();
            animator.controller = AnimatorController.ForClip(new AnimationClipBuilder("fade")
                .Key("Label", AnimatedProperty.ColorA, 0f, 1f)
                .Key("Label", AnimatedProperty.ColorA, 1f, 0f)
                .Build());
        });

        // 45 frames are 0.75 s, and alpha falls from 1 to 0 over a second, which leaves 0.25. Red
        // must stay at 1, because a track for alpha leaves the other channels alone.
        for (var n = 0; n < 45; n++) runtime.RunFrame(Frame);

        Assert.Equal(0.25f, read().A, 2);
        Assert.Equal(1f, read().R);
    }

    [Fact]
    public void Active_tracks_switch_at_their_keys_and_rotation_tracks_turn_the_object()
    {
        // The active flag holds its value until the next key instead of blending towards it, while
        // the rotation between its keys is interpolated.
        var clip = new AnimationClipBuilder("blink")
            .Key("Icon", AnimatedProperty.Active, 0f, 1f)
            .Key("Icon", AnimatedProperty.Active, 0.5f, 0f)
            .Key("", AnimatedProperty.LocalEulerAnglesZ, 0f, 0f)
            .Key("", AnimatedProperty.LocalEulerAnglesZ, 1f, 270f)
            .Build();
        using var rig = Build(AnimatorController.ForClip(clip));

        // The stops at 0.45 s and 0.55 s lie on either side of the key at 0.5 s. With the last
        // run, the total is 27 + 6 + 27 = 60 frames, exactly the second that the rotation takes.
        rig.Run(0.45f);
        Assert.True(rig.Icon.SceneObject.ActiveSelf);
        rig.Run(0.1f);
        Assert.False(rig.Icon.SceneObject.ActiveSelf);

        rig.Run(0.45f);
        Assert.Equal(270f, rig.Panel.Transform.LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// Both copies use the controller object set on the template, so current state and triggers
    /// have to be kept per animator and not in the controller.
    /// </summary>
    [Fact]
    public void Copies_of_one_template_animate_on_their_own()
    {
        using var runtime = TestEngine.Create();
        var template = runtime.CreateTemplate("Popup");
        runtime.CreateTemplate("Icon", template).AddBehaviour<SpriteRenderer>();
        template.AddBehaviour<Animator>().controller = new AnimatorControllerBuilder("popup")
            .State("Shown", Still)
            .State("Hidden", Faded)
            .Transition("Shown", "Hidden", t => t.OnTrigger("hide"))
            .Build();

        var a = runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var b = runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Only the first copy is triggered, and one frame suffices to change its state and apply
        // the pose. The second copy's icon keeps its default alpha of 1.
        a.GetBehaviour<Animator>()!.SetTrigger("hide");
        runtime.RunFrame(Frame);

        Assert.Equal("Hidden", a.GetBehaviour<Animator>()!.CurrentStateName);
        Assert.Equal("Shown", b.GetBehaviour<Animator>()!.CurrentStateName);
        Assert.Equal(0.2f, a.Find("Icon")!.GetBehaviour<SpriteRenderer>()!.color.A);
        Assert.Equal(1f, b.Find("Icon")!.GetBehaviour<SpriteRenderer>()!.color.A);
    }

    /// <summary>
    /// Plants three faults: a transition to an unknown state, a track for a child that does not
    /// exist and a trigger no condition uses. Each must give one warning, and none may stop the
    /// valid slide track.
    /// </summary>
    [Fact]
    public void Faulty_data_is_reported_once_each_and_the_rest_still_plays()
    {
        var log = new Log(null, TextWriter.Null);
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = log });
        Animator animator = null!;
        runtime.Assemble(() =>
        {
            var o = runtime.CreateObject("Panel");
            animator = o.AddBehaviour<Animator>();
            // The trigger "go" is never set, so the bad target has to be reported without the
            // transition being taken.
            animator.controller = new AnimatorController("broken",
                [new AnimatorState("Slide", new AnimationClip("slide", [.. Slide.Tracks, new AnimationTrack("Missing/Child", AnimatedProperty.ColorA, Curve.Constant(0f))]))],
                [new AnimatorTransition("Slide", "Nowhere", [new AnimatorCondition("go", AnimatorConditionKind.Trigger)])]);
        });

        // Set twice on purpose: the count of three below holds only if the repeat adds no second
        // warning.
        animator.SetTrigger("nope");
        animator.SetTrigger("nope");
        for (var n = 0; n < 30; n++) runtime.RunFrame(Frame);

        var warnings = log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Nowhere'"));
        Assert.Contains(warnings, w => w.Contains("'Missing/Child'"));
        Assert.Contains(warnings, w => w.Contains("'nope'"));
        // The 30 frames make half a second, so the valid track has brought x to 0.5 despite the
        // faulty one beside it.
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// Covers both spellings accepted for alpha and a name with a capital first letter.
    /// </summary>
    [Theory]
    [InlineData("localPosition.y", AnimatedProperty.LocalPositionY)]
    [InlineData("LocalScale", AnimatedProperty.LocalScale)]
    [InlineData("localEulerAngles.z", AnimatedProperty.LocalEulerAnglesZ)]
    [InlineData("alpha", AnimatedProperty.ColorA)]
    [InlineData("color.a", AnimatedProperty.ColorA)]
    [InlineData("active", AnimatedProperty.Active)]
    public void Property_names_from_data_parse(string name, AnimatedProperty expected)
    {
        Assert.True(AnimatedProperties.TryParse(name, out var p));
        Assert.Equal(expected, p);
        // NameOf need not return the spelling that was parsed, since "alpha" and "color.a" give
        // the same value. It only has to return one that parses back to that value.
        Assert.True(AnimatedProperties.TryParse(AnimatedProperties.NameOf(p), out var back));
        Assert.Equal(p, back);
    }

    [Fact]
    public void Unknown_property_names_do_not_parse()
    {
        Assert.False(AnimatedProperties.TryParse("position.w", out _));
        // A missing name counts as unknown and gives false, not an exception.
        Assert.False(AnimatedProperties.TryParse(null, out _));
    }
}
