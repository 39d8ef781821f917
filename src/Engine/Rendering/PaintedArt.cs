using System.Collections.Concurrent;
using SkiaSharp;

namespace Slingsong.Engine.Rendering;

/// <summary>
/// Pixels painted from code, by key and pixel size, made once and handed to every engine that asks. Art that a
/// run before this one painted and left on disk (<see cref="PaintedArtCache"/>) comes in through
/// <see cref="Offer"/> and is never painted again. The pixels are shared between engines and threads: nothing
/// may write to them.
/// </summary>
public sealed class PaintedArt
{
    /// <summary>The process's own table, which <see cref="ShapePainter.AddSharedSprite"/> paints into.</summary>
    public static PaintedArt Process { get; } = new();

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private int _paintedSinceSaved;
    private volatile Task? _arriving;

    /// <summary>Art painted in this process and not yet handed to <see cref="PaintedArtCache.Save"/>.</summary>
    public bool HasUnsaved => Volatile.Read(ref _paintedSinceSaved) > 0;

    /// <summary>
    /// Pictures will arrive through <see cref="Offer"/> until <paramref name="arriving"/> ends (a cache being read):
    /// one asked for meanwhile waits for them rather than being painted a second time.
    /// </summary>
    public void Expect(Task arriving) => _arriving = arriving;

    internal byte[] GetOrPaint(string key, int width, int height, Action<SKCanvas> paint)
    {
        var full = Key(key, width, height);
        if (!_entries.ContainsKey(full) && _arriving is { IsCompleted: false } arriving)
        {
            try
            {
                arriving.Wait();
            }
            catch (AggregateException)
            {
                // What did not arrive is painted.
            }
        }
        return _entries.GetOrAdd(full, _ => new Entry(width, height, new Lazy<byte[]>(() =>
        {
            var pixels = ShapePainter.Paint(width, height, paint);
            Interlocked.Increment(ref _paintedSinceSaved);
            return pixels;
        }))).Pixels.Value;
    }

    /// <summary>Takes pixels made elsewhere under their full key (key@WxH); art already here is kept.</summary>
    internal bool Offer(string fullKey, int width, int height, byte[] pixels) =>
        _entries.TryAdd(fullKey, new Entry(width, height, new Lazy<byte[]>(pixels)));

    /// <summary>Every picture made so far, painted or offered, by full key.</summary>
    internal List<(string Key, int Width, int Height, byte[] Pixels)> Made()
    {
        var made = new List<(string, int, int, byte[])>(_entries.Count);
        foreach (var (key, entry) in _entries)
        {
            // One still being painted on another thread waits for the next save.
            if (entry.Pixels.IsValueCreated) made.Add((key, entry.Width, entry.Height, entry.Pixels.Value));
        }
        made.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return made;
    }

    /// <summary>The count <see cref="HasUnsaved"/> reads, taken by a save; handed back if the save fails.</summary>
    internal int TakeUnsaved() => Interlocked.Exchange(ref _paintedSinceSaved, 0);

    internal void GiveBackUnsaved(int count) => Interlocked.Add(ref _paintedSinceSaved, count);

    internal static string Key(string key, int width, int height) => $"{key}@{width}x{height}";

    private sealed record Entry(int Width, int Height, Lazy<byte[]> Pixels);
}
