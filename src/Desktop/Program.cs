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

var bench = WindowBench.From(line);
// The game's surface, as the window sizes itself by it.
var surface = new Slingsong.Engine.RuntimeOptions();
if (bench is { Bare: true })
{
    using var bare = new BareWindow(surface.ScreenWidth, surface.ScreenHeight, bench);
    bare.Run();
    return 0;
}

// A benchmark's fresh process for timing a first level build: it does the start's warm-up itself and waits for it.
if (line.Int("--bench-build") is { } cuedLevel) return BuildOnCue.Run(cuedLevel, Console.In, Console.Out);

// The audio device starts opening on a worker thread now, while the window opens. This first sets the C
// library's environment for the sound library, so it comes before the game starts any other thread.
var dataFolder = Slingsong.Engine.Storage.DataFolder.Resolve(line.Args, Environment.GetEnvironmentVariable);
MonoGameAudioOutput.Prepare(dataFolder);

var options = HostOptions.From(line);
if (options.ScreenshotPath is { } shot && OutputPath.FileProblem(shot) is { } shotProblem)
{
    Console.Error.WriteLine($"Slingsong: --screenshot: {shotProblem}");
    return 1;
}
if (options.ReferencePath is { } reference && OutputPath.FileProblem(reference) is { } referenceProblem)
{
    Console.Error.WriteLine($"Slingsong: --reference: {referenceProblem}");
    return 1;
}

WindowScript? script = null;
if (options.ScriptPath is { } scriptPath)
{
    try
    {
        var size = new FileInfo(scriptPath).Length;
        if (size > HostOptions.MaxScriptBytes) throw new FormatException($"{scriptPath} is {size} bytes long; at most {HostOptions.MaxScriptBytes} are read");
        script = WindowScript.Parse(File.ReadAllText(scriptPath), scriptPath, surface.ScreenWidth, surface.ScreenHeight);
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

try
{
    if (GameTools.TryRun(line.Args, out var toolExit)) return toolExit;
}
catch (Exception e)
{
    // The tools report what they know as one line; this is what they did not foresee.
    Console.Error.WriteLine($"Slingsong could not start: {e.GetType().Name}: {Excerpt.Of(e.Message, 300)}");
    return 1;
}

// One game per progress folder: a second one would write its older progress over this one's. The
// benchmark's and the replay's engines keep their progress in memory.
SingleInstance? claim = null;
if (bench is not { Level: not null } && replay is null)
{
    var outcome = SingleInstance.TryClaim(dataFolder, out claim, out var claimProblem);
    if (outcome != SingleInstance.Outcome.Held)
    {
        // Said in the running game's log as well, where a player who started it twice would look.
        using var log = new Log(Path.Combine(dataFolder, Slingsong.Engine.Storage.DataFolder.LogFileName));
        if (outcome == SingleInstance.Outcome.HeldElsewhere)
        {
            log.Warning($"Slingsong is already running with its progress in {dataFolder}; this second one closes, so that neither writes over the other's progress");
            return 1;
        }
        log.Warning($"cannot make sure that no other Slingsong keeps its progress in {dataFolder} ({Excerpt.Of(claimProblem ?? "", 200)}); playing on");
    }
}
using var claimed = claim;

// The window opens on this thread while the engine and its first scene are built on another, and worker
// threads load the art and data. This thread goes straight on to the window. The sounds and the level templates
// are made once the window has shown its first picture (or a second on, whichever comes first).
var firstPicture = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
var starting = Task.Run(() =>
{
    _ = Slingsong.Game.Flow.AssetWarmup.Start(later: Task.WhenAny(firstPicture.Task, Task.Delay(TimeSpan.FromSeconds(1))));
    if (bench is { Level: not null }) return bench.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock), line.Value("--language"));
    if (replay is not null) return replay.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock), line.Value("--language"));
    var app = GameApp.Create(line.Args, out _, (log, clock) => new MonoGameAudioOutput(log, clock))
              ?? throw new InvalidOperationException("the game made no engine");
    // The first frame runs here, while the window's device comes up: its first-time work (the labels drawn, the
    // first atlas page made and its pictures packed, the ad network's start) is then off the window's thread. A
    // recorded replay and the frame benchmark start in the window, frame for frame.
    app.RunFrame(FrameClock.NominalFrame, new Slingsong.Engine.Rendering.DrawList());
    app.Textures.PackPending();
    return app;
});
try
{
    DesktopWindow window;
    try
    {
        window = new DesktopWindow(starting, options, replay, script, bench);
        _ = window.FirstPicture.ContinueWith(_ => firstPicture.TrySetResult(), TaskScheduler.Default);
    }
    catch (Exception e)
    {
        // No display: said in the game's log once the engine is there, as any other failure to run.
        starting.GetAwaiter().GetResult().Log.Error($"the window could not open: {e}");
        return 1;
    }
    using (window)
    {
        try
        {
            window.Run();
            // However the window closed, nothing the player did is left unsaved.
            window.Runtime.Services.Get<Slingsong.Engine.Storage.SettingsStore>()?.Flush();
            // Any pictures painted in play, for the next start.
            Slingsong.Game.Flow.AssetWarmup.SaveArt();
            return window.ExitCode;
        }
        catch (Exception e) when (starting.IsCompletedSuccessfully)
        {
            // No OpenGL, or the engine failed outside its own guards.
            starting.Result.Log.Error($"the window could not run: {e}");
            return 1;
        }
    }
}
catch (Exception e)
{
    // The start-up reports what it knows as one line; this is what it did not foresee.
    var inner = e is AggregateException { InnerException: { } first } ? first : e;
    Console.Error.WriteLine($"Slingsong could not start: {inner.GetType().Name}: {Excerpt.Of(inner.Message, 300)}");
    return 1;
}
finally
{
    // After the window, as before: its sound and textures go first.
    if (starting.IsCompletedSuccessfully) starting.Result.Dispose();
}
