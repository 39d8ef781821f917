using System.Numerics;
using Slingsong.Engine;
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
public sealed partial class BallCollideMananger : Behaviour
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
            if (blipParticle is not null) PlayEffect(blipParticle, Transform);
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
}
