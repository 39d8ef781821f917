using Slingsong.Engine.Hosting;

namespace Slingsong.Desktop;

/// <summary>
/// What the window itself takes from the command line. <c>--screenshot FILE
/// --frames N</c> runs N frames on a fixed clock of 1/60 s each, saves the last
/// picture and exits; <c>--script FILE</c> feeds scripted input on the same
/// clock and ends after its last action (or after <c>--frames</c>). <c>--reference
/// FILE</c> with a screenshot also draws the same frame on the CPU, the way the
/// level previews are drawn, so the two pictures can be compared.
/// </summary>
internal sealed record HostOptions(string? ScreenshotPath, int? FrameCount, string? ScriptPath, string? ReferencePath = null)
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Most frames <c>--frames</c> may ask for: ten minutes of play.</summary>
    public const int MaxFrames = 36_000;

    /// <summary>Largest script file read, checked before reading.</summary>
    public const long MaxScriptBytes = 8L << 20;

    public bool TakesScreenshot => ScreenshotPath is not null;

    /// <summary>A run that nobody watches: it steps the fixed clock as fast as frames draw and needs no focus.</summary>
    public bool Unattended => ScreenshotPath is not null || ScriptPath is not null;

    public static HostOptions From(CommandLine line) =>
        new(line.Value("--screenshot"), line.Int("--frames"), line.Value("--script"), line.Value("--reference"));
}
