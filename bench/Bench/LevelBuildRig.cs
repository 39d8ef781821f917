using System.Runtime.CompilerServices;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Bench;

/// <summary>
/// An engine with the shipped level data and the level scene's generator, for benchmarks that build levels:
/// <see cref="TearDown"/> destroys what a build made, as the next scene load would, so every build starts
/// from the same empty scene.
/// </summary>
internal sealed class LevelBuildRig : IDisposable
{
    public const float HalfWidth = 5.625f;

    private readonly List<SceneObject> _built = new();

    public LevelBuildRig()
    {
        Runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        Kit = LevelSceneKit.Create(Runtime, LevelContent.Load(Runtime, DataFolder()), HalfWidth);
    }

    public Runtime Runtime { get; }
    public LevelSceneKit Kit { get; }

    /// <summary>Builds the level and says how many objects the scene then holds.</summary>
    public int Build(int level)
    {
        Kit.MapGenerator.GenerateMap(HalfWidth, level);
        return Runtime.Objects.Count;
    }

    public void TearDown()
    {
        _built.Clear();
        foreach (var o in Runtime.Objects)
            if (o.Parent is null && o != Kit.MapGenerator.SceneObject && o != Kit.LevelManager.SceneObject) _built.Add(o);
        foreach (var o in _built) Runtime.Destroy(o);
        Runtime.RunFrame(0f);
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>The data beside the binaries, or in the source tree when the benchmark host runs from elsewhere.</summary>
    private static string DataFolder([CallerFilePath] string source = "")
    {
        if (File.Exists(Path.Combine(LevelContent.DefaultFolder, LevelContent.CatalogueFile))) return LevelContent.DefaultFolder;
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Game", "data"));
    }
}
