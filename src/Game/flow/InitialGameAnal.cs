using Slingsong.Engine;
using Slingsong.Engine.Platform;

namespace Slingsong.Game.Flow;

/// <summary>Starts the analytics service once the splash is up.</summary>
public sealed class InitialGameAnal : Behaviour
{
    protected override void Start() => Runtime.Services.Get<Analytics>()?.Initialize();
}
