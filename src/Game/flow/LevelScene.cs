using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;
using Slingsong.Game.Ball;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Flow;

/// <summary>
/// The level scene: the home screen and the play screen in one. Builds the
/// camera and sky, the persistent sound players, the ball on its start
/// platform, the generator with the shipped level data, the score keepers and
/// screens, and last the controller, whose creation builds the level.
/// </summary>
public static class LevelScene
{
    /// <summary>Physics layers of the scene. The ball's contact handler switches 8 against 9, 11 and 12.</summary>
    public const int StartPlatformLayer = 10, ParticleBoundLayer = 14;

    /// <summary>Height of the start platform's centre. Two units up, so that the first generated
    /// row (8 to 15 units up) is always within a full launch, and the introduction layouts'
    /// first bar (at 4) still leaves the ball room beneath it.</summary>
    public const float StartPlatformY = 2f;

    /// <summary>Where the camera starts: the start platform near the bottom of the view.</summary>
    public static readonly Vector3 CameraStart = new(0f, StartPlatformY + 6f, -10f);

    /// <summary>The camera sits this far above the ball it follows.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 3.5f, -10f);

    public static void Build(Runtime runtime) => Build(runtime, withMusic: true, withLevel: true);

    /// <param name="withMusic">False for tools that listen to the notes alone.</param>
    /// <param name="withLevel">False for tools that lay out a column of their own.</param>
    public static void Build(Runtime runtime, bool withMusic, bool withLevel)
    {
        runtime.Physics.Gravity = BallTuning.WorldGravity;
        SetLayerRules(runtime);

        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = CameraStart;
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.orthographicSize = 10f;
        cameraObject.AddBehaviour<ScreenEdgeColliders>();
        var follow = cameraObject.AddBehaviour<CameraFollow>();
        follow.smoothSpeed = 4f;
        follow.offset = CameraOffset;

        var sky = runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
        ColorManager.Create(runtime, sky);
        var screenEffects = ScreenParticleManager.Create(runtime, cameraObject);
        ParticlesBound.CreatePair(runtime, cameraObject, ParticleBoundLayer);

        AppScenes.EnsurePersistentServices(runtime, withMusic);

        // The screens come before the ball, so that the tutorial's launch lock runs ahead of the
        // launch controller in every frame, even in the frame a landing frees the ball.
        var screens = LevelScreens.Build(runtime);

        var effects = LevelBall.BuildEffects(runtime);
        var halfWidth = camera.orthographicSize * runtime.Screen.Aspect;
        var start = StartPlatform(runtime, halfWidth, effects.Dust);
        var ball = LevelBall.Build(runtime, new Vector3(0f, StartPlatformY + 0.25f + LevelBall.Radius + 0.02f, 0f), effects);
        ball.Ball.AddBehaviour<KillZone>();
        follow.Target = ball.Ball.Transform;

        var content = Content(runtime);
        MapGenerator? generator = null;
        if (content is not null && withLevel)
        {
            generator = runtime.CreateObject("MapGenerator").AddBehaviour<MapGenerator>();
            content.Configure(generator);
        }

        start.skinButton = screens.SkinButton;

        // The counter lives on the play display it writes, so the win screen hiding it also clears
        // the display away and leaves the won ball in sight.
        var record = (screens.RecordAndLevelUI ?? runtime.CreateObject("Record")).AddBehaviour<Record>();
        record.recordText = screens.RecordText;
        record.comboText = screens.ComboText;
        record.BesrRecordText = screens.BestText;
        var wallet = runtime.CreateObject("DiamonManager").AddBehaviour<DiamonManager>();
        wallet.diamondText = screens.DiamondText;
        screens.Wire(record, wallet, ball.Control, ball.TimeManager);

        var controller = runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
        controller.ball = ball.Control;
        controller.mapGenerator = generator;
        screens.Wire(controller);

        var handler = ball.Handler;
        handler.recorder = record;
        handler.levelManager = controller;
        handler.diamonManager = wallet;
        handler.screenParticleManager = screenEffects;
    }

    /// <summary>The level data, loaded once per engine; null (with one error line) when it is broken.</summary>
    public static LevelContent? Content(Runtime runtime)
    {
        var content = runtime.Services.Get<LevelContent>();
        if (content is not null) return content;
        content = LevelContent.TryLoad(runtime);
        if (content is not null) runtime.Services.Set(content);
        return content;
    }

    /// <summary>The particle bounds meet only platforms; everything else keeps the default rules.</summary>
    private static void SetLayerRules(Runtime runtime)
    {
        for (var layer = 0; layer < 32; layer++)
            runtime.Layers.SetIgnore(ParticleBoundLayer, layer, layer is not (9 or 11 or 12));
    }

    private static StartPlatform StartPlatform(Runtime runtime, float halfWidth, SceneObject dust)
    {
        var o = runtime.CreateObject("StartPlatform");
        o.Layer = StartPlatformLayer;
        o.Transform.Position = new Vector3(0f, StartPlatformY, 0f);
        var width = halfWidth * 2f;
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.sprite = ShapePainter.AddSharedSprite(runtime.Textures, "start-platform", 512, 40, width, 0.5f,
            c => c.DrawRoundRect(new SkiaSharp.SKRect(2, 2, 510, 38), 18, 18, ShapePainter.Fill(SkiaSharp.SKColors.White)));
        renderer.color = Color.FromHex("#FFF4E0");
        renderer.sortingOrder = 5;
        var box = o.AddBehaviour<BoxCollider2D>();
        box.size = new Vector2(width, 0.5f);
        box.friction = 0.8f;
        var start = o.AddBehaviour<StartPlatform>();
        start.hitGrounfParticle = dust;
        return start;
    }
}
