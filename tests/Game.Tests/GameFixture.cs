using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests;

/// <summary>A fresh engine with the game's statics pointed at it, a silent output that
/// records what played, and an in-memory store.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(SettingsStore? store = null, int seed = 7)
    {
        Log = new Log(null, TextWriter.Null);
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = Log, Audio = new SilentAudioOutput(() => Runtime!.Time.RealTime) });
        Store = store ?? SettingsStore.InMemory();
        Runtime.Services.Set(Store);
        Saves.ResetForNewSession(Store);
        // The language too: a test that chose one must not leave the next speaking it.
        Corvid.Consent.LocalizationManager.ResetForNewSession();
        // And the ad service: handlers of an engine that has gone must not hear this one's ads.
        Oddments.Barker.Barker.ResetForTests();
        AppRuntime.Current = Runtime;
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }

    public SilentAudioOutput Audio => (SilentAudioOutput)Runtime.Audio.Output;

    public IEnumerable<string> ErrorsAndWarnings => Log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    public void Dispose() => Runtime.Dispose();

    /// <summary>A short silent clip, enough for the player's bookkeeping.</summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) =>
        new(new AudioClipData(name, 8000, 1, new float[(int)(8000 * seconds)]));
}
