/*
 * Checks ShopManager at work in a running shop scene: the model on the display spot, the flight
 * that brings a new one there, payments, the message popup and the handover to a later scene. A
 * tap previews the skin by flying its model to the spot, and selectedSkin becomes that model once
 * it lands. shop.Tap runs on for 1.5 seconds, past the landing, so tests that look at a model in
 * flight use shop.App.Tap instead. ShopManager.Instance and ShopItem.mainCamera are static and
 * outlive a scene, so some tests open the shop twice or add a second manager.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests.Shop;

/// <summary>The display spot, the flight onto it, payments and the message popup.</summary>
public sealed class ShopManagerTests
{
    [Fact]
    public void With_nothing_stored_the_default_skin_stands_on_the_display_spot_in_front_of_the_screen()
    {
        using var shop = new ShopRig();
        Assert.Equal(ShopRig.Model(ShopRig.Default), shop.Displayed);
        var model = shop.Manager.selectedSkin!;
        Assert.Equal("Display", model.Parent!.Name);
        Assert.Equal(new Vector3(ShopManager.ModelScale, ShopManager.ModelScale, 1f), model.Transform.LossyScale);
        var drawings = new List<Drawable>();
        model.GetBehavioursInChildren(drawings);
        Assert.NotEmpty(drawings);
        // The model stands among the screen's elements, so each of its drawables needs both the
        // over-UI flag and a sorting order above 100 to be seen.
        Assert.All(drawings, d => Assert.True(d.drawOverUi && d.sortingOrder > 100, $"{d.Name} is drawn behind the screen"));
        Assert.Single(shop.Models());
    }

    [Fact]
    public void A_stored_selection_that_names_no_skin_leaves_the_placeholder_and_the_stored_value_with_one_log_line()
    {
        using var shop = new ShopRig(store => store.SetString(StoreKeys.SelectedSkinKey, "Gone_Ball_Skin"));
        // "SelectedSkin" has no "Skin_" prefix: it is the object that stands on the spot when no
        // skin model has taken its place.
        Assert.Equal("SelectedSkin", shop.Displayed);
        Assert.Equal("Gone_Ball_Skin", shop.Selected);

        // Home and into play: the ball keeps its own look, and nothing more is logged.
        shop.App.Open(AppScenes.Level);
        shop.Runtime.FindObjectOfType<LevelManager>()!.StartButton();
        shop.App.Frames(5);
        Assert.Equal("Gone_Ball_Skin", shop.Selected);
        // The whole list is compared, so a second report, from the shop or from the ball in play,
        // would fail the test.
        Assert.Equal(
            ["Settings: the selected skin \"Gone_Ball_Skin\" is not in the catalogue; the ball keeps its own look"],
            shop.App.Problems);
    }

    [Fact]
    public void The_flight_sets_off_from_the_tapped_item_and_lands_enlarged_on_the_spot()
    {
        using var shop = new ShopRig();
        var item = shop.Item("Levelled");
        // The tile lives in screen space and the model in the world, so the camera converts the
        // tile's position before the two can be compared.
        var start = Camera(shop).ScreenToWorldPoint(item.GetBehaviour<Engine.Ui.UiElement>()!.ScreenPoint);
        // The spot's position is read before the tap, because selectedSkin refers to another
        // object after the landing.
        var spot = shop.Manager.selectedSkin!.Transform.Position;

        shop.App.Tap($"{ShopRig.GridPath}/Levelled");
        var flying = shop.Models().Single(m => m.Name == ShopRig.Model("Levelled"));
        // The model joins the "Display" parent only on landing, so another parent, or none, shows
        // that it is still on its way.
        Assert.NotEqual("Display", flying.Parent?.Name);
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(flying.Transform.Position.X, flying.Transform.Position.Y)) < 1.5f,
            "it should still be near the item a frame after the tap");
        Assert.Equal(ShopManager.ModelScale, flying.Transform.LossyScale.X);

        var frames = 0;
        // The 120 frame limit keeps a flight that never lands from hanging the test; the range
        // check below then fails on 120.
        while (shop.Displayed != ShopRig.Model("Levelled") && frames < 120)
        {
            shop.App.Frames(1);
            frames++;
        }
        // About a third of a second at 60 frames a second, and the flight never takes more than one.
        Assert.InRange(frames, 8, 60);
        // The very object that flew must end up on the spot, not a fresh copy, and it takes the
        // earlier model's place, so one model is left.
        Assert.Same(flying, shop.Manager.selectedSkin);
        Assert.Equal("Display", flying.Parent!.Name);
        // The position is compared exactly, so the flight must end on the spot itself and not
        // merely near it.
        Assert.Equal(spot, flying.Transform.Position);
        Assert.Equal(ShopManager.ModelScale, flying.Transform.LossyScale.X, 4);
        Assert.Single(shop.Models());
    }

    [Fact]
    public void Two_quick_taps_leave_only_the_second_skin_on_the_spot()
    {
        using var shop = new ShopRig();
        shop.App.Tap($"{ShopRig.GridPath}/Paid");
        var first = shop.Models().Single(m => m.Name == ShopRig.Model("Paid"));
        shop.App.Tap($"{ShopRig.GridPath}/Chest");
        // The first flight must already be cancelled here. Either state counts, since a destroyed
        // object may still be waiting for its removal.
        Assert.True(first.IsDestroyed || first.IsDestroyPending);
        // A flight takes no more than a second, so by now the first one would have landed too if
        // it had survived.
        shop.App.Seconds(1.5f);

        Assert.Equal(ShopRig.Model("Chest"), shop.Displayed);
        Assert.Equal([ShopRig.Model("Chest")], shop.Models().Select(m => m.Name));
        Assert.Equal("Only Found In A Chest", shop.Message);
    }

    [Fact]
    public void A_locked_preview_leaves_the_selection_and_the_next_visit_shows_the_stored_one()
    {
        using var shop = new ShopRig(store => store.SetString(StoreKeys.SelectedSkinKey, "Chest"));
        // The flag is written after the scene has loaded, so it is the next visit that finds Chest
        // both selected and open.
        shop.Store.SetInt("Chest", 1);
        shop.Tap("Recorded");
        Assert.Equal(ShopRig.Model("Recorded"), shop.Displayed);
        Assert.Equal("Chest", shop.Selected);

        shop.App.Back();
        // Opening the scene again builds the shop from the store, and that is why the preview of
        // Recorded is gone.
        shop.App.Open(AppScenes.Shop);
        Assert.Equal(ShopRig.Model("Chest"), shop.Displayed);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_stays_its_own_three_seconds()
    {
        using var shop = new ShopRig();
        var popup = shop.App.Find("ShopScene/Messages/Message")!;
        Assert.False(popup.ActiveSelf);
        var animator = popup.GetBehaviour<Animator>()!;

        shop.Manager.ShowMessage("first", 3f);
        Assert.True(popup.ActiveSelf);
        shop.App.Seconds(2f);
        shop.Manager.ShowMessage("second", 3f);
        Assert.Equal("second", shop.Message);
        // The first message would run out at 3.0 seconds. The clock now stands at 4.9, so its
        // timer must have been dropped when the second message came at 2.0.
        shop.App.Seconds(2.9f);
        Assert.False(animator.GetBool(ShopManager.HideFlag));
        Assert.Equal("Shown", animator.CurrentStateName);
        // This brings the clock to 5.1, just past the second message's own end at 5.0.
        shop.App.Seconds(0.2f);
        Assert.True(animator.GetBool(ShopManager.HideFlag));
        // The flag only starts the hiding; the animator needs this time to reach its Hidden state
        // and shrink the popup to nothing.
        shop.App.Seconds(0.5f);
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, popup.Transform.LocalScale.X, 3);

        // The next message brings it back in.
        shop.Manager.ShowMessage("third", 3f);
        shop.App.Seconds(0.5f);
        Assert.Equal("Shown", animator.CurrentStateName);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A balance equal to the price is enough, one diamond less takes nothing, and a price of 0
    /// succeeds even with an empty wallet.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(49, 50, false, 49)]
    [InlineData(0, 0, true, 0)]
    public void A_payment_needs_the_whole_price_and_takes_it_only_then(int balance, int price, bool paid, int left)
    {
        using var shop = new ShopRig(store => store.SetInt(StoreKeys.Diamonds, balance));
        Assert.Equal(paid, shop.Manager.DecreaseDiamond(price));
        Assert.Equal(left, shop.Diamonds);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Balance);
    }

    [Fact]
    public void The_shop_runs_at_full_speed_whatever_the_scene_before_left()
    {
        // AppRig is used directly because ShopRig opens the shop at once, and here the clock must
        // be stopped in the level scene first.
        using var app = new Tests.Flow.AppRig().Open(AppScenes.Level);
        app.Runtime.Time.TimeScale = 0f;
        app.Runtime.Scenes.LoadSceneNow(app.Runtime.Scenes.IndexOf(AppScenes.Shop));
        app.Frames(1);
        Assert.Equal(1f, app.Runtime.Time.TimeScale);
        // A one second message being told to hide within 1.1 seconds shows that the shop's timers
        // run again, beyond the time scale merely reading 1.
        ShopManager.Instance!.ShowMessage("on time", 1f);
        app.Seconds(1.1f);
        Assert.True(app.Find("ShopScene/Messages/Message")!.GetBehaviour<Animator>()!.GetBool(ShopManager.HideFlag));
    }

    [Fact]
    public void A_second_shop_manager_says_so_and_replaces_the_first()
    {
        using var shop = new ShopRig();
        var first = shop.Manager;
        ShopManager second = null!;
        shop.Runtime.Assemble(() => second = shop.Runtime.CreateObject("Another").AddBehaviour<ShopManager>());
        // A frame has to pass before the first manager's object counts as destroyed and no longer
        // just marked for it.
        shop.App.Frames(1);
        Assert.Same(second, ShopManager.Instance);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Contains("Two ShopManager", shop.App.Problems);
    }

    [Fact]
    public void Back_in_the_shop_a_second_time_the_items_use_the_new_camera()
    {
        using var shop = new ShopRig();
        // This static field would keep pointing at the first scene's camera unless each visit to
        // the shop sets it anew.
        var firstCamera = ShopItem.mainCamera;
        Assert.Same(Camera(shop), firstCamera);
        shop.App.Back();
        shop.App.Open(AppScenes.Shop);
        Assert.NotSame(firstCamera, Camera(shop));
        Assert.Same(Camera(shop), ShopItem.mainCamera);

        // The flight sets off from the item, not from where an old camera would put it.
        shop.App.Tap($"{ShopRig.GridPath}/Paid");
        var flying = shop.Models().Single(m => m.Name == ShopRig.Model("Paid"));
        var start = Camera(shop).ScreenToWorldPoint(shop.Item("Paid").GetBehaviour<Engine.Ui.UiElement>()!.ScreenPoint);
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(flying.Transform.Position.X, flying.Transform.Position.Y)) < 1.5f);
    }

    [Fact]
    public void Back_with_the_back_key_the_new_skin_is_on_the_ball()
    {
        // With 60 diamonds the tap on Paid buys the skin for 50, which leaves the 10 checked at
        // the end.
        using var shop = new ShopRig(store =>
        {
            store.SetInt(StoreKeys.Diamonds, 60);
            store.SetInt(StoreKeys.Level, 7);
        });
        shop.Tap("Paid");
        shop.App.Back();
        Assert.Equal(AppScenes.Level, shop.App.Scene.Name);
        Assert.Equal(Saves.MenuStates.home, Saves.MenuState);
        var ball = shop.Runtime.FindObjectOfType<BallControl>(includeHidden: true)!;
        Assert.Equal(ShopRig.Model("Paid"), ball.currectSkin!.Name);
        // Play puts the skin on again, the same one.
        shop.App.Tap("LevelScreens/StartMenu/StartButton");
        Assert.Equal(ShopRig.Model("Paid"), ball.currectSkin!.Name);
        // Putting the skin on twice must not stack models, so exactly one living "Skin_" child may
        // hang on the ball.
        Assert.Single(ball.SceneObject.Children, c => c.Name.StartsWith("Skin_", StringComparison.Ordinal) && c.IsAlive);
        Assert.Equal(10, shop.Diamonds);
    }

    /// <summary>
    /// Asks the runtime on each call, because the main camera changes when a scene is loaded again.
    /// </summary>
    private static Camera Camera(ShopRig shop) => shop.Runtime.MainCamera!;
}
