using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ads;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The win screen's diamonds panel. It starts edge-on, flips into view 0.6 s
/// after it is shown when the level picked up diamonds, and counts them up one
/// every 0.1 s. A watched rewarded ad adds twice the level's diamonds to the
/// wallet, once, and the panel recounts to three times its first number. Every
/// wait is in real time.
/// </summary>
public sealed class DiamondByVideoEndOfLevel : Behaviour
{
    public DiamonManager? DiamonManager;

    /// <summary>Written "+" and the count.</summary>
    public UiText? diamondText;

    public SceneObject? WatchVideo;
    public SceneObject? homeButton;
    public SceneObject? nextButton;

    /// <summary>Caption shown when the reward ad cannot be shown.</summary>
    public SceneObject? noVideo;

    /// <summary>This panel's copy of the level's diamonds; tripled by the reward.</summary>
    public int thisLevelDiamods;

    public const float ButtonsDelay = 2.9f, FlipDelay = 0.6f, FlipSeconds = 1f, CountDelay = 0.1f, CountStep = 0.1f;

    /// <summary>The panel's rotation while it waits to flip in: edge-on, so it cannot be seen.</summary>
    public static readonly Vector3 EdgeOn = new(-90f, 0f, 0f);

    private RoutineHandle counting;
    private bool rewarded;
    private bool offering;

    protected override void Start()
    {
        homeButton?.SetActive(false);
        nextButton?.SetActive(false);
        WatchVideo?.SetActive(false);
        noVideo?.SetActive(false);
        StartRoutine(ActiveButtons());
        thisLevelDiamods = DiamonManager?.ThisLevelDiamonds ?? 0;
        Transform.LocalEulerAngles = EdgeOn;
        StartRoutine(showThisLevelDiamondUI());
    }

    protected override void Update()
    {
        // The offer stands only while an ad can pay for it: it comes when one has loaded, and goes with it.
        if (!offering || rewarded) return;
        var ready = AdManager.Instance?.IsRewardVideoAdReady() == true;
        WatchVideo?.SetActive(ready);
        if (ready) noVideo?.SetActive(false);
    }

    /// <summary>Bound to the watch-video button.</summary>
    public void ShowAdAndGetReward()
    {
        noVideo?.SetActive(false);
        if (AdManager.Instance is { } ads) ads.ShowRewardVideoAd(GetReward, null, () => noVideo?.SetActive(true));
        else noVideo?.SetActive(true);
    }

    private IEnumerator ActiveButtons()
    {
        yield return Wait.RealSeconds(ButtonsDelay); // real time
        homeButton?.SetActive(true);
        nextButton?.SetActive(true);
    }

    private IEnumerator showThisLevelDiamondUI()
    {
        yield return Wait.RealSeconds(FlipDelay); // real time
        if (thisLevelDiamods <= 0) yield break;
        Runtime.Tweens.Rotate(Transform, Vector3.Zero, FlipSeconds).SetRealTime();
        StartCount();
        yield return counting;
        // The offer comes once the count has shown what is at stake.
        offering = true;
    }

    private void GetReward()
    {
        // One reward per win screen, and none for a screen that has gone.
        if (rewarded || SceneObject.IsDestroyed) return;
        rewarded = true;
        WatchVideo?.SetActive(false);
        noVideo?.SetActive(false);
        var extra = thisLevelDiamods * 2;
        DiamonManager?.AddDiamonds(extra);
        thisLevelDiamods += extra;
        StartCount();
    }

    private void StartCount()
    {
        counting.Stop();
        counting = StartRoutine(CountThisLevelDiamonds());
    }

    private IEnumerator CountThisLevelDiamonds()
    {
        yield return Wait.RealSeconds(CountDelay); // real time
        for (var i = 0; i < thisLevelDiamods; i++)
        {
            yield return Wait.RealSeconds(CountStep); // real time
            diamondText?.SetNumber(i + 1, "+", "");
        }
    }
}
