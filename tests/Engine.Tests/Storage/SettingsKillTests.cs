using System.Diagnostics;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>
/// A real process saving in a loop is killed without warning, several times over on the same
/// folder; every value it reported as saved must be there, and the file must never be damaged.
/// </summary>
public sealed class SettingsKillTests
{
    private const int Rounds = 6;
    private const int SavesPerRound = 12;
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task ProcessKilledWhileSavingLosesNothingItWasToldWasSaved()
    {
        using var folder = new TempFolder();
        var random = new Random(7);
        int acknowledged = 0;
        for (int round = 0; round < Rounds; round++)
        {
            acknowledged = await RunAndKill(folder.Path, acknowledged + SavesPerRound, random.Next(0, 4));

            using var log = new Log(console: TextWriter.Null);
            SettingsStore store = SettingsStore.Open(folder.Path, log);

            Assert.Empty(log.Recent);
            int count = store.GetInt("count");
            // Each step saves "count" then "last"; the kill may come before, between or after the two.
            Assert.InRange(count, acknowledged, acknowledged + 1);
            string last = store.GetString("last");
            Assert.True(last == "value " + count || last == "value " + (count - 1), last);
            Assert.Equal(StartupHook.PaddingLength, store.GetString("padding").Length);
            Assert.Equal([DataFolder.SettingsFileName], folder.Names());
            acknowledged = count;
        }
    }

    /// <summary>Runs the writer until it reports <paramref name="until"/>, kills it, and returns the last value it reported.</summary>
    private static async Task<int> RunAndKill(string folder, int until, int extraMilliseconds)
    {
        using Process child = WriterProcess.Start(typeof(SettingsKillTests).Assembly, StartupHook.FolderVariable, folder);
        using var guard = new CancellationTokenSource(HangGuard);
        Task<string> stderr = child.StandardError.ReadToEndAsync(guard.Token);

        int acknowledged = 0;
        while (acknowledged < until)
        {
            string? line = await child.StandardOutput.ReadLineAsync(guard.Token);
            if (line is null) Assert.Fail("the writer ended on its own: " + await stderr);
            acknowledged = int.Parse(line);
        }
        // A varying extra moment moves the kill around inside the next save.
        if (extraMilliseconds > 0) Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync(guard.Token);

        // Lines already in the pipe were reported saves too.
        foreach (string line in (await child.StandardOutput.ReadToEndAsync(guard.Token)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            acknowledged = int.Parse(line);
        return acknowledged;
    }
}
