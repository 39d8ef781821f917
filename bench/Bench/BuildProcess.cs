using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Slingsong.Tools;

namespace Slingsong.Bench;

/// <summary>
/// The game's executable started with <c>--bench-build</c>: it has loaded the level data once the constructor
/// returns (and has answered a first cue, so what the pipes cost the first time is not timed), and builds or clears
/// its level on each call, which returns when the process has answered.
/// </summary>
internal sealed partial class BuildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Queue<string> _errors = new();

    public BuildProcess(int level)
    {
        var info = StartupBenchmarks.StartInfo();
        info.ArgumentList.Add("--bench-build");
        info.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        info.RedirectStandardInput = true;
        _process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors)
            {
                _errors.Enqueue(e.Data);
                if (_errors.Count > 20) _errors.Dequeue();
            }
        };
        _process.BeginErrorReadLine();
        LastAnswer = _process.StandardOutput.ReadLine() ?? throw Ended();
        if (LastAnswer != BuildOnCue.Ready) throw Unexpected(BuildOnCue.Ready);
        // The first cue and answer through the pipes cost more than the later ones, on both sides.
        if (!Cue(BuildOnCue.Ping).StartsWith("pong", StringComparison.Ordinal)) throw Unexpected("pong");
    }

    /// <summary>The process's last answer.</summary>
    public string LastAnswer { get; private set; } = "";

    public string Build() => Cue(BuildOnCue.Build);

    public void Clear()
    {
        if (Cue(BuildOnCue.Clear) != BuildOnCue.Cleared) throw Unexpected(BuildOnCue.Cleared);
    }

    /// <summary>The build's time as the process measured it, from its answer.</summary>
    public static double? TookMilliseconds(string answer) =>
        Took().Match(answer) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5000)) _process.Kill(entireProcessTree: true);
        }
        finally
        {
            _process.Dispose();
        }
    }

    private string Cue(string cue)
    {
        _process.StandardInput.WriteLine(cue);
        _process.StandardInput.Flush();
        LastAnswer = _process.StandardOutput.ReadLine() ?? throw Ended();
        return LastAnswer;
    }

    private InvalidOperationException Unexpected(string wanted) => new($"the game answered \"{LastAnswer}\", not \"{wanted}\"");

    private InvalidOperationException Ended()
    {
        _process.WaitForExit(5000);
        lock (_errors) return new InvalidOperationException($"the game ended without answering: {string.Join(" | ", _errors)}");
    }

    [GeneratedRegex(@" in (\d+\.\d+) ms")]
    private static partial Regex Took();
}
