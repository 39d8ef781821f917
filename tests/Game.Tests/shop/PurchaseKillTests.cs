using System.Diagnostics;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Tests.Storage;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Shop;

/// <summary>
/// A real process buying a skin over and over (and handing it back) is killed without warning, several
/// times on the same folder: whenever it stops, the diamonds it paid and the skin it opened are stored
/// together or not at all.
/// </summary>
public sealed class PurchaseKillTests
{
    private const int Rounds = 6;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_kill_between_paying_and_opening_loses_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-purchase").FullName;
        try
        {
            var random = new Random(11);
            for (var round = 0; round < Rounds; round++)
            {
                var purchases = await RunAndKill(folder, 4 + random.Next(0, 6), random.Next(0, 4));
                Assert.True(purchases > 0, "the writer should have bought the skin at least once");

                using var log = new Log(console: TextWriter.Null);
                var store = SettingsStore.Open(folder, log);
                Assert.Empty(log.Recent);
                var open = store.GetInt(StartupHook.SkinKey);
                var diamonds = store.GetInt(StoreKeys.Diamonds);
                Assert.True(open is 0 or 1, $"open flag {open}");
                Assert.Equal(StartupHook.Balance, diamonds + open * StartupHook.Price);
                Assert.Equal(StartupHook.PaddingLength, store.GetString("padding").Length);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the writer until it reports <paramref name="until"/> purchases, kills it, and returns how many it reported.</summary>
    private static async Task<int> RunAndKill(string folder, int until, int extraMilliseconds)
    {
        using var child = WriterProcess.Start(typeof(PurchaseKillTests).Assembly, StartupHook.FolderVariable, folder);
        using var guard = new CancellationTokenSource(HangGuard);
        var stderr = child.StandardError.ReadToEndAsync(guard.Token);
        var reported = 0;
        while (reported < until)
        {
            var line = await child.StandardOutput.ReadLineAsync(guard.Token);
            if (line is null) Assert.Fail("the writer ended on its own: " + await stderr);
            reported = int.Parse(line);
        }
        // A varying extra moment moves the kill around inside the next purchase.
        if (extraMilliseconds > 0) Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync(guard.Token);
        return reported;
    }
}
