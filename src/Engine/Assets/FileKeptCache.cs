using System.Collections.Concurrent;

namespace Slingsong.Engine.Assets;

/// <summary>
/// What a process made once from a file or folder (parsed data, a typeface, a listing), kept for every engine in
/// the process while the file stands as it was: the same time of last writing, and for a file the same length.
/// A file written again since (a test's, a designer's) misses, and whoever asked makes the value afresh.
/// Values are shared between engines and threads, so they must never be changed.
/// </summary>
public sealed class FileKeptCache<TKey, TValue> where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, (DateTime Written, long Length, TValue Value)> _kept;

    public FileKeptCache(IEqualityComparer<TKey>? comparer = null) => _kept = new ConcurrentDictionary<TKey, (DateTime, long, TValue)>(comparer);

    /// <summary>The value kept under <paramref name="key"/>, when it was made from <paramref name="source"/> as it stands now.</summary>
    public bool TryGet(TKey key, FileSystemInfo source, out TValue value)
    {
        if (source.Exists && _kept.TryGetValue(key, out var kept) && kept.Written == source.LastWriteTimeUtc && kept.Length == LengthOf(source))
        {
            value = kept.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps <paramref name="value"/>, made from <paramref name="source"/> as it stands now (nothing when it is gone).</summary>
    public void Keep(TKey key, FileSystemInfo source, TValue value)
    {
        if (source.Exists) _kept[key] = (source.LastWriteTimeUtc, LengthOf(source), value);
    }

    private static long LengthOf(FileSystemInfo source) => source is FileInfo file ? file.Length : 0;
}
