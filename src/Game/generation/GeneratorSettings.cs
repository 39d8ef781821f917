using Slingsong.Engine;

namespace Slingsong.Game.Generation;

/// <summary>The designer-set fields of <see cref="MapGenerator"/>, as read from levels/generator.json.</summary>
public sealed record GeneratorSettings(
    int PacksMinLevel,
    int MinPlaformNumber,
    Curve LevelRowIncrease,
    SceneObject Daimond,
    SceneObject EndPlatform,
    SceneObject WallTrapRight,
    SceneObject WallTrapLeft,
    IReadOnlyList<SceneObject> Packs);
