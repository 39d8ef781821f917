using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game;

/// <summary>
/// Sets the game up on an engine: the log and settings store in the player's
/// data folder, the build list of scenes, and the first scene. Command-line
/// tools that need no window run here and report an exit code instead.
/// </summary>
public static class GameApp
{
    /// <summary>Build indices of the scenes; navigation goes by these and by the names "setting" and "shop".</summary>
    public const int SplashIndex = 0, ConsentIndex = 1, LevelIndex = 2;

    /// <param name="audio">Makes the sound output from the log and the engine's real clock; null for silence.</param>
    public static Runtime? Create(string[] args, out int? exitCode, Func<Log, Func<double>, IAudioOutput>? audio = null)
    {
        if (GameTools.TryRun(args, out var toolExit))
        {
            exitCode = toolExit;
            return null;
        }
        if (!AdsOptions.TryParse(args, out var ads, out var adsError))
        {
            Console.Error.WriteLine($"Slingsong: {adsError}");
            exitCode = 2;
            return null;
        }
        exitCode = null;
        var folder = DataFolder.Resolve(args, Environment.GetEnvironmentVariable);
        var log = new Log(Path.Combine(folder, DataFolder.LogFileName));
        var store = SettingsStore.Open(folder, log);
        log.Info($"progress is kept in {folder}");

        Runtime? runtime = null;
        Func<double> clock = () => runtime?.Time.RealTime ?? 0;
        runtime = new Runtime(new RuntimeOptions { Log = log, Audio = audio?.Invoke(log, clock) });
        Install(runtime, store);
        if (Array.IndexOf(args, "--sound-check") >= 0)
        {
            runtime.Scenes.Add(new SceneDefinition(SoundCheck.SceneName, SoundCheck.Build));
            runtime.Scenes.LoadSceneNow(SoundCheck.SceneName);
            return runtime;
        }
        runtime.Services.Set(ads);
        // Until the start-up scenes arrive, the game opens straight on the level scene.
        runtime.Scenes.LoadSceneNow(LevelIndex);
        return runtime;
    }

    /// <summary>Wires the game onto an engine with a given store (the app, tests and tools share this).</summary>
    public static void Install(Runtime runtime, SettingsStore store)
    {
        runtime.Services.Set(store);
        Saves.ResetForNewSession(store);
        AppRuntime.Current = runtime;

        var scenes = runtime.Scenes;
        scenes.Add(new SceneDefinition("Splash", Playground.Build));
        scenes.Add(new SceneDefinition("Consent", Playground.Build));
        scenes.Add(new SceneDefinition("Level", LevelScene.Build));
        scenes.Add(new SceneDefinition("setting", Playground.Build));
        scenes.Add(new SceneDefinition("shop", Playground.Build));
    }
}
