using System.Globalization;
using Slingsong.Engine;

namespace Slingsong.Game.Flow;

/// <summary>
/// A designer's tool: stores a chosen level on request, or on creation raises
/// the stored level to <see cref="initialLevel"/> (never lowering it).
/// </summary>
public sealed class ManualLevelChanger : Behaviour
{
    public int level = 1;
    public int initialLevel = 66;
    public bool jumpToDefinedLevel;

    protected override void Awake()
    {
        if (jumpToDefinedLevel) IncreaseInitLevel();
    }

    public void ChangeLevel() => Saves.SaveLevel(level);

    public void IncreaseInitLevel()
    {
        Runtime.Log.Warning("level increased to" + initialLevel.ToString(CultureInfo.InvariantCulture));
        if (Saves.ReturnCurrentLevel() < initialLevel) Saves.SaveLevel(initialLevel);
    }
}
