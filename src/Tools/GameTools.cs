namespace Slingsong.Tools;

/// <summary>
/// The designer tools on the game's executable. Each runs without a window
/// and exits: a level dump or preview, or the sound data written out as WAV.
/// </summary>
public static class GameTools
{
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
        return LevelTools.TryRun(args, out exitCode);
    }
}
