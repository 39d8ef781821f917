/*
 * Builds a self-contained physics demo in code, needing no template or level data. Build sets up
 * the camera and sky, paints two shared sprites, then places four tilted ledges and five balls
 * above them. Each ball carries a Respawn, which checks its height every frame and sends it back
 * to the top, so the motion never runs out. Gravity is not set here, so the balls fall by whatever
 * the runtime already holds.
 */
using System.Numerics;
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Flow;

/// <summary>
/// A stand-in scene: a few balls dropping onto staggered platforms and
/// bouncing, so the window, the frame loop and physics can be seen working
/// before the real scenes exist.
/// </summary>
public static class Playground
{
    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the visible height, so the view spans y from -10 to 10; the ledges and the respawn
        // heights are laid out around that.
        camera.AddBehaviour<Camera>().orthographicSize = 10f;

        var sky = runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
        sky.bottom = Color.FromHex("#2B2F77");
        sky.top = Color.FromHex("#F2A07B");

        // Painted white so that each renderer's colour can tint it. The 3 by 0.4 world size must
        // match the ledge's box collider below.
        var bar = ShapePainter.AddSprite(runtime.Textures, "playground-bar", 256, 32, 3f, 0.4f,
            c => c.DrawRoundRect(new SKRect(1, 1, 255, 31), 15, 15, ShapePainter.Fill(SKColors.White)));
        var disc = ShapePainter.AddSprite(runtime.Textures, "playground-ball", 64, 64, 0.8f, 0.8f,
            c => c.DrawCircle(32, 32, 31, ShapePainter.Fill(SKColors.White)));

        var ledges = new (float X, float Y, float Angle)[] { (-2.5f, 4f, -12f), (2.2f, 0.5f, 14f), (-1.8f, -3f, -8f), (1.5f, -6.5f, 6f) };
        foreach (var (x, y, angle) in ledges)
        {
            var ledge = runtime.CreateObject("Ledge");
            ledge.Transform.Position = new Vector3(x, y, 0f);
            ledge.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            var r = ledge.AddBehaviour<SpriteRenderer>();
            r.sprite = bar;
            r.color = Color.FromHex("#FFF4E0");
            ledge.AddBehaviour<BoxCollider2D>().size = new Vector2(3f, 0.4f);
        }

        var colours = new[] { "#FF5E7E", "#5EE0FF", "#FFD45E", "#9DFF7A", "#C58BFF" };
        for (var i = 0; i < colours.Length; i++)
        {
            var ball = runtime.CreateObject("Ball");
            // Staggered so the balls start apart and land one after another: the first at (-2.5,
            // 8), the last at (2.3, 14), above the view.
            ball.Transform.Position = new Vector3(-2.5f + i * 1.2f, 8f + i * 1.5f, 0f);
            var r = ball.AddBehaviour<SpriteRenderer>();
            r.sprite = disc;
            r.color = Color.FromHex(colours[i]);
            r.sortingOrder = 1;
            ball.AddBehaviour<Rigidbody2D>();
            var collider = ball.AddBehaviour<CircleCollider2D>();
            // Half of the disc sprite's 0.8 width, so contacts happen at the drawn edge.
            collider.radius = 0.4f;
            collider.bounciness = 0.6f;
            // Added after the Rigidbody2D, which Respawn looks up in its Awake.
            ball.AddBehaviour<Respawn>();
        }
    }

    /// <summary>Puts a ball that fell off the bottom back at the top.</summary>
    private sealed class Respawn : Behaviour
    {
        private Rigidbody2D? _body;

        protected override void Awake() => _body = GetBehaviour<Rigidbody2D>();

        protected override void Update()
        {
            // Two units below the view's bottom edge, so a ball is out of sight before it is
            // moved.
            if (_body is null || Transform.Position.Y > -12f) return;
            // Clears the speed gained in the fall, which would otherwise carry over into the next
            // drop.
            _body.velocity = Vector2.Zero;
            _body.Teleport(new Vector2(Runtime.Random.Range(-3f, 3f), 11f));
        }
    }
}
