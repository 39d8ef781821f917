using Slingsong.Engine;

namespace Slingsong.Game.Generation;

/// <summary>
/// The base behaviour of every platform template. A platform counts once
/// towards the combo: the ball's contact handler clears <see cref="comboable"/>
/// on the first landing that counts. Jump pads and hammer grounds derive from it.
/// </summary>
public class Platform : Behaviour
{
    public bool comboable = true;
}
