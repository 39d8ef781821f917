using Slingsong.Engine;

namespace Slingsong.Game.Generation;

/// <summary>
/// One platform family: its template, from which level it may be chosen, its
/// weight among the families available at a level, and how many rows it rests
/// after being chosen. Designer data from levels/catalogue.json; the run-time
/// fields live in this shared object as long as the app runs and are reset
/// at the start of every level.
/// </summary>
public sealed class LevelPlatformSTO
{
    /// <summary>The platform template of this family.</summary>
    public SceneObject gameObject = null!;

    /// <summary>First level at which the family may be chosen; also the level of its introduction layout.</summary>
    public int firstLevel = 1;

    /// <summary>Weight among the available families (only ratios matter); replaced from the curve when asked.</summary>
    public float probability;

    public bool getPercentageFromCurve;

    /// <summary>Weight as a function of the level number, used when <see cref="getPercentageFromCurve"/> is set.</summary>
    public Curve probabilityCurve = Curve.Constant(0f);

    /// <summary>Rows that must pass before the family may be chosen again.</summary>
    public int gap;

    /// <summary>Run time: the row at which the family was last chosen in this level; 0 = not yet.</summary>
    public int lastRow;

    /// <summary>Hand-made layout played at <see cref="firstLevel"/> instead of a generated level, if any.</summary>
    public SceneObject? tutorialLevel;
}
