/*
 * Builds the ball's scene in one Assemble call, wires the references between controller, handler
 * and the rest, then runs one frame and clears the audio history, so a test starts from a running
 * scene with nothing played. Helpers such as Platform, Pad and Pickup add objects later in
 * Assemble calls of their own. Hold and Release drive the pointer as a pair, and the Run methods
 * step frames until a clock is reached. The rig owns its GameFixture and must be disposed, since
 * it also resets static state that would outlive it.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ball;
using Slingsong.Game.Elements;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Generation;
using Slingsong.Game.Scoring;
using Record = Slingsong.Game.Scoring.Record;

namespace Slingsong.Game.Tests.Ball;

/// <summary>
/// A level-scene slice in code: the ball with its controller, handler, glow,
/// shield, aura and arrow; the record, the wallet, the piano (silent clips
/// named "set/index"), the level controller and the screen effects.
/// Platforms, pads and pickups are added by the helpers below.
/// </summary>
internal sealed class BallRig : IDisposable
{
    /// <summary>
    /// Collisions are switched per pair of layers, so the ball and the platforms need the layers
    /// the tests ask Passes about.
    /// </summary>
    public const int BallLayer = 8;
    public const int PlatformLayer = 9;

    /// <summary>
    /// Builds and starts the scene. The ball begins at the origin unless a position is given, and
    /// with gravity off it stays where it is put. The before hook runs after the wiring but ahead
    /// of the first frame, so it can replace any of these settings and still be seen when the
    /// behaviours start.
    /// </summary>
    public BallRig(bool gravity = true, float mass = BallTuning.Mass, Vector2? at = null, Action<BallRig>? before = null)
    {
        F = new GameFixture();
        F.Store.SetInt(StoreKeys.Level, 2); // not the tutorial level, so the level controller leaves the menu state alone
        R.Physics.Gravity = gravity ? BallTuning.WorldGravity : Vector2.Zero;
        var start = at ?? Vector2.Zero;
        // Objects are created and wired inside a single callback, so the fields set at its end are
        // filled before the first frame runs.
        R.Assemble(() =>
        {
            var camera = R.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddBehaviour<Camera>();

            Piano = MakePiano();
            TimeManager = R.CreateObject("TimeManager").AddBehaviour<TimeManager>();

            Ball = R.CreateObject("Ball");
            Ball.Tag = "ball";
            Ball.Layer = BallLayer;
            Ball.Transform.Position = new Vector3(start, 0f);
            Body = Ball.AddBehaviour<Rigidbody2D>();
            Body.mass = mass;
            // Scales world gravity for this body only. BallTuningTests multiplies by the same
            // factor to work out the height of a climb.
            Body.gravityScale = BallTuning.GravityScale;
            Body.fixedRotation = true;
            Collider = Ball.AddBehaviour<CircleCollider2D>();
            // The ball rests with its centre 0.5 above a platform's top face, which is why tests
            // start it at 0.6 to let it drop onto one at 0.
            Collider.radius = 0.5f;
            Control = Ball.AddBehaviour<BallControl>();
            Handler = Ball.AddBehaviour<BallCollideMananger>();

            DefaultSkin = R.CreateObject("DefaultSkin", Ball);
            // Starts hidden, so a test that finds it active knows the controller chose it.
            DefaultSkin.SetActive(false);
            var glow = R.CreateObject("Glow", Ball);
            // The glow is handed to no field below; its tag alone marks it, so the tag must stay
            // as it is.
            glow.Tag = "glow";
            Glow = glow.AddBehaviour<SpriteRenderer>();

            Shield = R.CreateObject("Shield", Ball);
            Shield.AddBehaviour<SpriteRenderer>();
            ShieldAnimator = Shield.AddBehaviour<Animator>();
            // The shield starts switched off, so a test that finds it active knows that play
            // switched it on.
            Shield.SetActive(false);

            Aura = HiddenEffect("Aura", Ball);
            Electrons = HiddenEffect("Electrons", Ball);

            var arrowObject = R.CreateObject("Arrow", Ball);
            Arrow = arrowObject.AddBehaviour<BallArrow>();
            ArrowSprite = R.CreateObject("ArrowSprite", arrowObject);
            ArrowSprite.AddBehaviour<SpriteRenderer>();
            // The sprite is a child of the arrow: direction is read from the parent's transform,
            // stretch and visibility from the child.
            Arrow.arrowSprite = ArrowSprite;

            var ui = R.CreateObject("RecordUI");
            Record = ui.AddBehaviour<Record>();
            Record.recordText = Label("RecordText", ui);
            Record.comboText = Label("ComboText", ui);
            Record.BesrRecordText = Label("BestText", ui);

            var wallet = R.CreateObject("Wallet");
            Wallet = wallet.AddBehaviour<DiamonManager>();
            Wallet.diamondText = Label("DiamondText", wallet);

            var screen = R.CreateObject("ScreenParticles");
            Screen = screen.AddBehaviour<ScreenParticleManager>();
            Screen.superNoteParticle = HiddenEffect("SuperNoteEffect", screen);
            // HiddenEffect switches its object off, but this one has to be active. It still emits
            // nothing by itself, because playOnAwake stays false.
            Screen.superNoteParticle.SceneObject.SetActive(true);
            Screen.poisonParticleRight = R.CreateObject("PoisonRight", screen);
            Screen.poisonParticleRight.AddBehaviour<ParticleSystem>();
            Screen.poisonParticleLeft = R.CreateObject("PoisonLeft", screen);
            Screen.poisonParticleLeft.AddBehaviour<ParticleSystem>();

            var level = R.CreateObject("LevelManager");
            LostMenu = R.CreateObject("LostMenu", level);
            // The menu starts hidden, so it shows only if something in play opens it.
            LostMenu.SetActive(false);
            Level = level.AddBehaviour<LevelManager>();
            Level.lostMenu = LostMenu;

            // The controller and the handler share the same arrow, and the controller also holds
            // the handler. Both must point at the objects made above, or a test would watch
            // something other than what the game changes.
            Control.ballCollideMananger = Handler;
            Control.timeManager = TimeManager;
            Control.arrow = Arrow;
            Control.currectSkin = DefaultSkin;
            Handler.arrow = Arrow;
            Handler.recorder = Record;
            Handler.levelManager = Level;
            Handler.diamonManager = Wallet;
            Handler.shieldSprite = Shield;
            Handler.screenParticleManager = Screen;
            Handler.selfElectricParticle = Aura;
            Handler.electronShield = Electrons;
            // These are templates, to be copied where something happens, unlike the aura and
            // electrons above, which are single objects living under the ball.
            Handler.deadParticle = Effect("DeadEffect");
            Handler.blipParticle = Effect("BlipEffect");
            Handler.diamondParticle = Effect("DiamondEffect");
            Handler.electricParticle = Effect("ElectricEffect");
            Handler.poisonParticle = Effect("PoisonEffect");
            // Last in the callback on purpose: a hook that ran earlier would have its changes
            // overwritten by the wiring above.
            before?.Invoke(this);
        });
        // Lets the behaviours start before the test acts. This frame counts toward timers, so
        // tests with exact frame counts allow for it.
        Host.Frame();
        // Sounds made during the start are dropped, so Played lists only what the test itself
        // caused.
        F.Audio.ClearHistory();
    }

    public GameFixture F { get; }
    public Runtime R => F.Runtime;
    public HeadlessHost Host => F.Host;

    public SceneObject Ball { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;
    public CircleCollider2D Collider { get; private set; } = null!;
    public BallControl Control { get; private set; } = null!;
    public BallCollideMananger Handler { get; private set; } = null!;
    public SceneObject DefaultSkin { get; private set; } = null!;
    public SpriteRenderer Glow { get; private set; } = null!;
    public SceneObject Shield { get; private set; } = null!;
    public Animator ShieldAnimator { get; private set; } = null!;
    public ParticleSystem Aura { get; private set; } = null!;
    public ParticleSystem Electrons { get; private set; } = null!;
    public BallArrow Arrow { get; private set; } = null!;
    public SceneObject ArrowSprite { get; private set; } = null!;
    public TimeManager TimeManager { get; private set; } = null!;
    public Record Record { get; private set; } = null!;
    public DiamonManager Wallet { get; private set; } = null!;
    public ScreenParticleManager Screen { get; private set; } = null!;
    public LevelManager Level { get; private set; } = null!;
    public SceneObject LostMenu { get; private set; } = null!;
    public PianoManager Piano { get; private set; } = null!;

    /// <summary>
    /// The ball's place in the plane, without z, read anew on each call.
    /// </summary>
    public Vector2 Position => new(Ball.Transform.Position.X, Ball.Transform.Position.Y);

    /// <summary>
    /// True when the ball goes through the given layer, because that pair of layers is ignored.
    /// False means they collide.
    /// </summary>
    public bool Passes(int layer) => R.Layers.IsIgnored(BallLayer, layer);

    /// <summary>
    /// A fresh list of the clip names played since the constructor finished, such as "green/03". It
    /// does not grow with later sounds, so read it again after more frames.
    /// </summary>
    public List<string> Played => F.Audio.Played.Select(p => p.Clip).ToList();

    /// <summary>Puts the ball somewhere else at once, keeping its velocity.</summary>
    public void MoveBall(Vector2 to) => Ball.Transform.Position = new Vector3(to, 0f);

    /// <summary>A plain platform on the platform layer, its top face at <paramref name="top"/>.</summary>
    public Platform Platform(float top, float x = 0f, string tag = "simple", int layer = PlatformLayer, string name = "Platform")
    {
        // Filled inside the callback, which has to run before Assemble returns, or the helper
        // would hand back null. Pad and Pickup work the same way.
        Platform platform = null!;
        R.Assemble(() =>
        {
            var o = R.CreateObject(name);
            o.Tag = tag;
            o.Layer = layer;
            // The box is 0.5 high and centred on its object, so the centre lies 0.25 below the top
            // face: top 0 puts it at -0.25.
            o.Transform.Position = new Vector3(x, top - 0.25f, 0f);
            // Six units wide, reaching 3 to either side of x, which leaves room for small hops.
            o.AddBehaviour<BoxCollider2D>().size = new Vector2(6f, 0.5f);
            platform = o.AddBehaviour<Platform>();
        });
        return platform;
    }

    /// <summary>A jump pad as a 1×1 trigger; its jump vector turned <paramref name="vectorDegrees"/> about z.</summary>
    public Jumper Pad(string tag, Vector2 at, float vectorDegrees = 0f, Vector2? target = null)
    {
        Jumper pad = null!;
        R.Assemble(() =>
        {
            var o = R.CreateObject("Pad");
            o.Tag = tag;
            o.Transform.Position = new Vector3(at, 0f);
            o.AddBehaviour<BoxCollider2D>().isTrigger = true;
            pad = o.AddBehaviour<Jumper>();
            var vector = R.CreateObject("JumpVector", o);
            vector.AddBehaviour<JumpVector>();
            // The direction sits on a child, so turning it leaves the pad's own trigger box
            // unturned.
            vector.Transform.LocalEulerAngles = new Vector3(0f, 0f, vectorDegrees);
            pad.jumpVector = vector.Transform;
            var extra = R.CreateObject("PadCollider", o);
            var box = extra.AddBehaviour<BoxCollider2D>();
            box.isTrigger = true;
            pad.collider = box;
            pad.hitParticle = HiddenEffect("HitEffect", o);
            // Switched on again after HiddenEffect, as with the super note effect, so the object
            // is ready to play but does not start by itself.
            pad.hitParticle.SceneObject.SetActive(true);
            // Without a target nextPlatformForJump is left unset, so a test can cover a pad that
            // leads nowhere in particular.
            if (target is { } t)
            {
                var next = R.CreateObject("NextPlatform");
                next.Transform.Position = new Vector3(t, 0f);
                pad.nextPlatformForJump = next.Transform;
            }
        });
        return pad;
    }

    /// <summary>A 1×1 trigger pickup with the tag; <paramref name="build"/> adds its behaviours.</summary>
    public SceneObject Pickup(string tag, Vector2 at, Action<SceneObject>? build = null)
    {
        SceneObject o = null!;
        R.Assemble(() =>
        {
            // The tag serves as the name too, and the tag is what tells one kind of pickup from
            // another.
            o = R.CreateObject(tag);
            o.Tag = tag;
            o.Transform.Position = new Vector3(at, 0f);
            o.AddBehaviour<BoxCollider2D>().isTrigger = true;
            // Runs inside the same Assemble call, so the added behaviours start together with the
            // pickup.
            build?.Invoke(o);
        });
        return o;
    }

    /// <summary>Runs <paramref name="frames"/> frames with the pointer held at <paramref name="at"/> after pressing at <paramref name="from"/>.</summary>
    public void Hold(Vector2 from, Vector2 at, int frames = 1)
    {
        Host.PointerDown(from);
        // The press gets a frame of its own before the pointer moves, so the drag is measured from
        // the first point. The pointer is still down on return; call Release to finish.
        Host.Frame();
        Host.PointerMove(at);
        Host.Frames(frames);
    }

    /// <summary>Runs frames until the game clock has passed <paramref name="seconds"/> more.</summary>
    public void RunGameSeconds(double seconds)
    {
        // Measured on the scaled clock, so a held drag at a tenth speed takes ten times as many
        // frames.
        RunUntilGame(R.Time.Time + seconds);
    }

    /// <summary>Runs frames until the real clock reads at least <paramref name="realTime"/>.</summary>
    public void RunUntilReal(double realTime)
    {
        // The limit of 100,000 frames, about 1,667 s at 1/60 s, turns a clock that never arrives
        // into a clear failure instead of an endless loop.
        if (!Host.RunUntil(() => R.Time.RealTime >= realTime, 100_000)) throw new TimeoutException("the real clock stalled");
    }

    /// <summary>Runs frames until the game clock reads at least <paramref name="gameTime"/>.</summary>
    public void RunUntilGame(double gameTime)
    {
        // A paused game never gets there and ends in the exception. At a tenth speed the same
        // limit covers only about 167 s of game time.
        if (!Host.RunUntil(() => R.Time.Time >= gameTime, 100_000)) throw new TimeoutException("the game clock stalled");
    }

    /// <summary>
    /// Lifts the pointer and runs one frame so the release is noticed. The ball's speed changes in
    /// the physics step after that, so run another frame before reading it.
    /// </summary>
    public void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.Frame();
    }

    public ParticleSystem HiddenEffect(string name, SceneObject parent)
    {
        var o = R.CreateObject(name, parent);
        var p = o.AddBehaviour<ParticleSystem>();
        // Keeps the effect silent when its object is switched on, so particles appear only when
        // something calls for them.
        p.playOnAwake = false;
        p.loop = false;
        o.SetActive(false);
        return p;
    }

    /// <summary>
    /// Makes a template for the handler to copy, as opposed to the ready-made scene object that
    /// HiddenEffect returns.
    /// </summary>
    private SceneObject Effect(string name)
    {
        var t = R.CreateTemplate(name);
        t.AddBehaviour<ParticleSystem>();
        return t;
    }

    private UiText Label(string name, SceneObject parent) => R.CreateObject(name, parent).AddBehaviour<UiText>();

    private PianoManager MakePiano()
    {
        // Builds a set of silent clips numbered from 00, so "green" with 16 runs from "green/00"
        // to "green/15". The name then tells a test which set and which note was played.
        static PianoSTO Set(string name, int count) =>
            new(name, Enumerable.Range(0, count).Select(i => GameFixture.Clip($"{name}/{i:00}")).ToArray());
        var o = R.CreateObject("PianoManager");
        var piano = o.AddBehaviour<PianoManager>();
        piano.audioSource = o.AddBehaviour<AudioSource>();
        // Set sizes bound the notes that can be asked for: sixteen for the colours, eight for
        // diamonds, one for the single sounds.
        piano.noteGreenSTO = Set("green", 16);
        piano.noteRedSTO = Set("red", 16);
        piano.noteBlueSTO = Set("blue", 16);
        piano.noteDiamondSTO = Set("diamond", 8);
        piano.gameOverSTO = Set("over", 1);
        piano.victorySTO = Set("victory", 1);
        piano.poisonSTO = Set("poison", 1);
        piano.electricSTO = Set("electric", 1);
        piano.hammerSTO = Set("hammer", 1);
        piano.superNoteSTO = Set("supernote", 1);
        return piano;
    }

    public void Dispose()
    {
        // This flag is static and would carry over into the next test, leaving its ball electric
        // from the start.
        BallCollideMananger.isElectric = false;
        F.Dispose();
    }
}
