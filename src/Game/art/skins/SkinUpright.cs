using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Art;

/// <summary>
/// Keeps a skin's light and shade level while the ball under it spins, so the
/// highlight stays at the upper left. Runs after the frame's movement, before drawing.
/// </summary>
public sealed class SkinUpright : Behaviour
{
    protected override void LateUpdate()
    {
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
    }
}
