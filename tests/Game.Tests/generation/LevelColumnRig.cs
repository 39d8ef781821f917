using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// The shipped level data in a headless level scene with the default 540×960
/// view, so that sliding platforms can measure it. Builds one level at a time
/// and clears it before the next.
/// </summary>
internal sealed class LevelColumnRig : IDisposable
{
    public const float HalfWidth = 5.625f;

    private IReadOnlyList<LevelSpawn> _built = [];

    public LevelColumnRig()
    {
        Log = new Log(null, TextWriter.Null);
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        Runtime.Screen.Width = 540;
        Runtime.Screen.Height = 960;
        Runtime.Assemble(() =>
        {
            var camera = Runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 6f, -10f);
            camera.AddBehaviour<Camera>().orthographicSize = 10f;
        });
        Content = LevelContent.Load(Runtime);
        Kit = LevelSceneKit.Create(Runtime, Content, HalfWidth);
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public LevelContent Content { get; }
    public LevelSceneKit Kit { get; }

    public bool IsIntroduction => Kit.LevelManager.isTutorialLevel;

    public IEnumerable<string> Warnings => Log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    /// <summary>Builds a level (clearing the one before) and returns its spawns in order.</summary>
    public IReadOnlyList<LevelSpawn> Build(int level)
    {
        Clear();
        _built = Kit.Build(level);
        return _built;
    }

    public ColumnSurvey Survey() => ColumnSurvey.Of(_built.Where(s => s.Parent is null || s.Parent.Name == MapGenerator.HolderName).Select(s => s.Copy));

    /// <summary>Everything the level spawned, with all that lies under it.</summary>
    public IEnumerable<SceneObject> Objects() => _built.Select(s => s.Copy).SelectMany(ElementTemplatesTests.SelfAndDescendants);

    private void Clear()
    {
        foreach (var s in _built) if (s.Parent is null) s.Copy.Destroy();
        Runtime.Find(MapGenerator.HolderName)?.Destroy();
        Runtime.RunFrame(0f);
        _built = [];
    }

    public void Dispose() => Runtime.Dispose();
}
