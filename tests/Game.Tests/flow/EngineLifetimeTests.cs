using System.Runtime.CompilerServices;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

/// <summary>
/// An engine let go is let go whole: the bot builds one for every try, so anything process-wide that kept hold of
/// a disposed engine (a label listening to a static event, say) would keep every try's engine for the process.
/// </summary>
public sealed class EngineLifetimeTests
{
    [Fact]
    public void AnEngineThatPlayedALevelIsCollectedOnceDisposedAndAnotherHasStarted()
    {
        var gone = PlayALevelAndLetGo();
        // The next engine takes over what the game keeps for the current one.
        using var next = PlayALevel();

        for (var i = 0; i < 3 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "a disposed engine is still reachable");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayALevelAndLetGo()
    {
        using var f = PlayALevel();
        return new WeakReference(f.Runtime);
    }

    private static GameFixture PlayALevel()
    {
        var f = new GameFixture();
        f.Store.SetInt(StoreKeys.Level, 3);
        GameApp.Install(f.Runtime, f.Store);
        Saves.MenuState = Saves.MenuStates.level;
        f.Runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        f.Host.Frames(30);
        return f;
    }
}
