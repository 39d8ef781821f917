/*
 * Checks the diamond wallet: the balance it shows on opening, and what an addition does to the
 * label, the store, the level's count and the particle effect. Wallet builds the object with its
 * label and effect attached and runs one frame, so a stored balance has to be written before it is
 * called. The last test uses a store in a real folder to see that a pickup can be read back by a
 * second store.
 */
using Slingsong.Engine.Effects;
using Slingsong.Engine.Ui;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class DiamonManagerTests
{
    private static DiamonManager Wallet(GameFixture f)
    {
        DiamonManager wallet = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("Wallet");
            wallet = o.AddBehaviour<DiamonManager>();
            wallet.diamondText = f.Runtime.CreateObject("Label", o).AddBehaviour<UiText>();
            wallet.DiampndUIParticle = f.Runtime.CreateObject("Effect", o).AddBehaviour<ParticleSystem>();
            // Keeps the effect still at first, so that finding it playing later proves an addition
            // started it.
            wallet.DiampndUIParticle.playOnAwake = false;
        });
        f.Host.Frame();
        return wallet;
    }

    [Fact]
    public void The_wallet_opens_with_the_stored_balance()
    {
        using var f = new GameFixture();
        f.Store.SetInt(StoreKeys.Diamonds, 42);
        var wallet = Wallet(f);
        Assert.Equal("42", wallet.diamondText!.text);
        Assert.Equal(0, wallet.ThisLevelDiamonds);
    }

    /// <summary>
    /// The level's count goes up by one per call, whatever the amount: a single 50 counts 1, while
    /// 1, 1 and 24 add 26 to the balance but count 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1 }, 7, 7)]
    [InlineData(new[] { 50 }, 50, 1)]
    [InlineData(new[] { 1, 1, 24 }, 26, 3)]
    public void Every_addition_is_shown_stored_at_once_and_counted_once(int[] additions, int gained, int counted)
    {
        using var f = new GameFixture();
        f.Store.SetInt(StoreKeys.Diamonds, 10);
        var wallet = Wallet(f);
        foreach (var x in additions) wallet.AddDiamonds(x);

        // No frame runs after the additions, so store and label must both be up to date when
        // AddDiamonds returns. In the last case that is 10 + 26 = 36.
        Assert.Equal(10 + gained, f.Store.GetInt(StoreKeys.Diamonds));
        Assert.Equal((10 + gained).ToString(), wallet.diamondText!.text);
        Assert.Equal(counted, wallet.ThisLevelDiamonds);
        Assert.True(wallet.DiampndUIParticle!.isPlaying);
    }

    [Fact]
    public void A_pickup_is_in_the_store_before_the_level_ends()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-wallet").FullName;
        try
        {
            using (var f = new GameFixture(SettingsStore.Open(folder, new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null))))
            {
                Wallet(f).AddDiamonds(1);
            }
            // Opened only after the fixture has been disposed. This new store shares nothing with
            // the first but the folder, so the 1 has to come from disk.
            var reopened = SettingsStore.Open(folder, new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null));
            Assert.Equal(1, reopened.GetInt(StoreKeys.Diamonds));
        }
        finally
        {
            // Runs even when a check fails, so the temporary folder is not left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
