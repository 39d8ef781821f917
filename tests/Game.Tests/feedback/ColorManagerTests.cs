/*
 * Checks ColorManager, which reads a theme index from the store under "color" and paints that
 * theme onto a sky and a ground material when it is created. A win only stores the next index; the
 * new theme shows when the next manager is made. One manager is registered as Instance at a time,
 * so a test that stands for a change of scene destroys the old one and runs a frame before it
 * makes another.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Feedback;

public sealed class ColorManagerTests
{
    /// <summary>
    /// Builds themes that differ in all three colours: index 2 gives 120000, 0020FF and FFFF20. The
    /// index must stay a single digit, since 10 would make seven digits, which do not parse as a
    /// colour.
    /// </summary>
    private static ColorsSTO[] Themes(int count) =>
        Enumerable.Range(0, count).Select(i => new ColorsSTO($"t{i}", $"1{i}0000", $"00{i}0FF", $"FFFF{i}0")).ToArray();

    private static ColorManager Make(GameFixture f, ColorsSTO[] themes, Material? sky = null, Material? ground = null)
    {
        ColorManager manager = null!;
        // The tests read the materials straight after Make, with no frame in between, so painting
        // has to be done by the time Assemble returns.
        f.Runtime.Assemble(() =>
        {
            manager = f.Runtime.CreateObject("ColorManager").AddBehaviour<ColorManager>();
            manager.skyMaterial = sky ?? new Material("sky");
            manager.defaultGroundMat = ground ?? new Material("ground");
            manager.colors = themes;
        });
        return manager;
    }

    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(4, 0, 1)]
    [InlineData(6, 4, 5)]
    [InlineData(1, 0, 0)]
    public void A_win_stores_the_next_theme_wrapping_after_the_last(int count, int stored, int expected)
    {
        using var f = new GameFixture();
        f.Store.SetInt("color", stored);
        var manager = Make(f, Themes(count));

        // The index wraps at the number of themes: 3 + 1 = 4 becomes 0 with four themes, and a
        // single theme is its own successor.
        manager.IncreaseColorIndex();

        // The fallback of -1 keeps a missing key from passing as theme 0.
        Assert.Equal(expected, f.Store.GetInt("color", -1));
        Assert.Equal(expected, manager.colorNum);
    }

    [Fact]
    public void Creation_paints_the_stored_theme_onto_the_sky_and_the_ground_materials()
    {
        using var f = new GameFixture();
        var themes = Themes(4);
        f.Store.SetInt("color", 2);
        var sky = new Material("sky");
        var ground = new Material("ground");
        var manager = Make(f, themes, sky, ground);

        Assert.Equal(2, manager.colorNum);
        Assert.Same(themes[2], manager.currentColor);
        Assert.Equal(themes[2].skyBottom, sky.GetColor("_ColorBot"));
        // The theme's top colour goes to the material's "_ColorMid" property, not to one named
        // after the top.
        Assert.Equal(themes[2].skyTop, sky.GetColor("_ColorMid"));
        Assert.Equal(themes[2].simpPlatform, ground.color);
    }

    [Fact]
    public void With_nothing_stored_the_first_theme_shows()
    {
        using var f = new GameFixture();
        var themes = Themes(3);
        var ground = new Material("ground");
        Make(f, themes, ground: ground);
        Assert.Equal(themes[0].simpPlatform, ground.color);
        // Showing the first theme must not write an index; only a win does.
        Assert.False(f.Store.HasKey("color"));
    }

    [Fact]
    public void Nothing_repaints_on_a_win_and_the_next_level_scene_shows_the_next_theme()
    {
        using var f = new GameFixture();
        var themes = Themes(4);
        f.Store.SetInt("color", 3);
        var ground = new Material("ground");
        var first = Make(f, themes, ground: ground);
        Assert.Same(first, ColorManager.Instance);

        first.IncreaseColorIndex();
        // The win has already stored 0, yet the ground still has the colour of theme 3.
        Assert.Equal(themes[3].simpPlatform, ground.color);

        first.SceneObject.Destroy();
        // The destruction has to go through first: a manager made while another is registered
        // removes itself.
        f.Host.Frame();
        Assert.Null(ColorManager.Instance);
        var next = Make(f, themes, ground: ground);
        Assert.Same(next, ColorManager.Instance);
        Assert.Equal(themes[0].simpPlatform, ground.color);
    }

    [Fact]
    public void A_second_manager_in_the_same_scene_removes_itself()
    {
        using var f = new GameFixture();
        var themes = Themes(2);
        var first = Make(f, themes);
        var second = Make(f, themes);
        f.Host.Frame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, ColorManager.Instance);
    }

    [Fact]
    public void A_stored_index_beyond_the_themes_shows_theme_0_with_one_warning_and_keeps_the_stored_value()
    {
        using var f = new GameFixture();
        var themes = Themes(3);
        f.Store.SetInt("color", 9);
        var ground = new Material("ground");
        // The first manager meets index 9 with only three themes and logs the warning; its
        // destruction makes room for a second one.
        Make(f, themes, ground: ground).SceneObject.Destroy();
        f.Host.Frame();
        // The next level scene meets the same index: still one line in the log.
        var manager = Make(f, themes, ground: ground);

        Assert.Equal(themes[0].simpPlatform, ground.color);
        Assert.Single(f.ErrorsAndWarnings);
        Assert.Equal(9, f.Store.GetInt("color", 0));
        manager.IncreaseColorIndex();
        // The win replaces the stored 9 with 1, an index that lies inside the three themes again.
        Assert.Equal(1, f.Store.GetInt("color", 0));
    }

    [Fact]
    public void In_the_scene_the_sky_and_every_bound_plain_platform_take_the_theme_before_the_first_picture()
    {
        using var f = new GameFixture();
        f.Store.SetInt("color", 1);
        GradientBackground sky = null!;
        SpriteRenderer[] platforms = null!;
        ColorManager manager = null!;
        f.Runtime.Assemble(() =>
        {
            ViewRig.MainCamera(f);
            sky = f.Runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
            // Here the manager gets its materials and themes from the runtime, not from the test,
            // and is tied to the sky object.
            manager = ColorManager.Create(f.Runtime, sky);
            platforms = Enumerable.Range(0, 3).Select(i =>
            {
                var o = f.Runtime.CreateObject($"Platform{i}");
                o.Transform.Position = new Vector3(0f, i * 3f, 0f);
                var r = o.AddBehaviour<SpriteRenderer>();
                // The platforms bind the shared ground material, so painting that one material
                // must reach each renderer's colour.
                o.AddBehaviour<MaterialTint>().material = ColorManager.GroundMaterial(f.Runtime);
                return r;
            }).ToArray();
        });
        f.Host.Frame();

        var theme = ColorsSTO.For(f.Runtime)[1];
        // Same, not Equal: For has to return the very theme objects the manager works with.
        Assert.Same(theme, manager.currentColor);
        Assert.Equal(theme.skyBottom, sky.bottom);
        Assert.Equal(theme.skyTop, sky.top);
        Assert.All(platforms, p => Assert.Equal(theme.simpPlatform, p.color));
        Assert.Empty(f.ErrorsAndWarnings);
    }
}
