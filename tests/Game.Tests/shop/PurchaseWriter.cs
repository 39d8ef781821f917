using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Flow;
using Slingsong.Game.Shop;

/// <summary>
/// The child process of <see cref="Slingsong.Game.Tests.Shop.PurchaseKillTests"/>. The test starts this
/// very assembly with the runtime's startup-hook switch pointing at it, so this runs before the (empty)
/// generated entry point: a shop item buys its skin through a tap's own code, the skin is handed back
/// (refund and lock in one write), and again, printing each step once it has returned, until the test
/// kills it.
/// </summary>
/// <remarks>The runtime looks the hook up by this exact name, in no namespace.</remarks>
internal static class StartupHook
{
    public const string FolderVariable = "SLINGSONG_TEST_PURCHASE_FOLDER";
    public const string SkinKey = "Bought_Ball_Skin";
    public const int Price = 70, Balance = 1000;
    public const int PaddingLength = 1 << 20;

    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;

        var log = new Log(console: Console.Error);
        var store = SettingsStore.Open(folder, log);
        // A big file makes each save long, so the kill is likely to land inside one.
        store.SetString("padding", new string('p', PaddingLength));
        if (!store.HasKey(StoreKeys.Diamonds)) store.SetInt(StoreKeys.Diamonds, Balance);

        var runtime = new Runtime(new RuntimeOptions { Log = log });
        GameApp.Install(runtime, store);
        var skin = new Skin { key = SkinKey };
        runtime.Services.Set(new SkinList { skins = [skin] });
        ShopItemDiamond item = null!;
        runtime.Assemble(() =>
        {
            runtime.CreateObject("Shop").AddBehaviour<ShopManager>();
            item = runtime.CreateObject(SkinKey).AddBehaviour<ShopItemDiamond>();
            item.skin = skin;
            item.cost = Price;
        });
        runtime.RunFrame(1f / 60f);

        for (var i = 1; ; i++)
        {
            if (skin.IsOpen) store.SetInts((StoreKeys.Diamonds, store.GetInt(StoreKeys.Diamonds) + Price), (SkinKey, 0));
            item.Select();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
            runtime.RunFrame(1f / 60f);
        }
    }
}
