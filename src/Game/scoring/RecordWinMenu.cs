using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The win screen's record panel: this level's record at once, the stored best
/// two real seconds later (it already holds this level's record when that was a new best).
/// </summary>
public sealed class RecordWinMenu : Behaviour
{
    public UiText? thisRecordText;
    public UiText? BestRecordText;

    /// <summary>This level's record, written by the win screen before the panel shows.</summary>
    public int thisRecord;

    public const float BestDelaySeconds = 2f;

    protected override void Start()
    {
        BestRecordText?.SceneObject.SetActive(false);
        thisRecordText?.SetNumber(thisRecord);
        StartRoutine(ShowBestRecord());
    }

    private IEnumerator ShowBestRecord()
    {
        yield return Wait.RealSeconds(BestDelaySeconds); // real time
        if (BestRecordText is null) yield break;
        BestRecordText.SceneObject.SetActive(true);
        var (before, after) = Corvid.Consent.LocalizationManager.Around("WIN_BEST");
        BestRecordText.SetNumber(Saves.ReturnBestRecord(), before, after);
    }
}
