namespace Slingsong.Engine;

/// <summary>
/// Feeds a sky material into the scene's <see cref="GradientBackground"/>: its "_ColorBot"
/// becomes the sky's bottom and its "_ColorMid" the sky's top. A property the material
/// lacks leaves that end of the sky alone. Copies when enabled and, in the after-frame
/// phase, whenever the material changed.
/// </summary>
public sealed class SkyMaterialBinding : Behaviour
{
    public const string BottomProperty = "_ColorBot";
    public const string TopProperty = "_ColorMid";

    public Material? material;

    /// <summary>The sky to paint; null for the one on this object, else the scene's first.</summary>
    public GradientBackground? background;

    private Material? _applied;
    private int _appliedVersion = -1;

    public void Apply()
    {
        _applied = null;
        Refresh();
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Refresh();

    protected override void OnCloned() => _applied = null;

    private void Refresh()
    {
        var m = material;
        if (m is null) return;
        if (ReferenceEquals(m, _applied) && m.Version == _appliedVersion) return;
        var sky = background ??= GetBehaviour<GradientBackground>() ?? Runtime.FindObjectOfType<GradientBackground>();
        if (sky is null) return;
        if (m.TryGetColor(BottomProperty, out var bottom)) sky.bottom = bottom;
        if (m.TryGetColor(TopProperty, out var top)) sky.top = top;
        _applied = m;
        _appliedVersion = m.Version;
    }
}
