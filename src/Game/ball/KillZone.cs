using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>Reloads the scene when its object falls below height −20: a ball lost off the bottom.</summary>
public sealed class KillZone : Behaviour
{
    public const float Floor = -20f;

    private bool _reloading;

    protected override void LateUpdate()
    {
        if (_reloading || Transform.Position.Y >= Floor) return;
        _reloading = true;
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }
}
