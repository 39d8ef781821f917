namespace Slingsong.Game.Scoring;

/// <summary>The level-end screens' rewarded ads.</summary>
internal static class LevelEndAds
{
    public static bool IsReady() => false;

    /// <summary>Asks for a rewarded ad: <paramref name="onRewarded"/> runs once when one is watched to its end,
    /// <paramref name="onUnavailable"/> when none can be shown.</summary>
    public static void Show(Action onRewarded, Action onUnavailable) => onUnavailable();
}
