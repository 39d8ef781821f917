namespace Slingsong.Desktop.Tests;

/// <summary>
/// One game per progress folder. Another game is played here by another thread: the system's lock
/// belongs to the thread that took it, as it belongs to a process's main thread in the game.
/// </summary>
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slingsong-claim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Claims <paramref name="folder"/> on a thread of its own, which holds it until told to let go
    /// (or to end holding it, as a killed game does).</summary>
    private sealed class OtherGame : IDisposable
    {
        private readonly ManualResetEventSlim _claimed = new();
        private readonly ManualResetEventSlim _finish = new();
        private readonly Thread _thread;
        private bool _letGo = true;

        public OtherGame(string folder)
        {
            _thread = new Thread(() =>
            {
                Outcome = SingleInstance.TryClaim(folder, out var claim, out _);
                _claimed.Set();
                _finish.Wait();
                if (_letGo) claim?.Dispose();
            });
            _thread.Start();
            _claimed.Wait();
        }

        public SingleInstance.Outcome Outcome { get; private set; }

        public void Crash()
        {
            _letGo = false;
            Dispose();
        }

        public void Dispose()
        {
            _finish.Set();
            _thread.Join();
        }
    }

    [Fact]
    public void A_folder_in_use_by_another_game_is_refused_until_that_game_ends()
    {
        using (var first = new OtherGame(_folder))
        {
            Assert.Equal(SingleInstance.Outcome.Held, first.Outcome);
            Assert.Equal(SingleInstance.Outcome.HeldElsewhere, SingleInstance.TryClaim(_folder, out var refused, out _));
            Assert.Null(refused);
        }

        Assert.Equal(SingleInstance.Outcome.Held, SingleInstance.TryClaim(_folder, out var claim, out var problem));
        Assert.Null(problem);
        claim!.Dispose();
    }

    [Fact]
    public void A_game_killed_while_playing_leaves_the_folder_to_the_next()
    {
        var killed = new OtherGame(_folder);
        killed.Crash();

        Assert.Equal(SingleInstance.Outcome.Held, SingleInstance.TryClaim(_folder, out var claim, out _));
        claim!.Dispose();
    }

    [Fact]
    public void Every_spelling_of_one_folder_is_one_claim_and_another_folder_is_free()
    {
        var other = Directory.CreateDirectory(Path.Combine(_folder, "other")).FullName;
        using var first = new OtherGame(_folder);

        foreach (var spelling in new[] { _folder + Path.DirectorySeparatorChar, Path.Combine(other, "..") })
            Assert.Equal(SingleInstance.Outcome.HeldElsewhere, SingleInstance.TryClaim(spelling, out _, out _));
        Assert.Equal(SingleInstance.Outcome.Held, SingleInstance.TryClaim(other, out var claim, out _));
        claim!.Dispose();
    }
}
