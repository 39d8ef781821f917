using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The lose screen: a revive offer while a rewarded ad is ready (never on an
/// introduction level) and, five seconds of game time after the screen first
/// shows, the restart button. Set up once per level attempt: after a revive, a
/// second death finds the screen as it was left.
/// </summary>
public sealed class LostMenu : Behaviour
{
    /// <summary>The revive offer with its button and countdown.</summary>
    public SceneObject? reviveMenu;

    public SceneObject? reStartButton;

    /// <summary>Found when the screen is set up.</summary>
    public LevelManager? levelManager;

    /// <summary>Caption shown when the revive ad cannot be shown.</summary>
    public SceneObject? noVideo;

    /// <summary>Shows the level's record so far; the scene hands over its counter.</summary>
    public UiText? scoreText;

    public Record? record;

    /// <summary>Seconds of game time from the screen's first showing to the restart button.</summary>
    public const float RestartDelaySeconds = 5f;

    private bool setUp;
    private double restartDue;

    protected override void Start()
    {
        levelManager = Runtime.FindObjectOfType<LevelManager>(includeHidden: true);
        reStartButton?.SetActive(false);
        noVideo?.SetActive(false);
        var offer = AdManager.Instance?.IsRewardVideoAdReady() == true && levelManager is { isTutorialLevel: false };
        reviveMenu?.SetActive(offer);
        // Game time: the time scale is 1 after a death.
        restartDue = Time.Time + RestartDelaySeconds;
        Invoke(nameof(ShowReStartButton), RestartDelaySeconds);
        setUp = true;
    }

    protected override void OnEnable()
    {
        if (scoreText is not null && record is not null) scoreText.text = record.thisRecord.ToString(CultureInfo.InvariantCulture);
        // Hiding the screen for a revive stops its delayed call; the five seconds still count from the first
        // showing, so a second death before they are over shows the button when they are.
        if (!setUp || reStartButton is null || reStartButton.ActiveSelf || IsInvoking(nameof(ShowReStartButton))) return;
        var left = (float)(restartDue - Time.Time);
        if (left <= 0f) ShowReStartButton();
        else Invoke(nameof(ShowReStartButton), left);
    }

    /// <summary>Bound to the revive button: a rewarded ad, and the revive when it has been watched.</summary>
    public void OnReviveClick()
    {
        noVideo?.SetActive(false);
        if (AdManager.Instance is { } ads) ads.ShowRewardVideoAd(Revive, null, () => noVideo?.SetActive(true));
        else noVideo?.SetActive(true);
    }

    private void Revive()
    {
        // The screen may have gone while the ad played (a restart): nothing is left to revive then.
        if (SceneObject.IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        levelManager?.Revive();
    }

    private void ShowReStartButton() => reStartButton?.SetActive(true);
}
