/*
 * Checks which screens the level scene shows and how LevelManager moves between them: home, play,
 * pause, win, lose, tutorial and the rating prompt. Open prepares a store and a menu state, loads
 * the scene and hands back the fixture with its LevelManager; Shown then tells whether an object
 * is visible. Tests act through the manager's own methods, the back key or a tap, and read the
 * active objects and the time scale. Going home or restarting reloads the scene, so those tests
 * must look up a fresh manager afterwards.
 */
using Slingsong.Engine;
using Slingsong.Engine.Input;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Flow;

public sealed class LevelManagerTests
{
    /// <summary>
    /// A null level or a rating of 0 leaves the key out of the store, as on a new installation. The
    /// order matters: the store is filled before Install, which checks the stored values, and the
    /// menu state is set after the fixture, which starts it at home, but before the load that reads
    /// it. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (GameFixture Fixture, LevelManager Controller) Open(int? storedLevel, Saves.MenuStates state = Saves.MenuStates.home, int rated = 0)
    {
        var f = new GameFixture();
        if (storedLevel is { } level) f.Store.SetInt(StoreKeys.Level, level);
        if (rated != 0) f.Store.SetInt(StoreKeys.Rated, rated);
        GameApp.Install(f.Runtime, f.Store);
        Saves.MenuState = state;
        f.Runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        var controller = f.Runtime.FindObjectOfType<LevelManager>()!;
        return (f, controller);
    }

    /// <summary>
    /// ActiveInHierarchy also counts the parents, so an object under a hidden screen is not shown
    /// even if its own flag is on. A missing object counts as hidden.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    [Fact]
    public void A_fresh_install_opens_level_1_in_play_with_the_tutorial()
    {
        // The menu state goes in as home, yet level 1 must skip the start menu and change the
        // state to level by itself.
        var (f, m) = Open(null);
        using var _ = f;
        Assert.Equal(1, m.level);
        Assert.Equal("LEVEL1", m.levelText!.text);
        Assert.Equal(Saves.MenuStates.level, Saves.MenuState);
        Assert.False(Shown(m.startMenu));
        Assert.True(Shown(m.RecordAndLevelUI));
        Assert.True(Shown(m.pauseButtonUI));
        Assert.False(Shown(m.SettingButtonUI));
        Assert.False(Shown(m.skinButton));
        Assert.True(Shown(m.tutorialManager!.SceneObject));
        Assert.True(m.tutorialManager.isPlayerLuck);
        Assert.True(m.isTutorialLevel);
    }

    public static TheoryData<Saves.MenuStates, bool, bool, bool, bool> Entries => new()
    {
        // menu state, start menu, play display + pause button, settings button, skin button
        { Saves.MenuStates.home, true, false, true, true },
        { Saves.MenuStates.level, false, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Level_7_opens_as_the_menu_state_says(Saves.MenuStates state, bool start, bool play, bool settings, bool skins)
    {
        var (f, m) = Open(7, state);
        using var _ = f;
        Assert.Equal("LEVEL7", m.levelText!.text);
        Assert.Equal(start, Shown(m.startMenu));
        Assert.Equal(play, Shown(m.RecordAndLevelUI));
        Assert.Equal(play, Shown(m.pauseButtonUI));
        Assert.Equal(settings, Shown(m.SettingButtonUI));
        Assert.Equal(skins, Shown(m.skinButton));
        Assert.False(Shown(m.tutorialManager!.SceneObject));
        Assert.False(m.isTutorialLevel);
    }

    [Fact]
    public void The_whole_level_is_built_before_the_first_frame()
    {
        // No frame runs between the load and these checks, since a frame would hide platforms that
        // are built late.
        var (f, _) = Open(7);
        using var __ = f;
        var holder = f.Runtime.Find("Platforms Holder");
        Assert.NotNull(holder);
        Assert.True(holder!.Children.Count >= 35);
        Assert.NotNull(f.Runtime.FindWithTag("end"));
    }

    [Fact]
    public void Start_button_switches_from_home_to_play()
    {
        var (f, m) = Open(7);
        using var _ = f;
        m.StartButton();
        Assert.False(Shown(m.startMenu));
        Assert.True(Shown(m.RecordAndLevelUI));
        Assert.True(Shown(m.pauseButtonUI));
        Assert.False(Shown(m.SettingButtonUI));
        Assert.False(Shown(m.tutorialManager!.SceneObject));
    }

    // One screen at a time: the back key pauses play only, never over another screen.
    [Theory]
    [InlineData("home", false)]
    [InlineData("play", true)]
    [InlineData("win", false)]
    [InlineData("lose", false)]
    public void The_back_key_pauses_play_and_opens_nothing_over_another_screen(string screen, bool pauses)
    {
        // Play, win and lose all start from the level state, and the next two lines put the win or
        // lose screen on top. The win menu is switched on directly, which leaves out the rest of
        // what WinMenuShow does.
        var (f, m) = Open(7, screen == "home" ? Saves.MenuStates.home : Saves.MenuStates.level);
        using var _ = f;
        if (screen == "win") m.winMenu!.SetActive(true);
        if (screen == "lose") m.ShowLoseMenu();
        f.Host.PressKey(Key.Escape);
        Assert.Equal(pauses, Shown(m.pauseMenu));
        // Pausing stops the game clock with a time scale of 0. On the other three screens the key
        // must leave it at 1.
        Assert.Equal(pauses ? 0f : 1f, f.Runtime.Time.TimeScale);
        Assert.Equal(screen == "lose", Shown(m.lostMenu));
    }

    [Fact]
    public void The_back_key_on_the_pause_screen_goes_back_to_play()
    {
        var (f, m) = Open(7, Saves.MenuStates.level);
        using var _ = f;
        f.Host.PressKey(Key.Escape);
        Assert.True(Shown(m.pauseMenu));
        f.Host.PressKey(Key.Escape);
        Assert.False(Shown(m.pauseMenu));
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        // The pause has to give the ball back as well as the clock, or play would go on without
        // control of it.
        Assert.True(m.ball!.Enabled);
    }

    [Fact]
    public void On_level_1_neither_the_back_key_nor_the_pause_button_pauses()
    {
        var (f, m) = Open(1);
        using var _ = f;
        f.Host.PressKey(Key.Escape);
        // After the key, the same rule is tried through a direct call and through a tap, so it has
        // to hold in the manager as well as in the button.
        m.ShowPauseMenu();
        var button = m.pauseButtonUI!.GetBehaviour<UiButton>()!;
        AppRig.TapMiddle(f.Host, button);
        Assert.False(Shown(m.pauseMenu));
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        // It stays in its place, dimmed, so the display does not shift when level 2 brings it back.
        Assert.True(Shown(m.pauseButtonUI));
        Assert.False(button.interactable);
        Assert.All(Images(m.pauseButtonUI), image => Assert.True(image.color.A <= 0.41f, $"{image.Name} is not dimmed"));
    }

    [Fact]
    public void From_level_2_the_pause_button_pauses_and_stands_at_full_strength()
    {
        var (f, m) = Open(2, Saves.MenuStates.level);
        using var _ = f;
        var button = m.pauseButtonUI!.GetBehaviour<UiButton>()!;
        var before = Images(m.pauseButtonUI).Select(image => image.color.A).ToArray();
        // At least one image must be fully opaque, the counterpart of the dimmed button on level
        // 1. The alphas are read before the tap, so the pause cannot affect them.
        Assert.Contains(before, a => a == 1f);
        AppRig.TapMiddle(f.Host, button);
        Assert.True(Shown(m.pauseMenu));
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Collects the images on an object and below it, hidden ones included. The check for an empty
    /// list matters because Assert.All passes when there is nothing to look at.
    /// </summary>
    private static List<UiImage> Images(SceneObject o)
    {
        var images = new List<UiImage>();
        o.GetBehavioursInChildren(images, includeHidden: true);
        Assert.NotEmpty(images);
        return images;
    }

    [Fact]
    public void Continue_restores_play_and_return_home_reloads_on_the_home_screen()
    {
        var (f, m) = Open(7, Saves.MenuStates.level);
        using var _ = f;
        m.ShowPauseMenu();
        m.ContinueGame();
        Assert.False(Shown(m.pauseMenu));
        Assert.Equal(1f, f.Runtime.Time.TimeScale);

        m.ShowPauseMenu();
        // The scene was opened in play, so the start menu seen below shows that ReturnHome changed
        // the menu state before reloading. The old manager belongs to the scene that was left,
        // hence the new lookup after a frame. The time scale must be back at 1, or the stopped
        // clock of the pause would carry over into the new scene.
        m.ReturnHome();
        f.Host.Frame();
        var fresh = f.Runtime.FindObjectOfType<LevelManager>()!;
        Assert.NotSame(m, fresh);
        Assert.True(Shown(fresh.startMenu));
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Restart_after_a_loss_reloads_straight_into_play()
    {
        // Opened on the home screen on purpose: play after the reload must then come from the
        // restart button, not from the state the scene was first opened in.
        var (f, m) = Open(7);
        using var _ = f;
        m.GameOver();
        Assert.True(Shown(m.lostMenu));
        m.RestartAfterLostButton();
        f.Host.Frame();
        var fresh = f.Runtime.FindObjectOfType<LevelManager>()!;
        Assert.False(Shown(fresh.startMenu));
        Assert.True(Shown(fresh.RecordAndLevelUI));
    }

    [Fact]
    public void The_win_screen_shows_the_level_just_passed()
    {
        var (f, m) = Open(7, Saves.MenuStates.level);
        using var _ = f;
        m.WinMenuShow();
        Assert.True(Shown(m.winMenu));
        Assert.Equal("7", m.WinMenuLevelPassed!.text);
        Assert.False(Shown(m.pauseButtonUI));
        // The timetable has begun: everything but the frame waits for its turn.
        Assert.False(Shown(m.winMenu!.GetBehaviour<WinUiManager>()!.winRecordUI));
    }

    /// <summary>
    /// Levels 21 and 34 lie between prompting levels and must stay quiet, so reaching level 20 is
    /// not enough in itself. The last row repeats level 20 with a stored rating, which must silence
    /// the prompt.
    /// </summary>
    [Theory]
    [InlineData(20, 0, true)]
    [InlineData(35, 0, true)]
    [InlineData(50, 0, true)]
    [InlineData(80, 0, true)]
    [InlineData(21, 0, false)]
    [InlineData(34, 0, false)]
    [InlineData(20, 1, false)]
    public void The_rate_us_prompt_shows_at_its_levels_until_rated(int level, int rated, bool shown)
    {
        var (f, m) = Open(level, rated: rated);
        using var _ = f;
        f.Host.Frame();
        Assert.Equal(shown, Shown(m.RateUsMenuUI));
    }
}
