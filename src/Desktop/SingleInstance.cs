using System.Text;

namespace Slingsong.Desktop;

/// <summary>
/// One game at a time keeps its progress in a folder. A game holds its whole store in memory and writes it
/// whole, so a second one started on the same folder (a double click too many) would write its own older
/// progress over the first one's at its next save. The claim is a named lock of the system's, one per
/// folder, held by the thread that took it and let go when the process ends, however it ends.
/// </summary>
internal sealed class SingleInstance : IDisposable
{
    private readonly Mutex _mutex;
    private bool _released;

    private SingleInstance(Mutex mutex) => _mutex = mutex;

    /// <summary>What became of a claim: held, held by another game, or not to be had on this system.</summary>
    public enum Outcome { Held, HeldElsewhere, Unavailable }

    /// <summary>Claims <paramref name="folder"/> for this game; <paramref name="claim"/> is set only when held.
    /// <paramref name="problem"/> says why the system's lock could not be used, when it could not.</summary>
    public static Outcome TryClaim(string folder, out SingleInstance? claim, out string? problem)
    {
        claim = null;
        problem = null;
        Mutex mutex;
        try
        {
            // Global: a game started from another terminal or login session counts too.
            mutex = new Mutex(initiallyOwned: false, NameFor(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WaitHandleCannotBeOpenedException or PlatformNotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        bool owned;
        try
        {
            owned = mutex.WaitOne(0);
        }
        catch (AbandonedMutexException)
        {
            // The game that held it ended without letting go (it crashed or was killed): the claim is ours.
            owned = true;
        }
        if (!owned)
        {
            mutex.Dispose();
            return Outcome.HeldElsewhere;
        }
        claim = new SingleInstance(mutex);
        return Outcome.Held;
    }

    /// <summary>The lock's name for a folder: the same for every spelling of its full path that the file
    /// system takes for one (case aside on Windows and macOS), and of a length every system accepts.</summary>
    internal static string NameFor(string folder)
    {
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) path = path.ToUpperInvariant();
        // FNV-1a, 64 bits: a folder's name, not a secret, so no cryptographic hash, whose first use here
        // loaded the system's crypto library on the way to the window (about 10 ms of every start).
        ulong hash = 0xCBF29CE484222325;
        foreach (var b in Encoding.UTF8.GetBytes(path)) hash = (hash ^ b) * 0x100000001B3;
        return @"Global\slingsong-" + hash.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Lets the folder go; on the thread that claimed it.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        _mutex.ReleaseMutex();
        _mutex.Dispose();
    }
}
