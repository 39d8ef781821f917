/*
 * Plays levels through LevelRig, kills the ball and checks what the lose screen shows as time
 * passes. Two waits matter: the restart button comes 5 seconds after the screen first shows, and
 * the revive offer counts down from 5 when an ad is ready outside the tutorial level. A revive
 * hides the screen but lets the restart wait run on, while the offer's countdown stands still.
 * Tests advance time with rig.Seconds and then look objects up by path, so a death is followed by
 * at least one frame before the checks.
 */
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class LoseScreenTests
{
    /// <summary>
    /// Shown, Screen and Behaviour take these paths as they are; App.Tap needs "LevelScreens/" in
    /// front of them.
    /// </summary>
    private const string Restart = "LostMenu/Panel/Restart", Revive = "LostMenu/Panel/Revive";

    [Theory]
    [InlineData(1)]   // the tutorial level never offers a revive
    [InlineData(7)]   // no rewarded ad is ready
    public void Without_a_revive_offer_the_restart_button_comes_after_5_seconds_of_game_time(int level)
    {
        using var rig = new LevelRig(level);
        rig.Seconds(8.5f);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown("LostMenu"));
        Assert.False(rig.Shown(Revive));
        Assert.False(rig.Shown(Restart));

        // Brackets the 5 s mark: about 4.87 s after the death the button is still hidden, and 0.2
        // s more makes about 5.07 s.
        rig.Seconds(4.85f);
        Assert.False(rig.Shown(Restart));
        rig.Seconds(0.2f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void A_pause_holds_the_restart_button_back()
    {
        using var rig = new LevelRig(7);
        rig.Die();
        rig.Seconds(2f);
        // rig.Seconds goes on at scale 0 but game time does not, so the 10 s add nothing to the 2
        // s already waited; the 3.1 s after the pause bring the wait to 5.1 s.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Seconds(10f);
        Assert.False(rig.Shown(Restart));
        rig.Runtime.Time.TimeScale = 1f;
        rig.Seconds(3.1f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void The_screen_shows_the_score_so_far()
    {
        using var rig = new LevelRig(7);
        rig.Seconds(1f);
        // The ball rests at 2.6 on this level, so it goes to 6.8. That crosses whole units 3 to 6,
        // and 4 units of 6 points at combo 1 make 24.
        rig.Ball.Transform.Position = rig.Ball.Transform.Position with { Y = rig.Ball.Transform.Position.Y + 4.2f };
        rig.Seconds(1f / 60f);
        var score = rig.Record.thisRecord;
        Assert.Equal(24, score);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.Equal("24", rig.Behaviour<Engine.Ui.UiText>("LostMenu/Panel/Score/Value").text);
    }

    [Fact]
    public void A_revive_before_the_restart_button_keeps_its_five_seconds_running_for_a_second_death()
    {
        using var rig = new LevelRig(7);
        rig.Seconds(1.5f);
        rig.Die();
        rig.Seconds(2f);
        // Calls the revive directly, so this test needs no ad.
        rig.Manager.Revive();
        Assert.False(rig.Shown("LostMenu"));
        Assert.True(rig.Ball.SceneObject.ActiveSelf);

        // The second death comes 3.5 s after the screen first showed: the button waits out the last 1.5 s.
        rig.Seconds(1.5f);
        rig.Die();
        // Counted from the first showing this is 4.8 s, just short of the mark; the next 0.3 s
        // reach 5.1 s.
        rig.Seconds(1.3f);
        Assert.False(rig.Shown(Restart));
        rig.Seconds(0.3f);
        Assert.True(rig.Shown(Restart));

        // Later deaths find the button as it was left.
        rig.Manager.Revive();
        rig.Seconds(0.5f);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void With_an_ad_ready_the_revive_offer_counts_down_from_5_and_goes_as_the_restart_button_comes()
    {
        using var rig = new LevelRig(7, ads: LevelRig.Ads);
        rig.WaitForAd();
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown(Revive));
        // The object is looked up once and kept, because the loop below waits for its destruction,
        // after which its path could no longer find it.
        var offer = rig.Screen(Revive);
        var label = rig.Behaviour<Engine.Ui.UiText>(Revive + "/Timer/Count");
        var seen = new List<string>();
        var shownAt = rig.Runtime.Time.Time;
        // The cap of 360 frames, 6 s, turns an offer that never goes away into a failed check
        // instead of a hang.
        for (var i = 0; i < 6 * 60 && !offer.IsDestroyed; i++)
        {
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
            rig.Seconds(1f / 60f);
        }
        // The loop reads the label before it advances a frame, so a text set in the last frame is
        // added here; Distinct drops it if it was already seen.
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen.Append(label.text).Distinct());
        Assert.Equal(5.0, rig.Runtime.Time.Time - shownAt, 1);
        Assert.True(rig.Shown(Restart));
    }

    [Theory]
    [InlineData(1)]   // the tutorial level
    [InlineData(7)]
    public void No_revive_is_offered_on_the_tutorial_level_or_without_an_ad(int level)
    {
        // Each case takes away one condition only: level 1 has an ad ready, and level 7 may offer
        // a revive but has no ad.
        using var rig = new LevelRig(level, ads: level == 1 ? LevelRig.Ads : LevelRig.NoAds);
        // Without this wait, an ad still loading could explain the missing offer and the level
        // rule would go untested.
        if (level == 1) rig.WaitForAd();
        rig.Seconds(9f);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.False(rig.Shown(Revive));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_ad_revives_the_ball_where_it_last_was_and_one_closed_early_does_not(bool watch)
    {
        using var rig = new LevelRig(7, ads: LevelRig.Ads);
        rig.WaitForAd();
        rig.Seconds(1.2f);
        // Read before the death, since the revive must put the ball back at this point.
        var saved = rig.Ball.lasPosition;
        rig.Die();
        rig.Seconds(0.5f);
        rig.App.Tap("LevelScreens/" + Revive + "/ReviveButton");
        rig.CloseAd(watch);
        rig.Seconds(0.1f);

        Assert.Equal(!watch, rig.Shown("LostMenu"));
        Assert.Equal(watch, rig.Ball.SceneObject.ActiveSelf);
        if (!watch)
        {
            // Still on offer: the button can be pressed again.
            Assert.True(rig.Shown(Revive + "/ReviveButton"));
            return;
        }
        Assert.Equal(saved, new System.Numerics.Vector2(rig.Ball.Transform.Position.X, rig.Ball.Transform.Position.Y));
        Assert.True(rig.Handler.isShielded);
        Assert.True(rig.Handler.canMove);
    }

    [Fact]
    public void A_second_death_after_a_revive_finds_the_offer_where_its_countdown_stopped()
    {
        using var rig = new LevelRig(7, ads: LevelRig.Ads);
        rig.WaitForAd();
        rig.Die();
        rig.Seconds(1.5f);
        rig.App.Tap("LevelScreens/" + Revive + "/ReviveButton");
        rig.CloseAd();
        rig.Seconds(0.05f);
        var label = rig.Behaviour<Engine.Ui.UiText>(Revive + "/Timer/Count");
        var left = label.text;
        Assert.False(rig.Shown("LostMenu"));

        // Twice the time left on the offer passes with the screen hidden, enough for a running
        // countdown to reach 0.
        rig.Seconds(3f);
        Assert.Equal(left, label.text);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown(Revive));
        Assert.Equal(left, label.text);
    }

    [Fact]
    public void A_revive_ad_that_fails_to_show_says_so_and_the_offer_stays()
    {
        // The with expressions copy the settings and change only the copies, so the shared
        // LevelRig.Ads stays intact for other tests.
        var failing = LevelRig.Ads with { Rewarded = LevelRig.Ads.Rewarded with { DisplayFailRate = 1f } };
        using var rig = new LevelRig(7, ads: failing);
        rig.WaitForAd();
        rig.Die();
        rig.Seconds(0.2f);
        // Checked before the tap, so that the message seen later must come from the failed ad.
        Assert.False(rig.Shown("LostMenu/Panel/NoVideo"));
        rig.App.Tap("LevelScreens/" + Revive + "/ReviveButton");
        Assert.True(rig.Until(() => rig.Shown("LostMenu/Panel/NoVideo"), 1f));
        Assert.True(rig.Shown(Revive + "/ReviveButton"));
        Assert.False(rig.Ball.SceneObject.ActiveSelf);
    }
}
