using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Generation;

/// <summary>One object the generator spawned: which template, where (world units), under which parent.</summary>
public sealed record LevelSpawn(SceneObject Template, SceneObject Copy, Vector3 Position, SceneObject? Parent)
{
    public string TemplateName => Template.Name;
}
