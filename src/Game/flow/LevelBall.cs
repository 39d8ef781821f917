/*
 * Assembles the ball's object tree and its particle effects in code. BuildEffects has to run
 * before Build, because Build takes the resulting templates and hands them to the launch control
 * and the contact handler. Build makes the ball and its children first, then connects them by
 * reference at the end and returns the pieces the scene needs. The class holds no mutable state of
 * its own. The Paint methods draw in white, apart from the arrow's dark rim, so the colour comes
 * from each renderer or from a particle system's start colour.
 */
using System.Numerics;
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Rendering;
using Slingsong.Game.Ball;
using Slingsong.Game.Feedback;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Flow;

/// <summary>
/// The ball of the level scene, as the designer would lay it out: body and
/// collider on the ball's layer, the launch controller and the contact handler,
/// the glow, the shield bubble with its blinking animation, the electric aura,
/// the aiming arrow, the default skin, and the effects it spawns.
/// </summary>
public static class LevelBall
{
    public const int BallLayer = 8;
    /// <summary>
    /// The collider's radius in world units. The arrow's start is derived from it, but the sizes of
    /// the shield, glow and auras are separate numbers that do not follow a change here.
    /// </summary>
    public const float Radius = 0.35f;

    public sealed record Parts(SceneObject Ball, BallControl Control, BallCollideMananger Handler, TimeManager TimeManager);

    /// <summary>
    /// Everything is created before the wiring at the end, since the control and the handler refer
    /// to the arrow, the skin and the children made in between. Of the effects, Launch goes to the
    /// control and five others to the handler; Dust is not used here and stays with the holder of
    /// the record.
    /// </summary>
    public static Parts Build(Runtime runtime, Vector3 at, Effects effects)
    {
        var textures = runtime.Textures;
        var timeManager = runtime.CreateObject("TimeManager").AddBehaviour<TimeManager>();

        var ball = runtime.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Layer = BallLayer;
        ball.Transform.Position = at;
        var body = ball.AddBehaviour<Rigidbody2D>();
        body.mass = BallTuning.Mass;
        body.gravityScale = BallTuning.GravityScale;
        // Contacts cannot spin the body, so the shield, arrow and skin that hang on the ball are
        // not turned by its collisions.
        body.fixedRotation = true;
        var collider = ball.AddBehaviour<CircleCollider2D>();
        collider.radius = Radius;
        collider.friction = 0.6f;
        collider.bounciness = 0.05f;
        var control = ball.AddBehaviour<BallControl>();
        var handler = ball.AddBehaviour<BallCollideMananger>();

        // The shield comes first among the children: its animator is the one the shield routine takes.
        var shield = runtime.CreateObject("Shield", ball);
        var shieldRenderer = shield.AddBehaviour<SpriteRenderer>();
        // The canvas is 160 pixels across for 1.3 world units, so the painted radius of 78 pixels
        // comes to about 0.63 units and the bubble clears the ball's 0.35.
        shieldRenderer.sprite = ShapePainter.AddSharedSprite(textures, "ball-shield", 160, 160, 1.3f, 1.3f, PaintShield);
        shieldRenderer.color = Color.FromHex("#7FD8FFDD");
        shieldRenderer.sortingOrder = 25;
        // The clip swings the alpha from 0.9 to 0.15 and back in 0.3 s. Its first and last keys
        // are equal, so the loop has no jump. While it plays, it drives the alpha in place of the
        // DD given in the colour above.
        var blink = shield.AddBehaviour<Animator>();
        blink.controller = AnimatorController.ForClip(new AnimationClipBuilder("blink")
            .Key("", AnimatedProperty.ColorA, 0f, 0.9f)
            .Key("", AnimatedProperty.ColorA, 0.15f, 0.15f)
            .Key("", AnimatedProperty.ColorA, 0.3f, 0.9f)
            .Loop()
            .Build());
        shield.SetActive(false);

        var glow = runtime.CreateObject("Glow", ball);
        glow.Tag = "glow";
        var glowRenderer = glow.AddBehaviour<SpriteRenderer>();
        glowRenderer.sprite = ShapePainter.AddSharedSprite(textures, "ball-glow", 128, 128, 1.5f, 1.5f, PaintGlow);
        glowRenderer.color = Color.FromHex("#FFF1B8B0");
        glowRenderer.blend = BlendMode.Additive;
        // The sorting orders here form one stack: glow 18, shield 25, auras 26, arrow shaft 30 and
        // head 31, spawned effects 40. A new part needs a number that fits between them.
        glowRenderer.sortingOrder = 18;

        var aura = Aura(runtime, ball, "ElectricAura", Color.FromHex("#8FE9FF"), 0.9f, 30f);
        var electrons = Aura(runtime, ball, "ElectronShield", Color.FromHex("#FFFFFF"), 0.5f, 12f);

        var arrowObject = runtime.CreateObject("Arrow", ball);
        var arrow = arrowObject.AddBehaviour<BallArrow>();
        // The shaft's pivot is its start, so scaling x stretches it away from the ball's edge;
        // the head keeps its size and rides at the shaft's end.
        var arrowSprite = runtime.CreateObject("ArrowSprite", arrowObject);
        var shaftRenderer = arrowSprite.AddBehaviour<SpriteRenderer>();
        var shaft = ShapePainter.AddSharedSprite(textures, "ball-arrow-shaft", 256, 64, 1f, 0.34f, PaintArrowShaft);
        // The with expression makes a copy, so the pivot changes for this renderer only and the
        // sprite returned under the shared name keeps its own.
        shaftRenderer.sprite = shaft with { Pivot = new Vector2(0f, 0.5f) };
        shaftRenderer.color = Color.FromHex("#FFFFFFEE");
        shaftRenderer.sortingOrder = 30;
        var arrowHead = runtime.CreateObject("ArrowHead", arrowObject);
        var headRenderer = arrowHead.AddBehaviour<SpriteRenderer>();
        var head = ShapePainter.AddSharedSprite(textures, "ball-arrow-head", 96, 96, 0.72f, 0.72f, PaintArrowHead);
        // A pivot of 0.2 lies about 19 pixels into the 96-pixel picture, between the tips of the
        // barbs at 8 and the notch at 24. The barbs therefore reach back past the pivot, around
        // the end of the shaft.
        headRenderer.sprite = head with { Pivot = new Vector2(0.2f, 0.5f) };
        headRenderer.color = Color.FromHex("#FFFFFFEE");
        headRenderer.sortingOrder = 31;
        arrow.arrowSprite = arrowSprite;
        arrow.arrowHead = arrowHead;
        // Leaves a gap of 0.12 between the collider's edge and the shaft: 0.35 + 0.12 = 0.47 units
        // from the ball's centre.
        arrow.shaftStart = Radius + 0.12f;
        arrow.fullScale = BallControl.ArrowFullScale;

        var skins = SkinList.For(runtime);
        // The home screen shows the ball before play puts the skin on: it wears the selected skin already.
        var selected = Saves.Store.GetString(Flow.StoreKeys.SelectedSkinKey, Flow.StoreKeys.DefaultSkinKey);
        // Despite its name, this holds the selected skin when there is a model for it. An unknown
        // selection falls back to the default skin's model, and if that is missing too, an empty
        // child object stands in, so the control still gets an object to treat as the current
        // skin.
        var defaultSkin = (skins.GetModel(selected) ?? skins.GetModel(Flow.StoreKeys.DefaultSkinKey)) is { } model
            ? runtime.Spawn(model, ball)
            : runtime.CreateObject("DefaultSkin", ball);

        control.ballCollideMananger = handler;
        control.timeManager = timeManager;
        control.arrow = arrow;
        control.skinLists = skins;
        control.currectSkin = defaultSkin;
        control.changewayParticle = effects.Launch;
        // The last position begins at the spawn point, so it holds a real place before the ball
        // has moved.
        control.lasPosition = new Vector2(at.X, at.Y);

        handler.arrow = arrow;
        handler.shieldSprite = shield;
        handler.selfElectricParticle = aura;
        handler.electronShield = electrons;
        handler.blipParticle = effects.Blip;
        handler.deadParticle = effects.Death;
        handler.diamondParticle = effects.Diamond;
        handler.electricParticle = effects.Electric;
        handler.poisonParticle = effects.Poison;
        handler.canMove = true;
        return new Parts(ball, control, handler, timeManager);
    }

    /// <summary>The one-shot effects the ball and the platforms spawn: templates, copied at need.</summary>
    public sealed record Effects(SceneObject Launch, SceneObject Blip, SceneObject Death, SceneObject Diamond, SceneObject Electric, SceneObject Poison, SceneObject Dust);

    /// <summary>
    /// All seven templates share one white spark and differ in colour, count, speed, life, size and
    /// gravity. The arguments are positional and of the same type, so their order must match the
    /// Effects record: a swapped pair would still compile and show the wrong effect. A negative
    /// gravity, as for poison, makes the particles drift upwards.
    /// </summary>
    public static Effects BuildEffects(Runtime runtime)
    {
        var spark = ShapePainter.AddSharedSprite(runtime.Textures, "fx-spark", 64, 64, 1f, 1f, PaintSpark);
        return new Effects(
            Burst(runtime, "LaunchEffect", spark, "#FFFFFF", count: 10, speed: (1.5f, 3.5f), life: (0.2f, 0.45f), size: (0.08f, 0.18f)),
            Burst(runtime, "BlipEffect", spark, "#FFE8A3", count: 14, speed: (2f, 4.5f), life: (0.25f, 0.5f), size: (0.1f, 0.22f)),
            Burst(runtime, "DeathEffect", spark, "#FF5E7E", count: 40, speed: (3f, 9f), life: (0.4f, 0.9f), size: (0.12f, 0.3f), gravity: 0.4f),
            Burst(runtime, "DiamondEffect", spark, "#7FE7FF", count: 18, speed: (2f, 5f), life: (0.3f, 0.6f), size: (0.08f, 0.2f)),
            Burst(runtime, "ElectricEffect", spark, "#BFF4FF", count: 26, speed: (3f, 7f), life: (0.2f, 0.5f), size: (0.06f, 0.16f)),
            Burst(runtime, "PoisonEffect", spark, "#9CFF6B", count: 22, speed: (1.5f, 4f), life: (0.4f, 0.9f), size: (0.12f, 0.28f), gravity: -0.1f),
            Burst(runtime, "DustEffect", spark, "#FFF4E0B0", count: 12, speed: (1f, 2.5f), life: (0.3f, 0.6f), size: (0.12f, 0.26f), gravity: 0.1f));
    }

    /// <summary>
    /// Builds a template that emits its whole count at time 0 and nothing after, since the
    /// continuous rate is zero. The ranges give each particle its own speed, life and size.
    /// </summary>
    private static SceneObject Burst(Runtime runtime, string name, Sprite sprite, string color, int count,
        (float Min, float Max) speed, (float Min, float Max) life, (float Min, float Max) size, float gravity = 0f)
    {
        var o = runtime.CreateTemplate(name);
        var p = o.AddBehaviour<ParticleSystem>();
        p.loop = false;
        p.duration = 0.1f;
        p.rateOverTime = 0f;
        p.bursts = [new ParticleBurst(0f, count)];
        // One burst and no more: room for just its particles, not a default thousand (44 KB a copy, and a copy
        // is spawned at every landing).
        p.maxParticles = count;
        p.shape = ParticleShape.Circle;
        p.radius = 0.15f;
        p.startSpeed = new FloatRange(speed.Min, speed.Max);
        p.startLifetime = new FloatRange(life.Min, life.Max);
        p.startSize = new FloatRange(size.Min, size.Max);
        p.startColor = Color.FromHex(color);
        // White leaves the start colour's hue as it is; only the alpha runs down, so particles
        // fade out instead of vanishing at the end of their life.
        p.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        p.gravityModifier = gravity;
        p.simulationSpace = SimulationSpace.World;
        // Each spawned copy removes itself once its particles are done, so the code that spawns it
        // need not keep track of it. This relies on loop being off, as a looping system would not
        // come to a stop by itself.
        p.stopAction = ParticleStopAction.Destroy;
        p.sprite = sprite;
        p.sortingOrder = 40;
        return o;
    }

    /// <summary>
    /// Builds a looping emitter that hangs on the ball and starts inactive, so whoever turns it on
    /// must activate its object. Capacity follows from the rate: 30 per second gives 18 + 2 = 20
    /// particles, and 12 per second gives 7.2, rounded up to 8, + 2 = 10.
    /// </summary>
    private static Slingsong.Engine.Effects.ParticleSystem Aura(Runtime runtime, SceneObject ball, string name, Color color, float radius, float rate)
    {
        var o = runtime.CreateObject(name, ball);
        var p = o.AddBehaviour<Slingsong.Engine.Effects.ParticleSystem>();
        p.loop = true;
        p.duration = 1f;
        p.rateOverTime = rate;
        // No more can be alive at once than a longest life's worth of emission.
        p.maxParticles = (int)MathF.Ceiling(rate * 0.6f) + 2;
        p.shape = ParticleShape.Circle;
        p.radius = radius;
        p.startSpeed = new FloatRange(0.2f, 0.8f);
        // The upper bound of 0.6 s is also the factor in maxParticles above. Raise both together,
        // or the cap will hold back emission.
        p.startLifetime = new FloatRange(0.3f, 0.6f);
        p.startSize = new FloatRange(0.06f, 0.14f);
        p.startColor = color;
        p.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        // Particles stay where they were emitted, so a moving ball leaves them behind as a trail.
        p.simulationSpace = SimulationSpace.World;
        p.sortingOrder = 26;
        o.SetActive(false);
        return p;
    }

    private static void PaintShield(SKCanvas c)
    {
        using var fill = ShapePainter.Fill(SKColors.White);
        // The gradient is clear at the centre and densest at the edge, so the ball shows through
        // the bubble. The rim, 4 pixels wide at radius 75, ends at 77 and stays inside the filled
        // circle.
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(80, 80), 78,
            new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(170) },
            new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(80, 80, 78, fill);
        using var rim = ShapePainter.Stroke(SKColors.White, 4f);
        c.DrawCircle(80, 80, 75, rim);
        using var shine = ShapePainter.Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(new SKRect(40, 28, 78, 50), shine);
    }

    private static void PaintGlow(SKCanvas c)
    {
        using var p = ShapePainter.Fill(SKColors.White);
        // The alpha reaches zero exactly at the canvas edge, so the additive glow shows no
        // outline.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            new[] { SKColors.White.WithAlpha(255), SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) },
            new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 64, p);
    }

    /// <summary>A shaft that swells from a thin start at the ball to full width at the head.</summary>
    private static void PaintArrowShaft(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(6, 26);
        path.LineTo(256, 10);
        path.LineTo(256, 54);
        path.LineTo(6, 38);
        path.Close();
        // The returned fill paint is used again for a round cap at the thin end. Its diameter of
        // 12 pixels matches the shaft's height there, from 26 to 38.
        using var fill = DrawRimmed(c, path, corner: 0f);
        c.DrawCircle(8, 32, 6, fill);
    }

    private static void PaintArrowHead(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(8, 8);
        path.LineTo(90, 48);
        path.LineTo(8, 88);
        path.LineTo(24, 48);
        path.Close();
        // Only the drawing is wanted here, so the returned paint is disposed at once.
        DrawRimmed(c, path, corner: 6f).Dispose();
    }

    /// <summary>Fills a white shape over a dark rim, so the arrow reads on light skies; returns the fill paint.</summary>
    private static SKPaint DrawRimmed(SKCanvas c, SKPath path, float corner)
    {
        // The rim goes first so that the fill covers its inner half, leaving about 2.5 of its 5
        // pixels visible around the shape.
        using (var rim = ShapePainter.Stroke(new SKColor(20, 15, 41, 110), 5f))
        {
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, rim);
        }
        // This paint is not disposed here because it is returned: the caller owns it. A corner of
        // 0 leaves the path's corners sharp.
        var fill = ShapePainter.Fill(SKColors.White);
        if (corner > 0f) fill.PathEffect = SKPathEffect.CreateCorner(corner);
        c.DrawPath(path, fill);
        return fill;
    }

    private static void PaintSpark(SKCanvas c)
    {
        using var p = ShapePainter.Fill(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 32,
            new[] { SKColors.White, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0) },
            new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(32, 32, 32, p);
    }
}
