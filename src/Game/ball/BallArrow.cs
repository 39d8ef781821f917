using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>
/// The aiming arrow beside the ball: turned to the aim and stretched with the
/// drag, like the pull of a slingshot. Its own object turns; the shaft child
/// starts at the ball's edge and stretches, the head rides at its end at its
/// own size, and both warm from white to rose as the pull nears full power.
/// </summary>
public sealed class BallArrow : Behaviour
{
    /// <summary>The stretched shaft, a child of this object with its pivot at its start.</summary>
    public SceneObject? arrowSprite;

    /// <summary>The arrow's head, a child of this object; optional.</summary>
    public SceneObject? arrowHead;

    /// <summary>World units from the ball's centre to where the shaft starts.</summary>
    public float shaftStart = 0.45f;

    /// <summary>World length of the shaft at scale 1.</summary>
    public float shaftLength = 1f;

    /// <summary>The scale of a full-power pull, where the colour is all <see cref="strongColor"/>.</summary>
    public float fullScale = 2.5f;

    public Color weakColor = Color.White;
    public Color midColor = Color.FromHex("#FFC857");
    public Color strongColor = Color.FromHex("#FF6F91");

    protected override void Start()
    {
        ResetSize();
        arrowSprite?.SetActive(false);
        arrowHead?.SetActive(false);
    }

    /// <summary>Shows the arrow turned <paramref name="roatantion"/> degrees (counter-clockwise from +x)
    /// and stretched to <paramref name="scale"/> along its length.</summary>
    public void AimArrow(float roatantion, float scale)
    {
        ResetSize();
        arrowSprite?.SetActive(true);
        Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, roatantion));
        if (arrowSprite is not null)
        {
            arrowSprite.Transform.LocalPosition = new Vector3(shaftStart, 0f, 0f);
            arrowSprite.Transform.LocalScale = new Vector3(scale, 1f, 1f);
        }
        var colour = PowerColor(scale);
        Paint(arrowSprite, colour);
        if (arrowHead is null) return;
        arrowHead.SetActive(scale > 0f);
        arrowHead.Transform.LocalPosition = new Vector3(shaftStart + shaftLength * scale, 0f, 0f);
        Paint(arrowHead, colour);
    }

    public void DisableIt()
    {
        ResetSize();
        arrowSprite?.SetActive(false);
        arrowHead?.SetActive(false);
    }

    public void ResetSize()
    {
        if (arrowSprite is not null) arrowSprite.Transform.LocalScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>White for a light pull, gold half way, rose at full power.</summary>
    public Color PowerColor(float scale)
    {
        var t = fullScale > 0f ? Math.Clamp(scale / fullScale, 0f, 1f) : 1f;
        return t < 0.5f ? Color.Lerp(weakColor, midColor, t * 2f) : Color.Lerp(midColor, strongColor, t * 2f - 1f);
    }

    private static void Paint(SceneObject? o, Color colour)
    {
        if (o?.GetBehaviour<SpriteRenderer>() is { } renderer) renderer.color = colour.WithAlpha(renderer.color.A);
    }
}
