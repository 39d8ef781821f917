using Slingsong.Engine;

namespace Slingsong.Game.Elements;

/// <summary>
/// Marks a jump pad's throw direction: the up axis of this object. It has no
/// behaviour at run time; a template preview may draw it as a line of
/// <see cref="GuideLength"/> world units along that axis.
/// </summary>
public sealed class JumpVector : Behaviour
{
    public const float GuideLength = 25f;
}
