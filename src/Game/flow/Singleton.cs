namespace Slingsong.Game.Flow;

/// <summary>A plain shared instance made on first use. Main thread only, so no lock.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? m_Instance;

    public static T Instance => m_Instance ??= new T();

    /// <summary>Forgets the instance, so tests start from a fresh one.</summary>
    internal static void ResetForTests() => m_Instance = null;
}
