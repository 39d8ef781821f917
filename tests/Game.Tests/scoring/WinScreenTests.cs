/*
 * Wins levels through LevelRig and checks when the win screen's parts appear and what they show.
 * After the win, a first wait of 0.8 s in game time brings the record panel, and real time then
 * paces the rest: at normal speed the diamonds panel comes at about 3.55 s and the buttons 2.9 s
 * later. The diamonds panel flips into view, counts up, and may then offer an ad that adds twice
 * the diamonds. Most tests start from WonWith, which collects diamonds and wins, so their times
 * count from the win.
 */
using System.Numerics;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class WinScreenTests
{
    private const string Panel = "WinMenu/Panel/";

    /// <summary>
    /// Listed in order of appearance. ShownParts keeps this order, so the timetable's rows must
    /// follow it, and the last row can be Parts itself.
    /// </summary>
    private static readonly string[] Parts = ["RecordPanel", "LevelEnded", "DiamondsPanel", "Chest", "Home", "Next"];

    private static string[] ShownParts(LevelRig rig) => Parts.Where(p => rig.Shown(Panel + p)).ToArray();

    /// <summary>How much of its height the element shows on screen: 0 edge-on, 1 face-on.</summary>
    private static float Facing(LevelRig rig, string path) => MathF.Abs(rig.Behaviour<UiElement>(path).VisualMatrix.M22);

    /// <summary>
    /// The diamonds are added before the win, since those are the ones the screen counts. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static LevelRig WonWith(int diamonds, int level = 7, Slingsong.Engine.Ads.AdNetworkSettings? ads = null)
    {
        var rig = new LevelRig(level, ads: ads);
        rig.Seconds(1f);
        for (var i = 0; i < diamonds; i++) rig.Wallet.AddDiamonds(1);
        rig.Win();
        return rig;
    }

    [Fact]
    public void The_parts_come_on_the_timetable_the_first_wait_in_game_time_the_rest_in_real_time()
    {
        using var rig = WonWith(3);
        // A slower game stretches only the first wait: 0.8 s of game time at half speed is 1.6 s.
        rig.Runtime.Time.TimeScale = 0.5f;
        (float At, string[] Shown)[] timetable =
        [
            (1.55f, []),
            (1.65f, ["RecordPanel"]),
            (4.05f, ["RecordPanel"]),
            (4.15f, ["RecordPanel", "LevelEnded"]),
            (4.4f, ["RecordPanel", "LevelEnded", "DiamondsPanel"]),
            (5.6f, ["RecordPanel", "LevelEnded", "DiamondsPanel", "Chest"]),
            // The diamonds panel's own buttons, which are the screen's, come 2.9 s after it.
            (7.2f, ["RecordPanel", "LevelEnded", "DiamondsPanel", "Chest"]),
            (7.3f, Parts),
        ];
        var start = rig.Runtime.Time.RealTime;
        foreach (var (at, shown) in timetable)
        {
            // Waits only for what is left until the row's time, read from the clock, so that
            // rounding to whole frames does not add up over the rows.
            rig.Seconds(at - (float)(rig.Runtime.Time.RealTime - start));
            Assert.True(shown.SequenceEqual(ShownParts(rig)), $"at {at} s: {string.Join(", ", ShownParts(rig))}");
        }
    }

    [Fact]
    public void Without_diamonds_the_buttons_come_at_12_75_seconds()
    {
        using var rig = new LevelRig(7);
        rig.Seconds(1f);
        rig.Win();
        // Null is not the same as no diamonds: the diamonds panel then does not bring the buttons
        // at about 6.45 s (0.8 + 2.75 + 2.9), and they come by the later time. It is cleared right
        // after the win, before the panel's turn.
        rig.Behaviour<WinUiManager>("WinMenu").newDiamonds = null;
        rig.Seconds(12.7f);
        Assert.False(rig.Shown(Panel + "Next"));
        rig.Seconds(0.1f);
        Assert.True(rig.Shown(Panel + "Next"));
        Assert.True(rig.Shown(Panel + "Home"));
    }

    [Fact]
    public void The_record_panel_shows_this_levels_record_then_the_best_two_seconds_later()
    {
        using var rig = new LevelRig(7);
        // A best below the 48 points to come, so "Best:48" proves that the panel shows the new
        // best and not the one stored earlier.
        rig.Store.SetInt(StoreKeys.Record, 10);
        rig.Seconds(1f);
        // From its rest at 2.6 up to 10.1: 8 whole units of 6 points.
        rig.Ball.Transform.Position += new Vector3(0f, 7.5f, 0f);
        rig.Seconds(1f / 60f);
        Assert.Equal(48, rig.Record.thisRecord);
        rig.Win();
        Assert.Equal(48, rig.Behaviour<RecordWinMenu>(Panel + "RecordPanel").thisRecord);
        Assert.False(rig.Record.SceneObject.ActiveSelf);

        rig.Seconds(0.85f + 1.6f);
        Assert.Equal("48", rig.Behaviour<UiText>(Panel + "RecordPanel/Score").text);
        Assert.False(rig.Shown(Panel + "RecordPanel/Best"));
        rig.Seconds(0.5f);
        Assert.True(rig.Shown(Panel + "RecordPanel/Best"));
        Assert.Equal("Best:48", rig.Behaviour<UiText>(Panel + "RecordPanel/Best").text);
    }

    [Fact]
    public void Seven_diamonds_flip_the_panel_into_view_and_count_up_one_every_tenth_of_a_second()
    {
        using var rig = WonWith(7);
        var panel = rig.Screen(Panel + "DiamondsPanel");
        var label = rig.Behaviour<UiText>(Panel + "DiamondsPanel/Count");
        rig.Until(() => panel.ActiveInHierarchy, 4f);
        Assert.Equal(0f, Facing(rig, Panel + "DiamondsPanel"), 3);

        // The panel is active but stays edge-on for this first stretch, so being active does not
        // yet mean that the player can see it.
        rig.Seconds(0.55f);
        Assert.Equal(0f, Facing(rig, Panel + "DiamondsPanel"), 3);
        var counts = new List<string>();
        // 100 frames are about 1.67 s, enough for the flip and the 0.7 s count. A number stays for
        // about 6 frames, so reading the label once a frame misses none.
        for (var i = 0; i < 100; i++)
        {
            rig.Seconds(1f / 60f);
            if (counts.Count == 0 || counts[^1] != label.text) counts.Add(label.text);
        }
        Assert.Equal(["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7"], counts);
        Assert.Equal(1f, Facing(rig, Panel + "DiamondsPanel"), 3);
        // Without an ad to show there is no offer.
        Assert.False(rig.Shown(Panel + "DiamondsPanel/WatchVideo"));
    }

    [Fact]
    public void With_no_diamonds_the_panel_stays_edge_on()
    {
        using var rig = WonWith(0);
        // Well past the moment at which a panel with diamonds would have flipped into view.
        rig.Seconds(8f);
        var panel = rig.Screen(Panel + "DiamondsPanel");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, Facing(rig, Panel + "DiamondsPanel"), 3);
        Assert.Equal("+0", rig.Behaviour<UiText>(Panel + "DiamondsPanel/Count").text);
    }

    [Fact]
    public void After_a_win_the_ball_comes_to_rest_in_view()
    {
        using var rig = new LevelRig(3);
        var end = rig.End.endPosition!.Position.Y;
        var camera = rig.Runtime.MainCamera!;
        // Climbing fast past the end marker, the camera close behind.
        rig.Ball.Transform.Position = new Vector3(1f, end - 0.2f, 0f);
        camera.Transform.Position = new Vector3(0f, end + 2f, -10f);
        // At 12 units a second the 0.2 units left to the end marker take about 0.017 s, so the 0.1
        // s below is enough to pass it.
        rig.Ball.GetBehaviour<Slingsong.Engine.Rigidbody2D>()!.velocity = new Vector2(0f, 12f);
        rig.Seconds(0.1f);
        Assert.True(rig.End.isGameEnded);

        rig.Seconds(12f);
        var y = rig.Ball.Transform.Position.Y;
        // orthographicSize is half the height of the view, so the camera's height plus or minus it
        // gives the edges. The range keeps the ball 1 unit above the lower edge and 0.5 below the
        // upper one.
        var top = camera.Transform.Position.Y + camera.orthographicSize;
        Assert.InRange(y, camera.Transform.Position.Y - camera.orthographicSize + 1f, top - 0.5f);
        // Being in view once is not enough: 3 s later the height must match to two decimals, which
        // shows that the ball has come to rest.
        rig.Seconds(3f);
        Assert.Equal(y, rig.Ball.Transform.Position.Y, 2);
        // The play display, whose band would cover the top of the view, has gone with the counter.
        Assert.False(rig.Shown("RecordAndLevelUI"));
    }

    [Fact]
    public void The_back_key_leaves_the_win_screen_as_it_is()
    {
        using var rig = WonWith(2);
        rig.Seconds(8f);
        rig.App.Back();
        Assert.True(rig.Shown("WinMenu"));
        Assert.False(rig.Shown("PauseMenu"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_ad_adds_twice_the_diamonds_once_and_the_panel_recounts_to_three_times(bool watch)
    {
        using var rig = WonWith(7, ads: LevelRig.Ads);
        var video = Panel + "DiamondsPanel/WatchVideo";
        var label = rig.Behaviour<UiText>(Panel + "DiamondsPanel/Count");
        // At 4.9 s the label already shows +7 but the offer is not there yet; it has to follow
        // within the next 0.3 s.
        rig.Seconds(3.55f + 0.6f + 0.75f);
        Assert.False(rig.Shown(video));
        Assert.True(rig.Until(() => rig.Shown(video), 0.3f));
        Assert.Equal("+7", label.text);
        // Read after the win, so the 7 collected diamonds are already in it and the ad's 14 stand
        // out as the difference.
        var wallet = rig.Store.GetInt(StoreKeys.Diamonds);

        rig.App.Tap("LevelScreens/" + video);
        rig.CloseAd(watch);
        rig.Seconds(0.05f);
        if (!watch)
        {
            Assert.Equal(wallet, rig.Store.GetInt(StoreKeys.Diamonds));
            Assert.Equal("+7", label.text);
            return;
        }
        Assert.Equal(wallet + 14, rig.Store.GetInt(StoreKeys.Diamonds));
        Assert.Equal(wallet + 14, rig.Wallet.Diamonds);
        Assert.False(rig.Shown(video));
        // The wallet is paid at once, while the label still shows the old count. The recount then
        // starts again from the bottom, +1 at 0.25 s, and its 21 steps of 0.1 s are over by 2.35
        // s.
        Assert.Equal("+7", label.text);
        rig.Seconds(0.2f);
        Assert.Equal("+1", label.text);
        rig.Seconds(2.1f);
        Assert.Equal("+21", label.text);

        // The offer does not come back, even with the next ad loaded.
        rig.WaitForAd();
        rig.Seconds(1f);
        Assert.False(rig.Shown(video));
        Assert.Equal(wallet + 14, rig.Store.GetInt(StoreKeys.Diamonds));
    }

    [Fact]
    public void Without_an_ad_to_show_there_is_no_offer_to_watch_one()
    {
        using var rig = WonWith(5, ads: LevelRig.NoAds);
        // Later than the roughly 5 s at which the offer appears when an ad is ready, so its
        // absence is not a matter of timing.
        rig.Seconds(9f);
        Assert.Equal("+5", rig.Behaviour<UiText>(Panel + "DiamondsPanel/Count").text);
        Assert.False(rig.Shown(Panel + "DiamondsPanel/WatchVideo"));
    }
}
