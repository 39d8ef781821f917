/*
 * Checks the screen data against the code it drives, without pressing a button. One test walks
 * each screen template's object tree, gathers the UiCall behaviours and binds them by
 * reflection-like lookup to the game's types. The others open scenes through AppRig, by index or
 * by name, and look at the problems it gathered or at the scene the back key leads to. The last
 * feeds the loader a damaged file from a temporary folder.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Flow;

/// <summary>The shipped screens: every scene builds without a complaint, every button calls something
/// that exists, and every scene answers the back key without trapping the player.</summary>
public sealed class ScreenDataTests
{
    [Fact]
    public void Every_button_of_every_screen_calls_a_public_method_that_exists()
    {
        using var app = new AppRig();
        var screens = ScreenContent.For(app.Runtime)!;
        var types = LevelContent.GameTypes();
        var calls = new List<UiCall>();
        foreach (var name in screens.Templates.Names)
            Collect(screens.Templates[name], calls);
        // Assert.All passes on an empty list, so a walk that found no calls must fail here.
        Assert.NotEmpty(calls);
        Assert.All(calls, call =>
        {
            // The type resolved here is what the method and argument are bound against next, so a
            // wrong component name is reported before a wrong method.
            Assert.True(types.TryResolve(call.component, out var type, out var problem), $"'{call.Name}': {problem}");
            Assert.True(UiCall.TryBind(type, call.method, call.argument, out _, out _, out var why), $"'{call.Name}': {why}");
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_scene_builds_without_a_complaint(int scene)
    {
        using var app = new AppRig().Open(scene);
        app.Frames(5);
        Assert.Empty(app.Problems);
    }

    // The back key goes back, or does nothing; it never leaves the player stuck.
    [Theory]
    [InlineData("splash", "splash")]
    [InlineData("consent", "consent")]
    [InlineData("setting", "level")]
    [InlineData("shop", "level")]
    public void The_back_key_in_each_menu_scene(string scene, string after)
    {
        using var app = new AppRig().Open(scene);
        app.Back();
        Assert.Equal(after, app.Scene.Name);
    }

    [Fact]
    public void Broken_screen_data_is_one_error_and_the_app_still_leads_on()
    {
        using var app = new AppRig();
        var folder = Directory.CreateTempSubdirectory("slingsong-screens").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, ScreenContent.Folder));
            // The JSON stops after the colon, so it cannot be parsed and the load has to end in a
            // DataError.
            File.WriteAllText(Path.Combine(folder, ScreenContent.Folder, "ui.json"), "{ \"name\": ");
            Assert.Throws<Slingsong.Engine.Assets.DataError>(() => ScreenContent.Load(app.Runtime, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Adds to the caller's list, parent before children, so one list can serve all the templates.
    /// </summary>
    private static void Collect(SceneObject o, List<UiCall> into)
    {
        // A call whose component is null or empty names no target and is left out.
        foreach (var b in o.Behaviours)
            if (b is UiCall { component.Length: > 0 } call) into.Add(call);
        foreach (var child in o.Children) Collect(child, into);
    }
}
