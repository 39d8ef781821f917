using Slingsong.Engine;

namespace Slingsong.Game.Flow;

/// <summary>
/// The running engine, for the few lookups the game's design makes through
/// static instances (the singleton holders). Set once by the app at start,
/// and by tests for each engine they make.
/// </summary>
public static class AppRuntime
{
    private static Runtime? _current;

    public static Runtime Current
    {
        get => _current ?? throw new InvalidOperationException("no engine is running");
        set => _current = value;
    }

    public static bool IsRunning => _current is not null;
}
