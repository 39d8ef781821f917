namespace Slingsong.Engine;

/// <summary>
/// Binds a sprite renderer to a shared <see cref="Material"/>: the renderer's colour
/// becomes the material's main colour times <see cref="tint"/>. It copies when it is
/// enabled and in the after-frame phase whenever the material or the tint changed,
/// so a tween on the renderer's colour is not fought every frame in between.
/// </summary>
public sealed class MaterialTint : Behaviour
{
    public Material? material;

    /// <summary>Multiplies the material's colour; white takes it as it is.</summary>
    public Color tint = Color.White;

    /// <summary>The renderer to paint; null for the sprite renderer on this object.</summary>
    public SpriteRenderer? target;

    private Material? _applied;
    private int _appliedVersion = -1;
    private Color _appliedTint;

    /// <summary>Paints now, changed or not.</summary>
    public void Apply()
    {
        _applied = null;
        Refresh();
    }

    protected override void Awake() => target ??= GetBehaviour<SpriteRenderer>();

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Refresh();

    protected override void OnCloned() => _applied = null;

    private void Refresh()
    {
        var m = material;
        if (m is null || target is null) return;
        if (ReferenceEquals(m, _applied) && m.Version == _appliedVersion && tint == _appliedTint) return;
        target.color = m.color * tint;
        _applied = m;
        _appliedVersion = m.Version;
        _appliedTint = tint;
    }
}
