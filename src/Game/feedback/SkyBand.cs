using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Feedback;

/// <summary>
/// Paints screen bands in the colour of the top of the sky, so the labels on
/// them stand on a calm strip of sky that the level passes under, whatever
/// the colour theme. Each image keeps its own alpha.
/// </summary>
public sealed class SkyBand : Behaviour
{
    public UiImage[] images = [];

    private GradientBackground? _sky;

    protected override void OnEnable() => Paint();

    protected override void LateUpdate() => Paint();

    private void Paint()
    {
        if (_sky is null || _sky.SceneObject.IsDestroyed) _sky = Runtime.FindObjectOfType<GradientBackground>();
        if (_sky is null) return;
        var top = _sky.top;
        foreach (var image in images)
            if (image is not null) image.color = top.WithAlpha(image.color.A);
    }
}
