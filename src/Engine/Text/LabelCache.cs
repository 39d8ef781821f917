namespace Slingsong.Engine.Text;

/// <summary>
/// Bitmaps of recently drawn labels, keyed by (style, text): asking again for an unchanged label
/// returns the same <see cref="TextBitmap"/> without allocating; a changed one is rasterised once.
/// Holds at most <see cref="Capacity"/> bitmaps and forgets the least recently asked for first.
/// For a label whose text changes often (a score), a <see cref="TextLabelHandle"/> keeps its one
/// bitmap out of this cache so it does not push the others out. Not thread-safe.
/// </summary>
public sealed class LabelCache
{
    public const int DefaultCapacity = 256;

    private readonly record struct Key(TextStyle Style, string Text);

    private sealed class Entry(Key key, TextBitmap bitmap)
    {
        public Key Key { get; set; } = key;

        public TextBitmap Bitmap { get; set; } = bitmap;
    }

    private readonly TextRenderer _renderer;
    private readonly Dictionary<Key, LinkedListNode<Entry>> _entries;

    // Most recently used first.
    private readonly LinkedList<Entry> _recency = new();

    public LabelCache(TextRenderer renderer, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _renderer = renderer;
        Capacity = capacity;
        _entries = new Dictionary<Key, LinkedListNode<Entry>>(capacity);
    }

    public int Capacity { get; }

    public int Count => _entries.Count;

    public TextRenderer Renderer => _renderer;

    /// <summary>The label's bitmap; its <see cref="TextBitmap.Version"/> changes only when it was rasterised anew.</summary>
    public TextBitmap Get(in TextStyle style, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = new Key(style, text);
        if (_entries.TryGetValue(key, out var node))
        {
            if (node != _recency.First)
            {
                _recency.Remove(node);
                _recency.AddFirst(node);
            }

            return node.Value.Bitmap;
        }

        var bitmap = _renderer.Render(style, text);
        if (_entries.Count >= Capacity)
        {
            // Reuse the evicted node: a full cache that keeps changing allocates no list nodes.
            node = _recency.Last!;
            _recency.RemoveLast();
            _entries.Remove(node.Value.Key);
            node.Value.Key = key;
            node.Value.Bitmap = bitmap;
            _recency.AddFirst(node);
        }
        else
        {
            node = _recency.AddFirst(new Entry(key, bitmap));
        }

        _entries.Add(key, node);
        return bitmap;
    }

    /// <summary>Whether (style, text) is cached now; does not count as a use.</summary>
    public bool Contains(in TextStyle style, string text) => _entries.ContainsKey(new Key(style, text));

    /// <summary>A label slot of its own, for text that changes while the label stays on screen.</summary>
    public TextLabelHandle CreateLabel(in TextStyle style, string text = "") => new(_renderer, style, text);

    public void Clear()
    {
        _entries.Clear();
        _recency.Clear();
    }
}
