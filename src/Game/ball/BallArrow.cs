using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>
/// The aiming arrow beside the ball: turned to the aim and stretched with the
/// drag. Its own object turns; only the sprite child is stretched and hidden.
/// </summary>
public sealed class BallArrow : Behaviour
{
    /// <summary>The visible arrow sprite, a child of this object.</summary>
    public SceneObject? arrowSprite;

    protected override void Start()
    {
        ResetSize();
        arrowSprite?.SetActive(false);
    }

    /// <summary>Shows the arrow turned <paramref name="roatantion"/> degrees (counter-clockwise from +x)
    /// and stretched to <paramref name="scale"/> along its length.</summary>
    public void AimArrow(float roatantion, float scale)
    {
        ResetSize();
        arrowSprite?.SetActive(true);
        Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, roatantion));
        if (arrowSprite is not null) arrowSprite.Transform.LocalScale = new Vector3(scale, 1f, 1f);
    }

    public void DisableIt()
    {
        ResetSize();
        arrowSprite?.SetActive(false);
    }

    public void ResetSize()
    {
        if (arrowSprite is not null) arrowSprite.Transform.LocalScale = new Vector3(0f, 1f, 1f);
    }
}
