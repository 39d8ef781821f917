using System.Numerics;
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Feedback;

// The level scene's screen effects, built under the camera so they travel with the view.
public sealed partial class ScreenParticleManager
{
    /// <summary>Drawing order of the screen effects: above the world, below the screens.</summary>
    public const int EffectsOrder = 60;

    /// <summary>
    /// Builds the manager and its three effects as children of <paramref name="camera"/>:
    /// toxic bubbles rising off both side edges towards the middle, and for the super
    /// note golden streaks rushing down the view with sparkles, as if the ball shot up.
    /// </summary>
    public static ScreenParticleManager Create(Runtime runtime, SceneObject camera)
    {
        var view = camera.GetBehaviour<Camera>();
        var halfHeight = view?.orthographicSize ?? 10f;
        var halfWidth = halfHeight * runtime.Screen.Aspect;
        var bubble = BubbleSprite(runtime.Textures);
        var streak = StreakSprite(runtime.Textures);

        ScreenParticleManager manager = null!;
        runtime.Assemble(() =>
        {
            var right = Poison(runtime, camera, "PoisonRight", halfWidth, halfHeight, 90f, bubble);
            var left = Poison(runtime, camera, "PoisonLeft", -halfWidth, halfHeight, -90f, bubble);
            var super = SuperNote(runtime, camera, halfWidth, halfHeight, streak);

            manager = runtime.CreateObject("ScreenParticleManager").AddBehaviour<ScreenParticleManager>();
            manager.poisonParticleRight = right;
            manager.poisonParticleLeft = left;
            manager.superNoteParticle = super;
        });
        return manager;
    }

    private static SceneObject Poison(Runtime runtime, SceneObject camera, string name, float x, float halfHeight, float turn, Sprite bubble)
    {
        var o = runtime.CreateObject(name, camera);
        o.Transform.LocalPosition = new Vector3(x, 0f, 10f);
        // Turned so the object's up, the way particles fly, points into the view.
        o.Transform.LocalRotation = Rotations.AboutZ(turn);
        var fx = o.AddBehaviour<ParticleSystem>();
        fx.playOnAwake = false;
        fx.shape = ParticleShape.Box;
        fx.boxSize = new Vector2(halfHeight * 2f, 0.3f);
        fx.coneAngle = 0f;
        fx.startLifetime = new FloatRange(1.2f, 2.2f);
        fx.startSpeed = new FloatRange(0.3f, 1.2f);
        fx.startSize = new FloatRange(0.18f, 0.5f);
        fx.startColor = new Color(0.56f, 1f, 0.32f, 0.85f);
        fx.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        fx.sizeOverLifetime = Curve.Line(0f, 0.6f, 1f, 1.1f);
        fx.rateOverTime = 34f;
        fx.maxParticles = 120;
        fx.sprite = bubble;
        fx.blend = BlendMode.Alpha;
        fx.sortingOrder = EffectsOrder;
        return o;
    }

    private static ParticleSystem SuperNote(Runtime runtime, SceneObject camera, float halfWidth, float halfHeight, Sprite streak)
    {
        var o = runtime.CreateObject("SuperNoteParticle", camera);
        o.Transform.LocalPosition = new Vector3(0f, halfHeight + 0.6f, 10f);
        o.Transform.LocalRotation = Rotations.AboutZ(180f);
        var fx = o.AddBehaviour<ParticleSystem>();
        fx.playOnAwake = false;
        fx.shape = ParticleShape.Box;
        fx.boxSize = new Vector2(halfWidth * 2f + 1f, 0.2f);
        fx.startLifetime = new FloatRange(1.3f, 1.8f);
        fx.startSpeed = new FloatRange(12f, 18f);
        fx.startSize = new FloatRange(0.6f, 1.2f);
        fx.startColor = new Color(1f, 0.88f, 0.5f, 0.9f);
        fx.rateOverTime = 44f;
        fx.maxParticles = 120;
        fx.sprite = streak;
        fx.sortingOrder = EffectsOrder;

        var sparkles = runtime.CreateObject("Sparkles", o);
        sparkles.Transform.LocalPosition = new Vector3(0f, halfHeight + 0.6f, 0f);
        var glitter = sparkles.AddBehaviour<ParticleSystem>();
        glitter.playOnAwake = false;
        glitter.shape = ParticleShape.Box;
        glitter.boxSize = new Vector2(halfWidth * 2f, halfHeight * 2f);
        glitter.startLifetime = new FloatRange(0.6f, 1.2f);
        glitter.startSpeed = new FloatRange(0.2f, 0.9f);
        glitter.startSize = new FloatRange(0.08f, 0.22f);
        glitter.startColor = new Color(1f, 0.95f, 0.7f, 1f);
        glitter.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        glitter.rateOverTime = 26f;
        glitter.maxParticles = 60;
        glitter.sortingOrder = EffectsOrder;
        return fx;
    }

    /// <summary>A translucent bubble: a tinted body, a bright rim and a glint.</summary>
    private static Sprite BubbleSprite(TextureStore store) =>
        ShapePainter.AddSharedSprite(store, "fx/poison-bubble", 64, 64, 1f, 1f, c =>
        {
            using (var body = ShapePainter.Fill(SKColors.White.WithAlpha(90)))
                c.DrawCircle(32, 32, 28, body);
            using (var rim = ShapePainter.Stroke(SKColors.White.WithAlpha(230), 3.5f))
                c.DrawCircle(32, 32, 28, rim);
            using var glint = ShapePainter.Fill(SKColors.White);
            c.DrawOval(22, 21, 7, 4.5f, glint);
        });

    /// <summary>A vertical streak of light, brightest in its middle, fading to both ends.</summary>
    private static Sprite StreakSprite(TextureStore store) =>
        ShapePainter.AddSharedSprite(store, "fx/super-streak", 64, 64, 1f, 1f, c =>
        {
            using var p = ShapePainter.Fill(SKColors.White);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64),
                [SKColors.White.WithAlpha(0), SKColors.White, SKColors.White.WithAlpha(0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.DrawRoundRect(new SKRect(29, 2, 35, 62), 3, 3, p);
        });
}
