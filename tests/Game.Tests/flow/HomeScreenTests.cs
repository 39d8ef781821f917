/*
 * Opens the level scene and checks what its labels and bands show. Stored numbers must appear in
 * their pills, and the band behind the play labels must follow the top colour of the gradient sky,
 * both at first and after the colour index moves on. The store and the menu state are filled
 * before Open, since the scene takes them up as it loads.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class HomeScreenTests
{
    [Fact]
    public void The_home_screen_tells_the_level_the_best_record_and_the_diamonds()
    {
        using var app = new AppRig();
        app.Store.SetInt(StoreKeys.Level, 7);
        app.Store.SetInt(StoreKeys.Record, 1234);
        app.Store.SetInt(StoreKeys.Diamonds, 57);
        app.Open(GameApp.LevelIndex);
        string Text(string path) => app.Find("LevelScreens/StartMenu/" + path)!.GetBehaviour<UiText>()!.text;
        Assert.Equal("LEVEL 7", Text("LevelPill/Level"));
        Assert.Equal("BEST 1234", Text("BestPill/Best"));
        Assert.Equal("57", Text("DiamondPill/Diamonds"));
    }

    [Fact]
    public void The_bands_under_the_labels_take_the_colour_of_the_top_of_the_sky()
    {
        using var app = new AppRig();
        app.Store.SetInt(StoreKeys.Level, 7);
        Saves.MenuState = Saves.MenuStates.level;
        app.Open(GameApp.LevelIndex);
        var sky = app.Runtime.FindObjectOfType<GradientBackground>()!;
        var band = app.Find("LevelScreens/RecordAndLevelUI/Band")!.GetBehaviour<UiImage>()!;
        // Both alphas are set to 1 so that the colours are compared without their transparency.
        Assert.Equal(sky.top.WithAlpha(1f), band.color.WithAlpha(1f));
        app.Runtime.FindObjectOfType<Slingsong.Game.Feedback.ColorManager>()!.IncreaseColorIndex();
        app.Frames(2);
        Assert.Equal(sky.top.WithAlpha(1f), band.color.WithAlpha(1f));
    }
}
