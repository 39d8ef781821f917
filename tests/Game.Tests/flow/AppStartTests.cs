/*
 * Drives the app through its start, from the splash by way of consent to the level scene, along
 * with settings that take effect there. The tests that run the app build an AppRig and then check
 * the active scene, the store, the log or the frame pacing. A store handed to two rigs in turn
 * plays the part of one installation started twice. The last two tests need no engine, since
 * GameApp.TryFirstScene works on the command-line words alone.
 */
using Slingsong.Engine.Platform;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class AppStartTests
{
    private static List<string> SceneLines(AppRig app) =>
        app.Fixture.Log.Recent.Select(l => l.Message).Where(m => m.StartsWith("scene ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_start_goes_splash_then_consent_and_later_starts_skip_it()
    {
        var store = SettingsStore.InMemory();
        // The block disposes the first rig before the second is built on the same store.
        // SceneLines reads the log of one rig, so the second list holds no line from the first
        // start.
        using (var first = new AppRig(store).Open(GameApp.SplashIndex))
        {
            // The splash must still be up after 1.4 s and gone after 1.6 s, so the change has to
            // fall between the two.
            first.Seconds(1.4f);
            Assert.Equal(AppScenes.Splash, first.Scene.Name);
            first.Seconds(0.2f);
            Assert.Equal(AppScenes.Consent, first.Scene.Name);
            Assert.Equal(1, store.GetInt(Constants.FIRST_BOOT));
            Assert.Equal(["scene 0 splash", "scene 1 consent"], SceneLines(first));
        }
        using var second = new AppRig(store).Open(GameApp.SplashIndex);
        second.Seconds(1.6f);
        Assert.Equal(AppScenes.Level, second.Scene.Name);
        Assert.Equal(["scene 0 splash", "scene 2 level"], SceneLines(second));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Accept_and_reject_store_the_answer_and_go_on_to_the_level_scene(bool accept, int stored)
    {
        using var app = new AppRig().Open(GameApp.ConsentIndex);
        Assert.False(Corvid.Consent.ConsentScreen.AskedForConsent);
        app.Tap(accept ? "ConsentScene/Screen/Card/Accept" : "ConsentScene/Screen/Card/Reject");
        // The fallback of -1 keeps a missing answer from passing as a rejection, which is stored
        // as 0.
        Assert.Equal(stored, app.Store.GetInt(StoreKeys.AdsConsent, -1));
        Assert.True(Corvid.Consent.ConsentScreen.AskedForConsent);
        Assert.Equal(accept, Corvid.Consent.ConsentScreen.HasConsent);
        Assert.Equal(AppScenes.Level, app.Scene.Name);
    }

    [Fact]
    public void The_splash_starts_analytics_and_asks_for_vertical_sync()
    {
        using var app = new AppRig();
        // Starting from 0 shows that the 1 read below was set while the splash opened.
        app.Runtime.Pacing.VSyncCount = 0;
        app.Open(GameApp.SplashIndex);
        Assert.True(app.Runtime.Services.Get<Analytics>()!.Initialized);
        Assert.Equal((1, -1), (app.Runtime.Pacing.VSyncCount, app.Runtime.Pacing.TargetFrameRate));
    }

    /// <summary>
    /// With vsync on, the target of 60 is not passed on and the rate is -1; with it off, the count
    /// is 0 and the rate is the target, 30.
    /// </summary>
    [Theory]
    [InlineData(true, 60, 1, -1)]
    [InlineData(false, 30, 0, 30)]
    public void The_frame_rate_setting_reaches_the_host(bool vsync, int target, int vsyncCount, int rate)
    {
        using var app = new AppRig();
        app.Runtime.Assemble(() =>
        {
            var setting = app.Runtime.CreateObject("Boot").AddBehaviour<FrameRateSetting>();
            setting.vsync = vsync;
            setting.targetFrame = target;
        });
        Assert.Equal((vsyncCount, rate), (app.Runtime.Pacing.VSyncCount, app.Runtime.Pacing.TargetFrameRate));
    }

    [Theory]
    [InlineData(12, 66)]
    [InlineData(80, 80)]
    public void The_level_changer_raises_the_stored_level_and_never_lowers_it(int stored, int after)
    {
        using var app = new AppRig();
        app.Store.SetInt(StoreKeys.Level, stored);
        app.Runtime.Assemble(() => app.Runtime.CreateObject("Tool").AddBehaviour<ManualLevelChanger>().jumpToDefinedLevel = true);
        // A stored 12 rises to 66 and a stored 80 stays, yet the log line is expected in both
        // cases.
        Assert.Equal(after, Saves.ReturnCurrentLevel());
        Assert.Contains(app.Fixture.Log.Recent, l => l.Message == "level increased to66");
    }

    /// <summary>
    /// Case does not matter in a name: "Setting" finds scene 3, which the list of scenes spells
    /// "setting".
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("shop", 4)]
    [InlineData("Setting", 3)]
    public void The_first_scene_can_be_chosen_by_name_or_index(string value, int index)
    {
        Assert.True(GameApp.TryFirstScene(["--scene", value], out var chosen, out _));
        Assert.Equal(index, chosen);
    }

    [Theory]
    [InlineData("9")]
    [InlineData("menu")]
    [InlineData("--frames")]
    public void An_unknown_first_scene_is_refused_with_the_list(string value)
    {
        Assert.False(GameApp.TryFirstScene(["--scene", value], out _, out var error));
        Assert.Contains("0 splash, 1 consent, 2 level, 3 setting, 4 shop", error, StringComparison.Ordinal);
    }
}
