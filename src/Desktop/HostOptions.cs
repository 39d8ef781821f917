using System.Globalization;

namespace Slingsong.Desktop;

/// <summary>
/// What the window itself takes from the command line; everything else goes on
/// to the game. <c>--screenshot FILE --frames N</c> runs N frames on a fixed
/// clock of 1/60 s each, saves the last picture and exits; <c>--script FILE</c>
/// feeds scripted input on the same clock and ends after its last action
/// (or after <c>--frames</c>).
/// </summary>
internal sealed record HostOptions(string? ScreenshotPath, int? FrameCount, string? ScriptPath, string[] GameArgs)
{
    public const int DefaultScreenshotFrames = 60;

    public bool TakesScreenshot => ScreenshotPath is not null;

    /// <summary>A run that nobody watches: it steps the fixed clock as fast as frames draw and needs no focus.</summary>
    public bool Unattended => ScreenshotPath is not null || ScriptPath is not null;

    public static bool TryParse(string[] args, out HostOptions options, out string? error)
    {
        string? screenshot = null, script = null;
        int? frames = null;
        var rest = new List<string>(args.Length);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    if (!TryValue(args, i, out screenshot)) error = "--screenshot needs a file name, e.g. --screenshot shot.png";
                    else i++;
                    break;
                case "--script":
                    if (!TryValue(args, i, out script)) error = "--script needs a script file, e.g. --script tour.txt";
                    else i++;
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames of at least 1, e.g. --frames 120";
                        break;
                    }
                    frames = n;
                    i++;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
            if (error is not null) break;
        }
        if (error is null && frames is not null && screenshot is null && script is null)
        {
            error = "--frames only goes with --screenshot FILE or --script FILE";
        }
        options = new HostOptions(screenshot, frames, script, rest.ToArray());
        return error is null;
    }

    private static bool TryValue(string[] args, int at, out string? value)
    {
        value = at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal) ? args[at + 1] : null;
        return value is not null;
    }
}
