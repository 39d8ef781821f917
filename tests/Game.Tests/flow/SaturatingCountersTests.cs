/*
 * Checks that the level and the diamond balance stop at int.MaxValue when play would push them
 * past it. Each test builds just the objects it needs in a bare fixture, without loading a scene,
 * runs one frame, then finishes a level or adds diamonds and reads the store. Plain unchecked
 * addition would turn 2147483647 + 1 into -2147483648.
 */
using Slingsong.Engine.Ui;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Flow;

/// <summary>The stored counters stop at the largest int: none wraps round to a negative number.</summary>
public sealed class SaturatingCountersTests
{
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(41, 42)]
    public void A_win_stores_the_next_level_and_the_last_level_stays_the_last(int level, int next)
    {
        using var f = new GameFixture();
        f.Store.SetInt(StoreKeys.Level, level);
        f.Store.SetInt(StoreKeys.Dot, level);
        EndPlatform end = null!;
        // The chest manager is there because finishing the level must also move the dot count,
        // which is checked at the end.
        f.Runtime.Assemble(() =>
        {
            end = f.Runtime.CreateObject("End").AddBehaviour<EndPlatform>();
            f.Runtime.CreateObject("Chest").AddBehaviour<ChestManager>();
        });
        f.Host.Frame();

        end.FinishLevel();

        Assert.Equal(next, f.Store.GetInt(StoreKeys.Level));
        // Chest progress beyond the row of dots starts the row again: this win is its first dot.
        Assert.Equal(1, f.Store.GetInt(StoreKeys.Dot));
    }

    [Fact]
    public void Diamonds_stop_at_the_largest_balance()
    {
        using var f = new GameFixture();
        // The first 50 would pass the limit by 45 and must stop at it; the second starts from the
        // limit itself.
        f.Store.SetInt(StoreKeys.Diamonds, int.MaxValue - 5);
        DiamonManager wallet = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("Wallet");
            wallet = o.AddBehaviour<DiamonManager>();
            wallet.diamondText = f.Runtime.CreateObject("Label", o).AddBehaviour<UiText>();
        });
        f.Host.Frame();

        wallet.AddDiamonds(50);
        wallet.AddDiamonds(50);

        Assert.Equal(int.MaxValue, f.Store.GetInt(StoreKeys.Diamonds));
        Assert.Equal("2147483647", wallet.diamondText!.text);
    }
}
