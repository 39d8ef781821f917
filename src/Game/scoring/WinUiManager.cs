using System.Collections;
using Slingsong.Engine;
using Slingsong.Game.Meta;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The win screen's timetable: from <see cref="Initial"/>, the record panel at
/// 0.8 s, the level-ended caption at 3.3 s, the diamonds panel at 3.55 s, the
/// chest progress at 4.75 s and the buttons at 12.75 s. The first wait is game
/// time (the time scale is 1 after a win), the others real time.
/// </summary>
public sealed class WinUiManager : Behaviour
{
    public Record? recordManager;
    public ChestManager? chestManager;
    public RecordWinMenu? winMenuRecord;
    public SceneObject? levelEndedText;
    public SceneObject? newDiamonds;
    public SceneObject? chestItems;
    public SceneObject? homeBtn;
    public SceneObject? nextBtn;
    public SceneObject? winRecordUI;

    public const float RecordDelay = 0.8f, CaptionDelay = 2.5f, DiamondsDelay = 0.25f, ChestDelay = 1.2f, ButtonsDelay = 8f;

    /// <summary>Starts the win screen; the level controller calls it once the screen is shown.</summary>
    public void Initial()
    {
        if (winMenuRecord is not null && recordManager is not null) winMenuRecord.thisRecord = recordManager.thisRecord;
        winRecordUI?.SetActive(false);
        // Hiding the counter's own object also stops its physics-step gains.
        recordManager?.SceneObject.SetActive(false);
        levelEndedText?.SetActive(false);
        newDiamonds?.SetActive(false);
        chestItems?.SetActive(false);
        homeBtn?.SetActive(false);
        nextBtn?.SetActive(false);
        StartRoutine(ShowWithDelay());
    }

    private IEnumerator ShowWithDelay()
    {
        yield return Wait.Seconds(RecordDelay); // game time
        winRecordUI?.SetActive(true);
        yield return Wait.RealSeconds(CaptionDelay); // real time
        levelEndedText?.SetActive(true);
        yield return Wait.RealSeconds(DiamondsDelay); // real time
        newDiamonds?.SetActive(true);
        yield return Wait.RealSeconds(ChestDelay); // real time
        chestManager?.startChestUI();
        chestItems?.SetActive(true);
        yield return Wait.RealSeconds(ButtonsDelay); // real time
        homeBtn?.SetActive(true);
        nextBtn?.SetActive(true);
    }
}
