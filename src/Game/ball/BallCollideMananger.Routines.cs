using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Ball;

/// <summary>The routines that end the timed states, each on the clock its state runs on.</summary>
public sealed partial class BallCollideMananger
{
    // Aiming asks for one of these every frame, so finished ones are kept and handed out again.
    private Stack<WaiverEnd>? _spareWaiverEnds;

    /// <summary>Lifts a jump waiver after <paramref name="time"/> seconds of game time (0: next frame).</summary>
    public IEnumerator DisableJumpColliderWaiver(float time)
    {
        var routine = _spareWaiverEnds is { Count: > 0 } spare ? spare.Pop() : new WaiverEnd(this);
        routine.Begin(time);
        return routine;
    }

    // The bursts of landings, pickups and the death, played again once finished.
    private EffectCopies? _effects;

    private void PlayEffect(SceneObject template, Transform at) =>
        (_effects ??= new()).Play(Runtime, template, at.Position, at.Rotation);

    protected override void OnCloned()
    {
        _spareWaiverEnds = null;
        _effects = null;
    }

    /// <summary>The steps of <see cref="DisableJumpColliderWaiver"/>, as the routine an iterator would make:
    /// flag the waiver running, wait, turn the rules back on, clear the flag, then go back to the spares.</summary>
    private sealed class WaiverEnd(BallCollideMananger owner) : IEnumerator
    {
        private float _time;
        private int _step;

        public object? Current { get; private set; }

        public void Begin(float time)
        {
            _time = time;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var o = owner;
            switch (_step++)
            {
                case 0:
                    o.isJumpColliderWaiver_Running = true;
                    Current = _time > 0f ? Wait.Seconds(_time) : null;
                    return true;
                case 1:
                    // A running shield keeps the platforms passable; its own end turns them on.
                    if (!o.isShielded) o.Runtime.Layers.SetIgnore(BallLayer, PlatformLayer, false);
                    o.Runtime.Layers.SetIgnore(BallLayer, WaiverLayer, false);
                    o.isJumpColliderWaiver_Running = false;
                    Current = null;
                    (o._spareWaiverEnds ??= new Stack<WaiverEnd>()).Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin(_time);
    }

    private IEnumerator DiActiveShield(float second)
    {
        // The shield shows still, then animates for its last two seconds as a warning.
        var animator = SceneObject.GetBehaviourInChildren<Animator>();
        if (animator is not null)
        {
            animator.Rebind();
            animator.Update(0f);
            animator.Enabled = false;
        }
        yield return Wait.RealSeconds(second - ShieldBlinkSeconds); // real time: slow motion doesn't stretch the shield
        if (animator is not null) animator.Enabled = true;
        yield return Wait.RealSeconds(ShieldBlinkSeconds);
        isShielded = false;
        // A waiting waiver keeps the platforms passable; its own end turns them on.
        if (!isJumpColliderWaiver_Running) Runtime.Layers.SetIgnore(BallLayer, PlatformLayer, false);
        Runtime.Layers.SetIgnore(BallLayer, ShieldLayer, false);
        if (shieldSprite is not null)
        {
            var shieldAnimator = shieldSprite.GetBehaviour<Animator>();
            if (shieldAnimator is not null) shieldAnimator.Enabled = false;
            shieldSprite.SetActive(false);
        }
    }

    private IEnumerator TurnOffElectric(float time)
    {
        yield return Wait.Seconds(time); // game time: slow motion stretches it; 0 ends it next frame
        isElectric = false;
        if (selfElectricParticle is not null) selfElectricParticle.loop = false;
        if (electronShield is not null) electronShield.loop = false;
        yield return Wait.RealSeconds(ElectricFadeSeconds); // real time: the aura plays out its last cycle
        selfElectricParticle?.SceneObject.SetActive(false);
        electronShield?.SceneObject.SetActive(false);
    }

    private IEnumerator TurnOffPoison()
    {
        yield return Wait.RealSeconds(PoisonSeconds); // real time: aiming doesn't lengthen the poison
        screenParticleManager?.TurnOffPoisonParticles();
        isPoisoned = false;
    }

    private IEnumerator TurnOffSuperNote()
    {
        yield return Wait.Seconds(SuperNoteSeconds); // game time
        screenParticleManager?.TurnOffSuperNoteParticles();
        EnableMoving();
        if (ballCollider is not null) ballCollider.Enabled = true;
        if (rb is not null) rb.gravityScale = GravityScaleAfterSuperNote;
        if (PianoManager.Instance is { } piano) piano.canPlayVictory = true;
        arrow?.SceneObject.SetActive(true);
        JumpColliderWaiver();
        superNote_Timer = StartRoutine(DisableJumpColliderWaiver(ShortWaiverSeconds));
        BackGroundMusic.Instance?.IncreaseVolume();
    }

    /// <summary>
    /// Ends the timed states whose routines died with the hidden ball, so a revived
    /// ball doesn't keep passing through platforms, or stay poisoned or electric, for good.
    /// The revive's own shield starts right after.
    /// </summary>
    public void EndInterruptedStates()
    {
        var layers = Runtime.Layers;
        layers.SetIgnore(BallLayer, PlatformLayer, false);
        layers.SetIgnore(BallLayer, WaiverLayer, false);
        layers.SetIgnore(BallLayer, ShieldLayer, false);
        isJumpColliderWaiver_Running = false;
        isShielded = false;
        if (isPoisoned)
        {
            screenParticleManager?.TurnOffPoisonParticles();
            isPoisoned = false;
        }
        if (isElectric)
        {
            isElectric = false;
            selfElectricParticle?.SceneObject.SetActive(false);
            electronShield?.SceneObject.SetActive(false);
        }
        if (ballCollider is { Enabled: false })
        {
            // Cut short in a super-note flight.
            screenParticleManager?.TurnOffSuperNoteParticles();
            ballCollider.Enabled = true;
            if (rb is not null) rb.gravityScale = GravityScaleAfterSuperNote;
            if (PianoManager.Instance is { } piano) piano.canPlayVictory = true;
            arrow?.SceneObject.SetActive(true);
            BackGroundMusic.Instance?.IncreaseVolume();
        }
    }
}
