using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Slingsong.Bench;

/// <summary>
/// Process start to the first presented frame: the game's executable starting as a player starts it against the
/// same executable opening a bare window (<c>--bench-frames 1 --bare</c>). Each run starts a fresh process and
/// ends it once it has said its first frame is on screen. SLINGSONG_APP names the program to start (a published
/// build); by default it is the Release build beside the sources, run through <c>dotnet</c>. Needs a display.
/// The game starts as a player's second start does, with its painted art on disk from the first; a third case
/// starts it with an empty cache folder every time, as the very first start does.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupBenchmarks
{
    private string _data = "";
    private int _firstStarts;

    private string Cache => Path.Combine(_data, "cache");

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("slingsong-bench-").FullName;
        // One start that runs a second and closes leaves the art in the cache folder, as a player's first does.
        var info = StartInfo();
        foreach (var a in new[] { "--data-dir", _data, "--screenshot", Path.Combine(_data, "first-start.png"), "--frames", "60" }) info.ArgumentList.Add(a);
        info.Environment["SLINGSONG_CACHE_DIR"] = Cache;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (!File.Exists(Path.Combine(Cache, "painted-art.bin"))) throw new InvalidOperationException("the first start left no painted art");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true, Description = "process start to first frame: bare window")]
    public void Bare() => FirstFrame(Cache, "--bare");

    [Benchmark(Description = "process start to first frame: the game")]
    public void Game() => FirstFrame(Cache);

    [Benchmark(Description = "process start to first frame: the game, painting its art")]
    public void GameFirstStart() => FirstFrame(Path.Combine(_data, $"empty-cache-{++_firstStarts}"));

    private void FirstFrame(string cache, params string[] extra)
    {
        var info = StartInfo();
        info.Environment["SLINGSONG_CACHE_DIR"] = cache;
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(_data);
        info.ArgumentList.Add("--bench-frames");
        info.ArgumentList.Add("1");
        foreach (var a in extra) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        try
        {
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("first frame", StringComparison.Ordinal)) return;
            throw new InvalidOperationException($"the game ended without a first frame: {p.StandardError.ReadToEnd()}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    internal static ProcessStartInfo StartInfo([CallerFilePath] string source = "")
    {
        var app = Environment.GetEnvironmentVariable("SLINGSONG_APP");
        if (string.IsNullOrEmpty(app))
            app = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Desktop", "bin", "Release", "net10.0", "Slingsong.dll"));
        var info = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(app);
        if (info.FileName == "dotnet") info.ArgumentList.Add(app);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }
}
