/*
 * Turns a contact already recognised by the collision and trigger callbacks into its outcome:
 * sounds, effects, score, velocity and a timed state. Lasting outcomes set a flag or layer rule at
 * once, then start a routine that undoes it later, with its handle kept in a timer field. A
 * handler that renews a state stops the old handle first, since a leftover routine would end the
 * new state early. Optional scene references are null-checked, so a missing one skips only its own
 * step in most handlers.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Ball;

/// <summary>What each kind of contact does to the ball.</summary>
public sealed partial class BallCollideMananger
{
    public void HitNormalThorn()
    {
        Saves.MenuState = Saves.MenuStates.level;
        // One guarded sequence: a missing piece stops the rest, silently.
        try
        {
            var piano = PianoManager.Instance;
            if (piano is null) return;
            piano.PlayGameOver();
            // The effect is only for show: a scene without one still loses the level.
            if (deadParticle is not null) PlayEffect(deadParticle, Transform);
            if (levelManager is null) return;
            levelManager.GameOver();
            Runtime.Time.TimeScale = 1f;
            // Hidden last, because hiding the ball kills its running routines;
            // EndInterruptedStates clears up the states they leave behind.
            SceneObject.SetActive(false);
        }
        catch (Exception)
        {
            // The lose sequence reports nothing by design; what ran, ran.
        }
    }

    public void HitDiamond(Collider2D collision)
    {
        collision.SceneObject.Destroy();
        if (diamondParticle is not null) PlayEffect(diamondParticle, Transform);
        diamonManager?.AddDiamonds(1);
        PianoManager.Instance?.PlayPianoDiamond();
    }

    public void HitJumper(Collider2D collision, Jumper jumper, int power, int ghostTime)
    {
        jumper.PlayParticle();
        jumper.CalculateJumpVector(Transform);
        // A pad without a jumpVector throws nothing, yet is still turned off and can still score
        // its combo.
        if (jumper.jumpVector is not null) BallJump(collision, jumper.jumpVector, power, ghostTime);
        jumper.TurnItOff();
        if (jumper.comboable)
        {
            recorder?.IncreaseCombo(1);
            jumper.comboable = false;
        }
    }

    /// <summary>Throws the ball along the vector's up axis at <paramref name="power"/> units per second,
    /// passing layers 9 and 11 for <paramref name="time"/> seconds of game time.</summary>
    public void BallJump(Collider2D? collision, Transform jumpVector, int power, int time)
    {
        JumpColliderWaiver();
        JumpColliderWaiver_Timer.Stop();
        // Hammer strikes and super notes keep their waiver lift in this handle, so it is stopped
        // too; otherwise it could make platforms solid in mid-jump.
        superNote_Timer.Stop();
        JumpColliderWaiver_Timer = StartRoutine(DisableJumpColliderWaiver(time));
        var up = jumpVector.Up;
        // Replaces the velocity instead of adding to it: a green pad facing straight up (power 40)
        // gives (0, 40) whatever the fall speed was.
        if (rb is not null) rb.velocity = new Vector2(up.X, up.Y) * power;
        EnableMoving();
    }

    public void HitElectric(Collider2D collision)
    {
        var pickup = collision.SceneObject;
        pickup.Destroy();
        PianoManager.Instance?.PLayElectric();
        if (electricParticle is not null) PlayEffect(electricParticle, pickup.Transform);
        selfElectricParticle?.SceneObject.SetActive(true);
        electronShield?.SceneObject.SetActive(true);
        if (electronShield is not null) electronShield.loop = true;
        if (selfElectricParticle is not null) selfElectricParticle.loop = true;
        isElectric = true;
        EnableMoving();
        if (rb is not null) rb.velocity *= 0.5f;
        // Also cancels an earlier pickup's fade, which would otherwise hide the aura while the new
        // state runs.
        electric_Timer.Stop();
        electric_Timer = StartRoutine(TurnOffElectric(ElectricSeconds));
    }

    public void HitPoison(Collider2D collision)
    {
        var pickup = collision.SceneObject;
        pickup.Destroy();
        if (poisonParticle is not null) PlayEffect(poisonParticle, pickup.Transform);
        screenParticleManager?.TurnOnPoisonParticles();
        isPoisoned = true;
        EnableMoving();
        // Slows the current motion once, so pickups compound: 60 becomes 20, then about 6.7.
        if (rb is not null) rb.velocity /= 3f;
        PianoManager.Instance?.PLayPoison();
        poison_Timer.Stop();
        poison_Timer = StartRoutine(TurnOffPoison());
    }

    public void HitHammer(Collider2D collision)
    {
        collision.SceneObject.GetBehaviourInParent<HammerGround>()?.Collided();
        JumpColliderWaiver_Timer.Stop();
        JumpColliderWaiver();
        // Held in superNote_Timer, so a resting contact, which stops only
        // JumpColliderWaiver_Timer, can't cancel this lift.
        superNote_Timer = StartRoutine(DisableJumpColliderWaiver(ShortWaiverSeconds));
        EnableMoving();
        if (rb is not null) rb.velocity = new Vector2(0f, -HammerDropSpeed);
    }

    public void HitSuperNote(Collider2D collision)
    {
        JumpColliderWaiver_Timer.Stop();
        collision.SceneObject.GetBehaviourInParent<SuperNote>()?.Collided();
        if (rb is not null) rb.velocity = new Vector2(0f, SuperNoteSpeed);
        BackGroundMusic.Instance?.DecreaseVolume();
        var piano = PianoManager.Instance;
        if (piano is not null)
        {
            piano.PlaySuperNote();
            piano.canPlayVictory = false;
        }
        // Stays off until TurnOffSuperNote; EndInterruptedStates reads a disabled collider as a
        // flight cut short.
        if (ballCollider is not null) ballCollider.Enabled = false;
        DisableMoving();
        Runtime.Time.TimeScale = 1f;
        arrow?.SceneObject.SetActive(false);
        screenParticleManager?.TurnOnSuperNoteParticles();
        if (rb is not null) rb.gravityScale = 0f;
        recorder?.IncreaseCombo(1);
        StartRoutine(TurnOffSuperNote());
        electric_Timer.Stop();
        // With a zero wait the electric flag clears almost at once, while the aura still gets its
        // real-time fade.
        electric_Timer = StartRoutine(TurnOffElectric(0f));
    }
}
