using Slingsong.Engine.Hosting;

namespace Slingsong.Desktop;

/// <summary>
/// What the window itself takes from the command line. <c>--screenshot FILE
/// --frames N</c> runs N frames on a fixed clock of 1/60 s each, saves the last
/// picture and exits.
/// </summary>
internal sealed record HostOptions(string? ScreenshotPath, int Frames)
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Most frames a screenshot run may take: ten minutes of play.</summary>
    public const int MaxFrames = 36_000;

    public bool TakesScreenshot => ScreenshotPath is not null;

    public static HostOptions From(CommandLine line) =>
        new(line.Value("--screenshot"), line.Int("--frames") ?? DefaultScreenshotFrames);
}
