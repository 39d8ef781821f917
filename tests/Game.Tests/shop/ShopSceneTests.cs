using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Shop;

public sealed class ShopSceneTests
{
    [Fact]
    public void The_shop_shows_every_skin_with_its_icon_and_name()
    {
        using var app = new AppRig().Open(AppScenes.Shop);
        var grid = app.Find("ShopScene/Screen/Card/Grid")!;
        var skins = SkinList.For(app.Runtime).skins;
        var tiles = grid.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(skins.Select(s => s.key), tiles.Select(t => t.Name));
        Assert.All(tiles.Zip(skins), pair =>
        {
            Assert.Same(pair.Second.icon, pair.First.Find("Icon")!.GetBehaviour<UiImage>()!.sprite);
            Assert.Equal(pair.Second.skinName, pair.First.Find("Name")!.GetBehaviour<UiText>()!.text);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_the_shop_opens_the_home_screen(bool byKey)
    {
        using var app = new AppRig().Open(AppScenes.Shop);
        app.Store.SetInt(StoreKeys.Level, 7);
        if (byKey) app.Back();
        else app.Tap("ShopScene/Screen/Back");
        Assert.Equal(AppScenes.Level, app.Scene.Name);
        Assert.Equal(Saves.MenuStates.home, Saves.MenuState);
    }
}
