using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Generation;

/// <summary>
/// The smallest level scene that builds a level: a <see cref="LevelManager"/>
/// holding the view's half-width and a configured <see cref="MapGenerator"/>.
/// Tools, tests and benchmarks use it headless. The controller's object is kept
/// hidden so that its own start-up (reading the stored level, the screens)
/// does not run; the generator finds it all the same.
/// </summary>
public sealed class LevelSceneKit
{
    private LevelSceneKit(LevelManager levelManager, MapGenerator mapGenerator)
    {
        LevelManager = levelManager;
        MapGenerator = mapGenerator;
    }

    public LevelManager LevelManager { get; }
    public MapGenerator MapGenerator { get; }

    public static LevelSceneKit Create(Runtime runtime, LevelContent content, float cameraWidth) =>
        Create(runtime, cameraWidth, content.Configure);

    /// <summary>A kit whose generator <paramref name="configure"/> sets up (a test's own catalogue and templates).</summary>
    public static LevelSceneKit Create(Runtime runtime, float cameraWidth, Action<MapGenerator> configure)
    {
        LevelManager controller = null!;
        MapGenerator generator = null!;
        runtime.Assemble(() =>
        {
            var controllerObject = runtime.CreateObject("LevelManager");
            controllerObject.SetActive(false);
            controller = controllerObject.AddBehaviour<LevelManager>();
            controller.cameraWidth = cameraWidth;
            generator = runtime.CreateObject("MapGenerator").AddBehaviour<MapGenerator>();
            configure(generator);
        });
        return new LevelSceneKit(controller, generator);
    }

    /// <summary>The level scene's main camera, at the start of the column: moving platforms measure the view by it.</summary>
    public static Camera AddCamera(Runtime runtime)
    {
        Camera camera = null!;
        runtime.Assemble(() =>
        {
            var view = runtime.CreateObject("Main Camera");
            view.Tag = "MainCamera";
            view.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
            camera = view.AddBehaviour<Camera>();
        });
        return camera;
    }

    /// <summary>Builds a level as <see cref="LevelManager"/> does and returns what was spawned, in order.</summary>
    public IReadOnlyList<LevelSpawn> Build(int level)
    {
        var spawns = new List<LevelSpawn>();
        LevelManager.level = level;
        MapGenerator.Spawned += spawns.Add;
        try
        {
            MapGenerator.GenerateMap(LevelManager.cameraWidth, level);
        }
        finally
        {
            MapGenerator.Spawned -= spawns.Add;
        }
        return spawns;
    }
}
