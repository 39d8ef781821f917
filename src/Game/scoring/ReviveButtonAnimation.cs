using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The revive offer's countdown: the label steps down once per second of game
/// time (a pause stops it, a hidden screen holds it), and at 0 the object
/// carrying this behaviour is destroyed, which withdraws what it holds.
/// </summary>
public sealed class ReviveButtonAnimation : Behaviour
{
    public UiText? count;

    /// <summary>Seconds left; a positive whole number in the scene.</summary>
    public float reviveSeconds = 5f;

    /// <summary>Game time since the last step.</summary>
    public float timeKeeper;

    protected override void Start() => ShowCount();

    protected override void Update()
    {
        timeKeeper += Time.DeltaTime; // game time
        if (timeKeeper < 1f) return;
        timeKeeper %= 1f;
        reviveSeconds -= 1f;
        ShowCount();
        if (reviveSeconds <= 0f) SceneObject.Destroy();
    }

    private void ShowCount()
    {
        if (count is not null) count.text = reviveSeconds.ToString(CultureInfo.InvariantCulture);
    }
}
