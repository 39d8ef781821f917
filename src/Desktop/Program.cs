using Slingsong.Desktop;
using Slingsong.Game;

// The desktop build of the game: the game sets itself up on an engine, the
// window runs it. Command-line tools of the game exit before any window opens.
var bench = WindowBench.FromArgs(ref args, out var benchError);
if (benchError is not null)
{
    Console.Error.WriteLine($"Slingsong: {benchError}");
    return 2;
}
if (bench is { Bare: true })
{
    using var bare = new BareWindow(540, 960, bench);
    bare.Run();
    return 0;
}

// Sounds, art, data and the audio device start loading on worker threads now, while the window opens.
_ = Slingsong.Game.Flow.AssetWarmup.Start();
MonoGameAudioOutput.Prepare();

if (!HostOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"Slingsong: {error}");
    return 2;
}

Slingsong.Engine.Hosting.WindowScript? script = null;
if (options.ScriptPath is { } scriptPath)
{
    try
    {
        script = Slingsong.Engine.Hosting.WindowScript.Parse(File.ReadAllText(scriptPath), scriptPath, 540, 960);
    }
    catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Slingsong: {e.Message}");
        return 2;
    }
}

var replay = ReplayDriver.FromArgs(options.GameArgs, out var replayError);
if (replayError is not null)
{
    Console.Error.WriteLine($"Slingsong: {replayError}");
    return 1;
}

Func<Slingsong.Engine.Runtime?> build;
int? toolExit = null;
if (bench is { Level: not null }) build = () => bench.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock));
else if (replay is not null) build = () => replay.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock));
else build = () => GameApp.Create(options.GameArgs, out toolExit, (log, clock) => new MonoGameAudioOutput(log, clock));

if (bench is null && replay is null && (GameTools.Handles(options.GameArgs) || !GameApp.TryFirstScene(options.GameArgs, out _, out _)))
{
    // A tool, or a first scene that is not there: it runs (or says what is wrong) without a window.
    try
    {
        using var none = build();
        return toolExit ?? 0;
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"Slingsong could not start: {e}");
        return 1;
    }
}

// The window opens on this thread while the engine and its first scene are built on another.
var starting = Task.Run(() => build() ?? throw new InvalidOperationException("the game made no engine"));
try
{
    DesktopWindow window;
    try
    {
        window = new DesktopWindow(starting, options, replay, script, bench);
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
    Console.Error.WriteLine($"Slingsong could not start: {(e is AggregateException a ? a.InnerException : e)}");
    return 1;
}
finally
{
    // After the window, as before: its sound and textures go first.
    if (starting.IsCompletedSuccessfully) starting.Result.Dispose();
}
