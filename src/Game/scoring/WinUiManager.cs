using Slingsong.Engine;

namespace Slingsong.Game.Scoring;

/// <summary>The win screen's controller: reveals what the level earned.</summary>
public sealed class WinUiManager : Behaviour
{
    public int InitialCount { get; private set; }

    public void Initial() => InitialCount++;
}
