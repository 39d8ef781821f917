using Slingsong.Desktop;
using Slingsong.Game;

// The desktop build of the game: the game sets itself up on an engine, the
// window runs it. Command-line tools of the game exit before any window opens.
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

Slingsong.Engine.Runtime? runtime;
int? toolExit = null;
try
{
    runtime = replay is not null
        ? replay.CreateRuntime((log, clock) => new MonoGameAudioOutput(log, clock))
        : GameApp.Create(options.GameArgs, out toolExit, (log, clock) => new MonoGameAudioOutput(log, clock));
}
catch (Exception e)
{
    Console.Error.WriteLine($"Slingsong could not start: {e}");
    return 1;
}
if (runtime is null) return toolExit ?? 0;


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
