/*
 * Checks the back key on the home screen: the first press shows a prompt, and a second press while
 * the prompt is armed asks the runtime to quit. Home opens the level scene at level 7 in a chosen
 * menu state, and PromptShown reads whether the prompt object is active. The prompt leaves by
 * itself on real time, after which the next press counts as a first one again.
 */
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class ExitButtonTests
{
    private static AppRig Home(Saves.MenuStates state = Saves.MenuStates.home)
    {
        var app = new AppRig();
        app.Store.SetInt(StoreKeys.Level, 7);
        // Set after the rig is built, because a new fixture starts with the menu state at home,
        // and before the scene opens, because the load reads it.
        Saves.MenuState = state;
        return app.Open(GameApp.LevelIndex);
    }

    private static bool PromptShown(AppRig app) => app.Find("LevelScreens/ExitPrompt")!.ActiveSelf;

    [Fact]
    public void Two_presses_within_two_seconds_quit_and_flush_first()
    {
        using var app = Home();
        app.Back();
        Assert.True(PromptShown(app));
        Assert.False(app.Runtime.QuitRequested);
        app.Seconds(1.5f);
        app.Back();
        Assert.True(app.Runtime.QuitRequested);
        Assert.Contains(app.Fixture.Log.Recent, l => l.Message == "Exit");
    }

    [Fact]
    public void After_the_prompt_times_out_a_press_shows_it_again()
    {
        using var app = Home();
        app.Back();
        app.Seconds(2.2f);
        Assert.True(PromptShown(app));   // sliding away
        app.Seconds(1f);
        Assert.False(PromptShown(app));
        app.Back();
        Assert.False(app.Runtime.QuitRequested);
        Assert.True(PromptShown(app));
    }

    [Fact]
    public void The_prompt_times_out_on_real_time_even_with_the_clock_stopped()
    {
        using var app = Home();
        app.Runtime.Time.TimeScale = 0f;
        app.Back();
        app.Seconds(3.2f);
        Assert.False(PromptShown(app));
    }

    [Fact]
    public void The_back_key_in_play_does_not_arm_the_exit_prompt()
    {
        using var app = Home(Saves.MenuStates.level);
        app.Back();
        app.Back();
        Assert.False(app.Runtime.QuitRequested);
        Assert.False(PromptShown(app));
    }
}
