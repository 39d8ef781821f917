using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Ball;

/// <summary>
/// The ball's launch controller. Press anywhere, drag back and let go: the ball
/// is thrown from the finger towards the press point, harder the longer the
/// drag. One launch per contact: the contact handler frees the ball, a launch
/// uses it up. While disabled (home screen, pause, end of level) it reads no
/// input and saves no position.
/// </summary>
public sealed class BallControl : Behaviour
{
    public BallCollideMananger? ballCollideMananger;

    /// <summary>Cap of the launch power, in screen pixels of drag.</summary>
    public float maxPower = 150f;

    private float lastPower;

    public TimeManager? timeManager;
    public BallArrow? arrow;
    public SkinList? skinLists;

    /// <summary>Template of the effect spawned at the ball at every launch.</summary>
    public SceneObject? changewayParticle;

    /// <summary>The skin visual under the ball; the scene supplies a default.</summary>
    public SceneObject? currectSkin;

    private SpriteRenderer? skinGlow;
    private Rigidbody2D? rb;

    /// <summary>Where a revive puts the ball (world units); saved once per second of game time.</summary>
    public Vector2 lasPosition;

    private Vector2 buttonDownMousePosition;
    private Vector2 buttonUpMousePosition;
    private Vector2 moveDirections;
    private Vector2 arrowVector;
    private Vector2 mousePos;
    private float distance;
    private float savePosTimer;
    private float arrowScale;
    private float arrowAngle;

    /// <summary>Drag length in pixels at which the arrow is drawn at full length, whatever <see cref="maxPower"/> is.</summary>
    public const float ArrowFullDrag = 150f;

    /// <summary>Horizontal scale of the arrow sprite at full length.</summary>
    public const float ArrowFullScale = 2.5f;

    /// <summary>Launch force per pixel of power; the velocity change is force × step ÷ mass.</summary>
    public const float ForcePerPower = 7f;

    /// <summary>The tutorial locks and unlocks launching through this.</summary>
    public bool CanMove
    {
        get => ballCollideMananger?.canMove ?? false;
        set
        {
            if (ballCollideMananger is not null) ballCollideMananger.canMove = value;
        }
    }

    /// <summary>Power of the most recent launch, after the cap.</summary>
    public float LastPower => lastPower;

    protected override void Start()
    {
        GetSkin();
        InitialParameters();
        // The contact handler starts disabled so that its own set-up finds the glow of the skin put on just now.
        if (ballCollideMananger is not null) ballCollideMananger.Enabled = true;
    }

    protected override void Update()
    {
        Controller();
        SaveLastPos();
    }

    private void Controller()
    {
        var handler = ballCollideMananger;
        if (handler is null) return;
        var input = Runtime.Input;

        if (!handler.isShielded) FallFaster();

        // A press that began on a button or a screen belongs to the screens, not to the slingshot:
        // a tap on the rate-us prompt must not launch the ball behind it.
        if (Runtime.Ui.PressStartedOnUi) return;

        if (input.PointerDown && handler.canMove)
        {
            timeManager?.DoSlowMo();
            buttonDownMousePosition = input.PointerPosition;
        }

        if (input.PointerHeld && handler.canMove)
        {
            timeManager?.DoSlowMo();
            mousePos = input.PointerPosition;
            arrowVector = SafeNormalize(buttonDownMousePosition - mousePos);
            if (handler.isPoisoned) arrowVector.X = -arrowVector.X;
            distance = MathF.Min(Vector2.Distance(buttonDownMousePosition, mousePos), ArrowFullDrag);
            arrowScale = distance * ArrowFullScale / ArrowFullDrag;
            arrowAngle = MathF.Atan2(arrowVector.Y, arrowVector.X) * 180f / MathF.PI;
            arrow?.AimArrow(arrowAngle, arrowScale);
            // Aiming ends any jump waiver: the rules come back on next frame (owned by this controller, not kept).
            StartRoutine(handler.DisableJumpColliderWaiver(0f));
        }

        if (input.PointerUp && handler.canMove)
        {
            arrow?.DisableIt();
            // The step length stays at the slow-motion 4 ms: the launch below is applied with it.
            Runtime.Time.TimeScale = 1f;
            buttonUpMousePosition = input.PointerPosition;
            moveDirections = arrowVector;
            lastPower = Vector2.Distance(buttonDownMousePosition, buttonUpMousePosition);
            if (lastPower > maxPower) lastPower = maxPower;
            var force = SafeNormalize(moveDirections) * lastPower * ForcePerPower;
            AddForceToPlayer(new Vector3(force, 0f));
            if (changewayParticle is not null) (_launchEffects ??= new()).Play(Runtime, changewayParticle, Transform.Position, Transform.Rotation);
            handler.canMove = false;
            if (skinGlow is not null) skinGlow.Enabled = false;
        }
    }

    // The launch effect's copies, played again once finished: a launch spawns nothing after the first few.
    private EffectCopies? _launchEffects;

    protected override void OnCloned() => _launchEffects = null;

    /// <summary>While falling, twice the world gravity on top of the body's own, integrated over the frame's game time.</summary>
    public void FallFaster()
    {
        if (rb is null) return;
        var v = rb.velocity;
        if (v.Y >= 0f) return;
        rb.velocity = v + Vector2.UnitY * (Runtime.Physics.Gravity.Y * 2f * Runtime.Time.DeltaTime);
    }

    private void SaveLastPos()
    {
        savePosTimer += Runtime.Time.DeltaTime; // game time: slowed by aiming, stopped by pause
        if (savePosTimer < 1f) return;
        savePosTimer %= 1f;
        var p = Transform.Position;
        lasPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>Replaces the ball's motion with a force over one physics step (z ignored).</summary>
    public void AddForceToPlayer(Vector3 force)
    {
        if (rb is null) return;
        rb.velocity = Vector2.Zero;
        rb.AddForce(new Vector2(force.X, force.Y));
    }

    /// <summary>Hides the whole arrow (the end platform calls this).</summary>
    public void TurnOffArrow() => arrow?.SceneObject.SetActive(false);

    /// <summary>Adds to the ball's velocity; it does not replace it.</summary>
    public void SetVelocity(Vector2 velocity)
    {
        if (rb is not null) rb.velocity += velocity;
    }

    /// <summary>Puts the ball back at its last saved position, at rest and shielded, free to launch.</summary>
    public void Revive()
    {
        Transform.Position = new Vector3(lasPosition.X, lasPosition.Y, 0f);
        SceneObject.SetActive(true);
        // The body keeps the velocity it died with; a revived ball starts still.
        if (rb is not null) rb.velocity = Vector2.Zero;
        ballCollideMananger?.EndInterruptedStates();
        ballCollideMananger?.ActiveShield();
        ballCollideMananger?.EnableMoving();
    }

    private void GetSkin()
    {
        var skin = skinLists?.Selected(Saves.Store, Runtime.Log);
        if (skin?.model is null)
        {
            currectSkin?.SetActive(true);
            return;
        }
        currectSkin?.Destroy();
        var model = skin.model;
        SceneObject copy = null!;
        Runtime.Assemble(() =>
        {
            copy = Runtime.Spawn(model, SceneObject);
            // Keep the template's placement relative to the ball.
            copy.Transform.LocalPosition = model.Transform.LocalPosition;
            copy.Transform.LocalRotation = model.Transform.LocalRotation;
            copy.Transform.LocalScale = model.Transform.LocalScale;
        });
        currectSkin = copy;
    }

    private void InitialParameters()
    {
        rb = GetBehaviour<Rigidbody2D>();
        skinGlow = Runtime.FindWithTag("glow")?.GetBehaviour<SpriteRenderer>();
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
