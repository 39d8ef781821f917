using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Storage;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;

namespace Slingsong.Game;

/// <summary>
/// Sets the game up on an engine: the log and settings store in the player's
/// data folder, the platform services, the build list of scenes, and the
/// first scene. (The command-line tools, which need no window, are the tools
/// project's; a wrong --scene or --language is reported here with an exit code.)
/// </summary>
public static class GameApp
{
    /// <summary>Build indices of the scenes; navigation goes by these and by the names "setting" and "shop".</summary>
    public const int SplashIndex = 0, ConsentIndex = 1, LevelIndex = 2;

    /// <summary>The name stores know the game by.</summary>
    public const string PackageId = "games.slingsong.app";

    /// <summary>The game's own version and package, for engines made without a host (tests, tools).</summary>
    public static AppInfo DefaultAppInfo { get; } = AppInfo.From(typeof(GameApp).Assembly, PackageId);

    /// <param name="audio">Makes the sound output from the log and the engine's real clock; null for silence.</param>
    public static Runtime? Create(string[] args, out int? exitCode, Func<Log, Func<double>, IAudioOutput>? audio = null)
    {
        exitCode = null;
        if (!AdsOptions.TryParse(args, out var ads, out var adsError))
        {
            Console.Error.WriteLine($"Slingsong: {adsError}");
            exitCode = 2;
            return null;
        }
        if (!TryFirstScene(args, out var firstScene, out var sceneError) || !TryLanguage(args, out var language, out sceneError))
        {
            Console.Error.WriteLine($"Slingsong: {sceneError}");
            exitCode = 2;
            return null;
        }
        var folder = DataFolder.Resolve(args, Environment.GetEnvironmentVariable);
        var log = new Log(Path.Combine(folder, DataFolder.LogFileName));
        Flow.AssetWarmup.ReportTo(log);
        var store = SettingsStore.Open(folder, log);
        log.Info($"progress is kept in {folder}");

        Runtime? runtime = null;
        Func<double> clock = () => runtime?.Time.RealTime ?? 0;
        runtime = new Runtime(new RuntimeOptions { Log = log, Audio = audio?.Invoke(log, clock) });
        runtime.Services.Set(new Analytics(log, folder));
        runtime.Services.Set(new AddressOpener(log));
        runtime.Services.Set(new NetworkReachability());
        runtime.Services.Set(DeviceLocale.Current());
        Install(runtime, store);
        if (language is not null) Corvid.Consent.LocalizationManager.RunLanguage = language;
        if (Array.IndexOf(args, "--sound-check") >= 0)
        {
            runtime.Scenes.Add(new SceneDefinition(SoundCheck.SceneName, SoundCheck.Build));
            runtime.Scenes.LoadSceneNow(SoundCheck.SceneName);
            return runtime;
        }
        runtime.Services.Set(ads);
        runtime.Scenes.LoadSceneNow(firstScene);
        return runtime;
    }

    /// <summary>Wires the game onto an engine with a given store (the app, tests and tools share this).
    /// Platform services the host has not set get quiet stand-ins: analytics in memory, no address opening.</summary>
    public static void Install(Runtime runtime, SettingsStore store)
    {
        runtime.Services.Set(store);
        if (runtime.Services.Get<AppInfo>() is null) runtime.Services.Set(DefaultAppInfo);
        if (runtime.Services.Get<Analytics>() is null) runtime.Services.Set(new Analytics(runtime.Log, null));
        if (runtime.Services.Get<AddressOpener>() is null) runtime.Services.Set(new AddressOpener(runtime.Log, _ => false));
        if (runtime.Services.Get<DeviceLocale>() is null) runtime.Services.Set(DeviceLocale.English);
        Saves.ResetForNewSession(store);
        Saves.RepairOutOfRange(store, runtime.Log);
        Corvid.Consent.LocalizationManager.ResetForNewSession();
        AppRuntime.Current = runtime;
        AppScenes.Register(runtime.Scenes);
    }

    /// <summary><c>--language CODE</c> shows the game in that language for one run, without storing it.</summary>
    internal static bool TryLanguage(string[] args, out string? language, out string? error)
    {
        language = null;
        error = null;
        var at = Array.IndexOf(args, "--language");
        if (at < 0) return true;
        var codes = string.Join(" ", Corvid.Consent.LocalizationManager.validLanguages);
        if (at + 1 < args.Length && Corvid.Consent.LocalizationManager.validLanguages.Contains(args[at + 1]))
        {
            language = args[at + 1];
            return true;
        }
        error = at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal)
            ? $"--language {args[at + 1]}: no such language; the languages are {codes}"
            : $"--language needs a language code: {codes}";
        return false;
    }

    /// <summary><c>--scene NAME|INDEX</c> opens the app at that scene instead of the splash.</summary>
    internal static bool TryFirstScene(string[] args, out int index, out string? error)
    {
        index = SplashIndex;
        error = null;
        var at = Array.IndexOf(args, "--scene");
        if (at < 0) return true;
        var names = AppScenes.BuildOrder;
        var known = AppScenes.Listing;
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"--scene needs a scene name or index: {known}";
            return false;
        }
        var value = args[at + 1];
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n < names.Count)
        {
            index = n;
            return true;
        }
        for (index = 0; index < names.Count; index++)
            if (string.Equals(names[index], value, StringComparison.OrdinalIgnoreCase)) return true;
        index = -1;
        error = $"--scene {value}: no such scene; the scenes are {known}";
        return false;
    }
}
