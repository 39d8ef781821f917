using System.Globalization;

namespace Slingsong.Desktop;

/// <summary>
/// What the window itself takes from the command line; everything else goes on
/// to the game. <c>--screenshot FILE --frames N</c> runs N frames on a fixed
/// clock of 1/60 s each, saves the last picture and exits.
/// </summary>
internal sealed record HostOptions(string? ScreenshotPath, int Frames, string[] GameArgs)
{
    public const int DefaultScreenshotFrames = 60;

    public bool TakesScreenshot => ScreenshotPath is not null;

    public static bool TryParse(string[] args, out HostOptions options, out string? error)
    {
        string? screenshot = null;
        int? frames = null;
        var rest = new List<string>(args.Length);
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file name, e.g. --screenshot shot.png";
                        break;
                    }
                    screenshot = args[++i];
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
        if (error is null && frames is not null && screenshot is null)
        {
            error = "--frames only goes with --screenshot FILE";
        }
        options = new HostOptions(screenshot, frames ?? DefaultScreenshotFrames, rest.ToArray());
        return error is null;
    }
}
