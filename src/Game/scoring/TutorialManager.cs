using Slingsong.Engine;

namespace Slingsong.Game.Scoring;

/// <summary>The first-level tutorial: leads the first launches of level 1.</summary>
public sealed class TutorialManager : Behaviour
{
    public bool Shown { get; private set; }

    public void ShowTutorial() => Shown = true;
}
