using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Feedback;

/// <summary>
/// Gives the level its colour theme. The stored theme is applied when the level
/// scene is created: the sky material's two colours and the shared material of
/// plain platforms. A win moves the stored index one theme on (wrapping round),
/// and the new theme shows when the level scene is next created. Each load of
/// the level scene brings its own colour manager; none survives a scene load.
/// </summary>
public sealed partial class ColorManager : Behaviour
{
    /// <summary>The sky's gradient material, with the colours "_ColorBot" and "_ColorMid".</summary>
    public Material? skyMaterial;

    /// <summary>The material every plain platform is drawn with.</summary>
    public Material? defaultGroundMat;

    /// <summary>The themes in order; the stored index always points into it.</summary>
    public ColorsSTO[] colors = [];

    /// <summary>The current theme's index.</summary>
    public int colorNum;

    public ColorsSTO? currentColor;

    public const string SkyBottomProperty = "_ColorBot";
    public const string SkyTopProperty = "_ColorMid";

    private static ColorManager? _instance;

    /// <summary>The level scene's colour manager, or null outside the level scene.</summary>
    public static ColorManager? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this) && IsLive(_instance))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
        ChangeSkyColor();
        ChnageMaterialColor(defaultGroundMat);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Moves to the next theme and stores it; nothing is repainted until the next level scene.</summary>
    public void IncreaseColorIndex()
    {
        if (colorNum + 1 == colors.Length) colorNum = 0;
        else colorNum++;
        Saves.Store.SetInt(StoreKeys.Color, colorNum);
    }

    /// <summary>Paints <paramref name="mat"/>'s main colour with the stored theme's platform colour.</summary>
    public void ChnageMaterialColor(Material? mat)
    {
        var theme = ReadTheme();
        if (theme is null || mat is null) return;
        mat.color = theme.simpPlatform;
    }

    private void ChangeSkyColor()
    {
        var theme = ReadTheme();
        if (theme is null || skyMaterial is null) return;
        skyMaterial.SetColor(SkyBottomProperty, theme.skyBottom);
        skyMaterial.SetColor(SkyTopProperty, theme.skyTop);
    }

    /// <summary>Reads the stored index into <see cref="colorNum"/> and takes its theme as <see cref="currentColor"/>.</summary>
    private ColorsSTO? ReadTheme()
    {
        colorNum = Saves.Store.GetInt(StoreKeys.Color, 0);
        if (colors.Length == 0)
        {
            Warn("ColorManager has no colour themes; the sky and platforms keep their own colours");
            return currentColor = null;
        }
        if ((uint)colorNum >= (uint)colors.Length)
        {
            // Only a shortened themes file gets here. The stored index is left for a later, full file.
            Warn($"the stored colour theme {colorNum} is not one of the {colors.Length} themes; theme 0 is shown");
            colorNum = 0;
        }
        return currentColor = colors[colorNum];
    }

    // Every load of the level scene meets the same problem; the log names it once a run.
    private void Warn(string message) => Runtime.Log.WarningOnce(message);

    private bool IsLive(ColorManager other) =>
        !other.SceneObject.IsDestroyed && !other.SceneObject.IsDestroyPending && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime);
}
