using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Effects;
using Slingsong.Game.Elements;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Generation;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Ball;

/// <summary>
/// The ball's contact handler: platforms, thorns, the camera's walls, pads and
/// pickups. It owns the ball's state flags and its timed states (shield,
/// poison, electric, super note, jump waiver), each ended by a routine that a
/// fresh pickup of the same kind replaces. The waiver and the shield work by
/// switching engine-wide layer rules for the ball's layer, which outlive the scene.
/// </summary>
public sealed class BallCollideMananger : Behaviour
{
    public BallArrow? arrow;
    public Record? recorder;
    public LevelManager? levelManager;
    public DiamonManager? diamonManager;

    /// <summary>The shield visual around the ball; carries the shield's animator.</summary>
    public SceneObject? shieldSprite;

    public ScreenParticleManager? screenParticleManager;

    /// <summary>Templates spawned where something happens.</summary>
    public SceneObject? blipParticle;
    public SceneObject? deadParticle;
    public SceneObject? diamondParticle;
    public SceneObject? electricParticle;

    /// <summary>The electric aura's two effects, on the ball.</summary>
    public ParticleSystem? selfElectricParticle;
    public ParticleSystem? electronShield;

    public SceneObject? poisonParticle;

    private SpriteRenderer? skinGlow;

    public Rigidbody2D? rb;

    /// <summary>A launch is allowed; the launch controller clears it at every launch.</summary>
    public bool canMove;

    public bool isShielded;
    public bool isPoisoned;

    /// <summary>A waiver-lift routine is waiting.</summary>
    public bool isJumpColliderWaiver_Running;

    /// <summary>One flag for the whole game: diamonds fly to an electric ball.</summary>
    public static bool isElectric;

    private RoutineHandle JumpColliderWaiver_Timer;
    private RoutineHandle shield_Timer;
    private RoutineHandle poison_Timer;
    private RoutineHandle electric_Timer;
    private RoutineHandle superNote_Timer;

    private CircleCollider2D? ballCollider;

    /// <summary>Contacts before set-up are ignored: the references are not found yet.</summary>
    private bool setUp;

    public const int BallLayer = 8;

    /// <summary>Platforms: passed through during a jump waiver and a shield.</summary>
    public const int PlatformLayer = 9;

    /// <summary>Passed through during a jump waiver only.</summary>
    public const int WaiverLayer = 11;

    /// <summary>Passed through during a shield only.</summary>
    public const int ShieldLayer = 12;

    /// <summary>Real seconds of a shield; its last <see cref="ShieldBlinkSeconds"/> animate.</summary>
    public const float ShieldSeconds = 8f;

    public const float ShieldBlinkSeconds = 2f;

    /// <summary>Game seconds of the electric state, then real seconds of the aura fading.</summary>
    public const float ElectricSeconds = 10f;

    public const float ElectricFadeSeconds = 5f;

    /// <summary>Real seconds of poison.</summary>
    public const float PoisonSeconds = 12f;

    /// <summary>Game seconds of a super-note flight, its rising speed, and the gravity scale it leaves.</summary>
    public const float SuperNoteSeconds = 6f;

    public const float SuperNoteSpeed = 60f;
    public const float GravityScaleAfterSuperNote = 0.8f;

    /// <summary>Game seconds of the waiver after a hammer strike or a super note.</summary>
    public const float ShortWaiverSeconds = 1f;

    public const float HammerDropSpeed = 15f;

    /// <summary>Units per second away from a surface above which a lasting contact no longer counts as resting.</summary>
    public const float LeavingSpeed = 0.5f;

    protected override void Awake() => Enabled = false;

    protected override void Start()
    {
        InitVariables();
        // A waiver or shield still running when the last scene was left would keep
        // its rules off; every rule this handler switches starts on.
        var layers = Runtime.Layers;
        layers.SetIgnore(BallLayer, PlatformLayer, false);
        layers.SetIgnore(BallLayer, WaiverLayer, false);
        layers.SetIgnore(BallLayer, ShieldLayer, false);
        setUp = true;
    }

    private void InitVariables()
    {
        rb = GetBehaviour<Rigidbody2D>();
        ballCollider = GetBehaviour<CircleCollider2D>();
        skinGlow = Runtime.FindWithTag("glow")?.GetBehaviour<SpriteRenderer>();
        isElectric = false;
        isShielded = false;
        isPoisoned = false;
    }

    public void EnableMoving()
    {
        canMove = true;
        if (skinGlow is not null) skinGlow.Enabled = true;
    }

    public void DisableMoving()
    {
        canMove = false;
        if (skinGlow is not null) skinGlow.Enabled = false;
    }

    public void StopJumpColliderWaiver_Timer() => JumpColliderWaiver_Timer.Stop();

    private void JumpColliderWaiver()
    {
        Runtime.Layers.SetIgnore(BallLayer, PlatformLayer, true);
        Runtime.Layers.SetIgnore(BallLayer, WaiverLayer, true);
    }

    /// <summary>Starts the shield, or restarts its full 8 seconds.</summary>
    public void ActiveShield()
    {
        shield_Timer.Stop();
        var routine = DiActiveShield(ShieldSeconds);
        isShielded = true;
        Runtime.Layers.SetIgnore(BallLayer, PlatformLayer, true);
        Runtime.Layers.SetIgnore(BallLayer, ShieldLayer, true);
        shieldSprite?.SetActive(true);
        // Started after the visual is shown, so the routine finds its animator.
        shield_Timer = StartRoutine(routine);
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

    // ------------------------------------------------------------ contacts

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!setUp) return;
        EnableMoving();
        var other = collision.gameObject;
        var platform = other.Tag == "simple" ? other.GetBehaviourInParent<Platform>() : null;
        if (platform is { comboable: true })
        {
            recorder?.IncreaseCombo(1);
            platform.comboable = false;
            if (blipParticle is not null) Runtime.Spawn(blipParticle, Transform.Position, Transform.Rotation);
        }
        else
        {
            recorder?.SetCombo(1);
        }
        if (other.Tag == "thorn") HitNormalThorn();
        if (other.Name == "Main Camera" && rb is not null)
        {
            var v = rb.velocity;
            rb.velocity = new Vector2(v.X * 1.5f, 3.2f);
        }
        EnableMoving();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!setUp) return;
        // The step that carries a launch off a platform still reports the contact it
        // began in; a ball already moving away is not resting, and stays launched.
        if (Vector2.Dot(collision.relativeVelocity, collision.normal) > LeavingSpeed) return;
        JumpColliderWaiver_Timer.Stop();
        EnableMoving();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!setUp) return;
        var o = other.SceneObject;
        switch (o.Tag)
        {
            case "diamond":
                HitDiamond(other);
                break;
            case "jumper":
                if (ArmedPad(o) is { } green)
                {
                    HitJumper(other, green, 40, 3);
                    PianoManager.Instance?.PlayPianoGreen();
                }
                break;
            case "jumperx":
                if (ArmedPad(o) is { } red)
                {
                    HitJumper(other, red, 60, 5);
                    PianoManager.Instance?.PlayPianoRed();
                }
                break;
            case "shield":
                if (ArmedPad(o) is { } blue)
                {
                    HitJumper(other, blue, 20, 1);
                    PianoManager.Instance?.PlayPianoBlue();
                    ActiveShield();
                }
                break;
            case "electric":
                HitElectric(other);
                break;
            case "poison":
                HitPoison(other);
                break;
            case "hammer":
                HitHammer(other);
                break;
            case "supernote":
                HitSuperNote(other);
                break;
            case "thornX":
                HitNormalThorn();
                break;
        }
    }

    private static Jumper? ArmedPad(SceneObject o) =>
        o.GetBehaviourInParent<Jumper>() is { canJump: true } pad ? pad : null;

    public void HitNormalThorn()
    {
        Saves.MenuState = Saves.MenuStates.level;
        // One guarded sequence: a missing piece stops the rest, silently.
        try
        {
            var piano = PianoManager.Instance;
            if (piano is null) return;
            piano.PlayGameOver();
            if (deadParticle is null) return;
            Runtime.Spawn(deadParticle, Transform.Position, Transform.Rotation);
            if (levelManager is null) return;
            levelManager.GameOver();
            Runtime.Time.TimeScale = 1f;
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
        if (diamondParticle is not null) Runtime.Spawn(diamondParticle, Transform.Position, Transform.Rotation);
        diamonManager?.AddDiamonds(1);
        PianoManager.Instance?.PlayPianoDiamond();
    }

    public void HitJumper(Collider2D collision, Jumper jumper, int power, int ghostTime)
    {
        jumper.PlayParticle();
        jumper.CalculateJumpVector(Transform);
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
        superNote_Timer.Stop();
        JumpColliderWaiver_Timer = StartRoutine(DisableJumpColliderWaiver(time));
        var up = jumpVector.Up;
        if (rb is not null) rb.velocity = new Vector2(up.X, up.Y) * power;
        EnableMoving();
    }

    public void HitElectric(Collider2D collision)
    {
        var pickup = collision.SceneObject;
        pickup.Destroy();
        PianoManager.Instance?.PLayElectric();
        if (electricParticle is not null) Runtime.Spawn(electricParticle, pickup.Transform.Position, pickup.Transform.Rotation);
        selfElectricParticle?.SceneObject.SetActive(true);
        electronShield?.SceneObject.SetActive(true);
        if (electronShield is not null) electronShield.loop = true;
        if (selfElectricParticle is not null) selfElectricParticle.loop = true;
        isElectric = true;
        EnableMoving();
        if (rb is not null) rb.velocity *= 0.5f;
        electric_Timer.Stop();
        electric_Timer = StartRoutine(TurnOffElectric(ElectricSeconds));
    }

    public void HitPoison(Collider2D collision)
    {
        var pickup = collision.SceneObject;
        pickup.Destroy();
        if (poisonParticle is not null) Runtime.Spawn(poisonParticle, pickup.Transform.Position, pickup.Transform.Rotation);
        screenParticleManager?.TurnOnPoisonParticles();
        isPoisoned = true;
        EnableMoving();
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
        if (ballCollider is not null) ballCollider.Enabled = false;
        DisableMoving();
        Runtime.Time.TimeScale = 1f;
        arrow?.SceneObject.SetActive(false);
        screenParticleManager?.TurnOnSuperNoteParticles();
        if (rb is not null) rb.gravityScale = 0f;
        recorder?.IncreaseCombo(1);
        StartRoutine(TurnOffSuperNote());
        electric_Timer.Stop();
        electric_Timer = StartRoutine(TurnOffElectric(0f));
    }

    // ------------------------------------------------------------ timed routines

    /// <summary>Lifts a jump waiver after <paramref name="time"/> seconds of game time (0: next frame).</summary>
    public IEnumerator DisableJumpColliderWaiver(float time)
    {
        isJumpColliderWaiver_Running = true;
        yield return time > 0f ? Wait.Seconds(time) : null;
        // A running shield keeps the platforms passable; its own end turns them on.
        if (!isShielded) Runtime.Layers.SetIgnore(BallLayer, PlatformLayer, false);
        Runtime.Layers.SetIgnore(BallLayer, WaiverLayer, false);
        isJumpColliderWaiver_Running = false;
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
}
