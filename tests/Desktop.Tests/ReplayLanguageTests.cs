/*
 * Checks that the language given for a run reaches the engine behind a replay and behind a window
 * benchmark. Each test creates the runtime with a silent audio output, runs one frame of 1/60 s
 * and then reads the static LocalizationManager.userLanguage. The replay is loaded from a
 * temporary file that Dispose deletes after each case.
 */
using Corvid.Consent;
using Slingsong.Engine.Audio;

namespace Slingsong.Desktop.Tests;

/// <summary>A replay or a window benchmark started with --language shows the game in it, as a normal start does.</summary>
public sealed class ReplayLanguageTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"slingsong-replay-{Guid.NewGuid():N}.replay.json");

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("fr", "fr")]
    [InlineData(null, "en")]
    public void The_replays_engine_speaks_the_runs_language(string? language, string expected)
    {
        File.WriteAllText(_file, """{"version": 1, "level": 3, "seed": 2, "gestures": []}""");
        var replay = ReplayDriver.Load(_file, out var error);
        Assert.Null(error);

        // A null language stands for a run without `--language`, which is expected to end up in
        // English.
        using var runtime = replay!.CreateRuntime((_, clock) => new SilentAudioOutput(clock), language);
        runtime.RunFrame(1f / 60f);

        Assert.Equal(expected, LocalizationManager.userLanguage);
    }

    [Fact]
    public void The_window_benchmarks_engine_speaks_the_runs_language()
    {
        // The parsed options name no language, so "ja" can come only from the argument to
        // CreateRuntime.
        var bench = WindowBench.From(CommandLineOptions.Table.Parse(["--bench-frames", "10", "--bench-level", "12"]))!;

        using var runtime = bench.CreateRuntime((_, clock) => new SilentAudioOutput(clock), "ja");
        runtime.RunFrame(1f / 60f);

        Assert.Equal("ja", LocalizationManager.userLanguage);
    }
}
