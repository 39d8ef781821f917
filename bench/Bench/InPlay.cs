using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Flow;

namespace Slingsong.Bench;

/// <summary>A level scene in steady play, headless: opened in play, one launch up and to the side, and the
/// ball come to rest, so every benchmark of a level starts from the same moment of play.</summary>
internal static class InPlay
{
    public static Runtime Level(int level, Log? log = null)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Level, level);
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = log ?? new Log(null, TextWriter.Null) });
        GameApp.Install(runtime, store);
        Saves.MenuState = Saves.MenuStates.level;
        runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        var host = new HeadlessHost(runtime);
        host.Frames(30);
        host.Drag(new Vector2(270f, 500f), new Vector2(300f, 380f));
        host.Frames(240);
        return runtime;
    }
}
