/*
 * Loads the level scene over and over on one runtime, with a seeded random source and settings
 * held in memory, and compares the texture count before and after fifty more loads.
 */
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

/// <summary>Reloading the level scene (every restart, next level and return home) leaves nothing behind.</summary>
public sealed class SceneReloadTests
{
    [Theory]
    [InlineData(Saves.MenuStates.home)]
    [InlineData(Saves.MenuStates.level)]
    public void Reloads_keep_the_texture_slot_table_flat(Saves.MenuStates opening)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Level, 12);
        GameApp.Install(runtime, store);
        // The menu state is static and outlives a runtime, so each case sets its own before the
        // first load.
        Saves.MenuState = opening;
        var draw = new DrawList();
        runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        for (var f = 0; f < 3; f++) runtime.RunFrame(1f / 60f, draw);
        runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        for (var f = 0; f < 3; f++) runtime.RunFrame(1f / 60f, draw);
        // The baseline comes after two loads of three drawn frames each, so textures made once on
        // first use are already counted. One slot left behind per reload would then show as 50
        // extra.
        var slots = runtime.Textures.Count;

        for (var i = 0; i < 50; i++)
        {
            runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
            for (var f = 0; f < 3; f++) runtime.RunFrame(1f / 60f, draw);
        }

        Assert.Equal(slots, runtime.Textures.Count);
    }
}
