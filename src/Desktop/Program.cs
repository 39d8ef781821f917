using Slingsong.Desktop;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Game;
using Slingsong.Tools;

// The desktop build of the game: the game sets itself up on an engine, the
// window runs it. Command-line tools of the game exit before any window opens.
// The whole command line is checked first, so a wrong one costs one line and
// exit code 2 before anything is read, allocated or written.
CommandLine line;
try
{
    line = CommandLineOptions.Table.Parse(args);
}
catch (CommandLineError e)
{
    Console.Error.WriteLine($"Slingsong: {e.Message}");
    return 2;
}
if (line.Has(OptionTable.HelpOption))
{
    Console.Out.Write(CommandLineOptions.Help);
    return 0;
}

var options = HostOptions.From(line);
if (options.ScreenshotPath is { } shot && OutputPath.FileProblem(shot) is { } shotProblem)
{
    Console.Error.WriteLine($"Slingsong: --screenshot: {shotProblem}");
    return 1;
}

WindowScript? script = null;
if (options.ScriptPath is { } scriptPath)
{
    try
    {
        var size = new FileInfo(scriptPath).Length;
        if (size > HostOptions.MaxScriptBytes) throw new FormatException($"{scriptPath} is {size} bytes long; at most {HostOptions.MaxScriptBytes} are read");
        script = WindowScript.Parse(File.ReadAllText(scriptPath), scriptPath, 540, 960);
    }
    catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Slingsong: {Excerpt.Of(e.Message, 300)}");
        return 2;
    }
}

ReplayDriver? replay = null;
if (line.Value("--replay") is { } replayFile)
{
    replay = ReplayDriver.Load(replayFile, out var replayError);
    if (replay is null)
    {
        Console.Error.WriteLine($"Slingsong: {replayError}");
        return 1;
    }
}

Slingsong.Engine.Runtime? runtime;
int? startExit = null;
try
{
    if (GameTools.TryRun(line.Args, out var toolExit)) return toolExit;
    runtime = replay is not null
        ? replay.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock))
        : GameApp.Create(line.Args, out startExit, (log, clock) => new MonoGameAudioOutput(log, clock));
}
catch (Exception e)
{
    // The tools and the start-up report what they know as one line; this is what they did not foresee.
    Console.Error.WriteLine($"Slingsong could not start: {e.GetType().Name}: {Excerpt.Of(e.Message, 300)}");
    return 1;
}
if (runtime is null) return startExit ?? 0;

using (runtime)
{
    try
    {
        using var window = new DesktopWindow(runtime, options, replay, script);
        window.Run();
        // However the window closed, nothing the player did is left unsaved.
        runtime.Services.Get<Slingsong.Engine.Storage.SettingsStore>()?.Flush();
        return window.ExitCode;
    }
    catch (Exception e)
    {
        // No display, no OpenGL, or the engine failed outside its own guards.
        runtime.Log.Error($"the window could not run: {e}");
        return 1;
    }
}
