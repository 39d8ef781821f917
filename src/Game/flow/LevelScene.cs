using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Flow;

/// <summary>
/// The level scene: the home screen and the play screen in one. Builds the
/// camera and sky, the persistent sound players, the generator with the
/// shipped level data, the ball on its start platform, the screens, and last
/// the controller, whose creation builds the level.
/// </summary>
public static class LevelScene
{
    /// <summary>Where the camera starts: the start platform near the bottom of the view.</summary>
    public static readonly Vector3 CameraStart = new(0f, 6f, -10f);

    public static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = CameraStart;
        camera.AddBehaviour<Camera>().orthographicSize = 10f;

        var sky = runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
        sky.bottom = Color.FromHex("#2B2F77");
        sky.top = Color.FromHex("#F2A07B");

        PianoManager.Create(runtime);
        BackGroundMusic.Create(runtime);

        var content = Content(runtime);
        MapGenerator? generator = null;
        if (content is not null)
        {
            generator = runtime.CreateObject("MapGenerator").AddBehaviour<MapGenerator>();
            content.Configure(generator);
        }

        LevelManager controller = null!;
        var screens = LevelScreens.Build(runtime, () => controller);
        var tutorial = runtime.CreateObject("Tutorial").AddBehaviour<TutorialManager>();

        controller = runtime.CreateObject("LevelManager").AddBehaviour<LevelManager>();
        controller.mapGenerator = generator;
        controller.tutorialManager = tutorial;
        screens.Wire(controller);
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
}
