namespace Slingsong.Game;

/// <summary>
/// The designer tools on the game's executable. Each runs without a window
/// and exits: a level dump or preview, or the sound data written out as WAV.
/// </summary>
public static class GameTools
{
    /// <summary>The options that make the executable a tool rather than the game, as <see cref="TryRun"/> knows them.</summary>
    private static readonly string[] ToolOptions =
        ["--export-sounds", "--check-notes", "--playtest", "--replay-check", "--playtest-plot", "--dump-level", "--preview-level"];

    /// <summary>Whether <see cref="TryRun"/> would run a tool: the window checks before it opens.</summary>
    public static bool Handles(string[] args) => args.Any(a => Array.IndexOf(ToolOptions, a) >= 0);

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (Array.IndexOf(args, "--export-sounds") >= 0)
        {
            exitCode = SoundExport.Run(args);
            return true;
        }
        if (Array.IndexOf(args, "--check-notes") >= 0)
        {
            exitCode = NoteCheck.Run(args);
            return true;
        }
        if (Bot.PlaytestCommand.TryRun(args, out exitCode)) return true;
        return Generation.LevelTools.TryRun(args, out exitCode);
    }
}
