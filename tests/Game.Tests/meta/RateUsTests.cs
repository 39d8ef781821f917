/*
 * Drives the rating prompt of the level scene through taps, direct calls and the back key, and
 * checks what it stores, which page it opens and what it does to the time scale. A nested Rig
 * replaces the network check and the address opener with fakes, then sets the stored level and
 * menu state and opens the scene, in that order, because the prompt's visibility is decided while
 * the scene opens. Tests then tap by object path and read back the store, the recorded addresses
 * and the clock.
 */
using System.Diagnostics;
using Slingsong.Engine;
using Slingsong.Engine.Platform;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Meta;

public sealed class RateUsTests
{
    private const string Prompt = "LevelScreens/RateUsMenu", Panel = Prompt + "/Panel";

    /// <summary>A network that answers as told, and never leaves the machine.</summary>
    private sealed class Network(bool online) : NetworkReachability
    {
        public bool Online { get; set; } = online;

        public override bool IsReachable(string host) => Online;
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The defaults put the prompt on screen at once: level 20 is one of its levels and the
        /// network is up. Both fakes are registered before the scene opens, so they are in place
        /// for whatever the scene looks up.
        /// </summary>
        public Rig(int level = 20, bool online = true, Saves.MenuStates state = Saves.MenuStates.level)
        {
            App = new AppRig();
            App.Runtime.Services.Set<NetworkReachability>(Net = new Network(online));
            App.Runtime.Services.Set(new AddressOpener(App.Runtime.Log, info =>
            {
                // Keeps the address instead of starting a process: the first argument if there is
                // one, otherwise the file name. Returning true reports the launch as successful.
                Opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName);
                return true;
            }));
            App.Store.SetInt(StoreKeys.Level, level);
            Saves.MenuState = state;
            App.Open(GameApp.LevelIndex);
        }

        public AppRig App { get; }
        public Network Net { get; }
        public List<string> Opened { get; } = new();
        /// <summary>
        /// Looked up afresh at each use, so it follows a reopened scene. It needs the prompt to
        /// exist, whereas Shown turns a missing prompt into false.
        /// </summary>
        public RateUs Rate => App.Find(Prompt)!.GetBehaviour<RateUs>()!;
        public bool Shown => App.Find(Prompt)?.ActiveSelf ?? false;
        public int Rated => App.Store.GetInt(StoreKeys.Rated);
        public float TimeScale => App.Runtime.Time.TimeScale;

        public void Star(int n) => App.Tap($"{Panel}/Stars/Star{n}");

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Levels 20 and 35 bring the prompt up, while 21 and 34, just inside that gap, do not. A shown
    /// prompt holds the time scale at 0; otherwise it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(35, true)]
    [InlineData(21, false)]
    [InlineData(34, false)]
    public void The_prompt_comes_at_its_levels_and_stops_play_behind_it(int level, bool shown)
    {
        using var rig = new Rig(level);
        Assert.Equal(shown, rig.Shown);
        Assert.Equal(shown ? 0f : 1f, rig.TimeScale);
    }

    [Fact]
    public void The_last_star_tapped_counts()
    {
        using var rig = new Rig();
        rig.Star(3);
        rig.Star(1);
        Assert.Equal(1, rig.Rate.starSelected);
        // Tapping 3 and then 1 must put out the glows of stars 2 and 3, so the selection can
        // shrink as well as grow.
        Assert.Equal([true, false, false, false, false], rig.Rate.StarGlow.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void Confirming_without_a_star_does_nothing()
    {
        using var rig = new Rig();
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(0, rig.Rated);
        Assert.True(rig.Shown);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void Fewer_than_five_stars_store_rated_and_close_after_half_a_second()
    {
        using var rig = new Rig();
        rig.Star(4);
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(1, rig.Rated);
        // Time runs again as soon as the answer is given, although the prompt stays up for its
        // closing delay. The checks at 0.3 s and 0.6 s bracket the half second.
        Assert.Equal(1f, rig.TimeScale);
        rig.App.Seconds(0.3f);
        Assert.True(rig.Shown);
        rig.App.Seconds(0.3f);
        Assert.False(rig.Shown);
        Assert.Empty(rig.Opened);
    }

    [Fact]
    public void Five_stars_online_open_the_store_page_and_close_after_two_seconds()
    {
        using var rig = new Rig();
        rig.Star(5);
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(1, rig.Rated);
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + GameApp.PackageId], rig.Opened);
        // The checks fall at 1.8 s and 2.1 s, either side of the two-second delay.
        rig.App.Seconds(1.8f);
        Assert.True(rig.Shown);
        rig.App.Seconds(0.3f);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void Five_stars_offline_say_so_store_nothing_and_wait_for_the_connection()
    {
        using var rig = new Rig(online: false);
        rig.Star(5);
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(0, rig.Rated);
        Assert.True(rig.Shown);
        Assert.True(rig.App.Find($"{Panel}/NoConnection")!.ActiveSelf);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Empty(rig.Opened);

        // The same prompt is confirmed again without tapping a star, so the five chosen while
        // offline must have been kept.
        rig.Net.Online = true;
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(1, rig.Rated);
        Assert.Single(rig.Opened);
    }

    [Fact]
    public void The_bazaar_page_opens_on_the_web_for_that_store()
    {
        using var rig = new Rig();
        // Changed after the scene has opened, so the market has to be read when the rating is
        // confirmed, not when the prompt appears.
        rig.Rate.market = RateUs.RateMarket.bazaar;
        rig.Star(5);
        rig.App.Tap($"{Panel}/Rate");
        Assert.Equal(["https://cafebazaar.ir/app/" + GameApp.PackageId], rig.Opened);
    }

    [Fact]
    public void Declining_stores_rated_closes_at_once_and_the_prompt_never_returns()
    {
        using var rig = new Rig();
        rig.App.Tap($"{Panel}/Decline");
        Assert.Equal(1, rig.Rated);
        Assert.False(rig.Shown);
        Assert.Equal(1f, rig.TimeScale);
        // The stored level is still 20, which would bring the prompt up, so only the stored answer
        // can keep it hidden.
        rig.App.Open(GameApp.LevelIndex);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void The_back_key_puts_the_prompt_away_unanswered_and_gives_back_the_time_scale_it_found()
    {
        using var rig = new Rig(state: Saves.MenuStates.home);
        rig.App.Back();
        Assert.False(rig.Shown);
        Assert.Equal(0, rig.Rated);
        Assert.Equal(1f, rig.TimeScale);
        // Over the home screen the same press does not arm the exit prompt as well.
        Assert.False(rig.App.Find("LevelScreens/ExitPrompt")!.ActiveSelf);
        // Nothing was stored as rated, so opening the same level brings the prompt back.
        rig.App.Open(GameApp.LevelIndex);
        Assert.True(rig.Shown);
    }

    [Fact]
    public void Closing_restores_a_slowed_clock_rather_than_full_speed()
    {
        // Level 7 leaves the prompt hidden on opening, which gives the test room to slow the clock
        // to 0.1 before activating it by hand. Closing must then give back 0.1, not a fixed 1.
        using var rig = new Rig(level: 7);
        var prompt = rig.App.Find(Prompt)!;
        rig.App.Runtime.Time.TimeScale = 0.1f;
        prompt.SetActive(true);
        Assert.Equal(0f, rig.TimeScale);
        rig.Rate.DoNotShowAgain();
        Assert.Equal(0.1f, rig.TimeScale);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_star_outside_the_five_is_ignored(int star)
    {
        using var rig = new Rig();
        // StarButton counts from 0 while starSelected counts from 1: index 2 selects three stars.
        // The valid indices are 0 to 4, so -1 and 5 fall just outside and must leave the 3
        // standing.
        rig.Rate.StarButton(2);
        rig.Rate.StarButton(star);
        Assert.Equal(3, rig.Rate.starSelected);
    }
}
