namespace Slingsong.Engine.Rendering;

/// <summary>
/// CPU-side images, drawn by the game at start (sprites, shapes) or by the text
/// rasteriser (labels). A backend uploads each one to the GPU the first time it
/// sees it and again whenever <see cref="TextureData.Version"/> changes.
/// Pixels are premultiplied RGBA8, top row first. A released slot is given to
/// the next texture added, so labels made and dropped with every scene load keep
/// the table (and a backend's sweep over it) the same size however long the game runs.
/// </summary>
public sealed class TextureStore
{
    /// <summary>Id of the 1×1 white texture that solid quads use.</summary>
    public const int White = 0;

    private readonly List<TextureData?> _textures = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    // Released slots, lowest first, so reuse is deterministic.
    private readonly SortedSet<int> _free = new();

    public TextureStore()
    {
        Add("white", 1, 1, new byte[] { 255, 255, 255, 255 });
    }

    /// <summary>Slots in the table, in use or free for reuse.</summary>
    public int Count => _textures.Count;

    /// <summary>Slots holding a texture.</summary>
    public int Live => _textures.Count - _free.Count;

    public int Add(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}' has {pixels.Length} bytes, expected {width * height * 4}");
        }
        int id;
        if (_free.Count > 0)
        {
            id = _free.Min;
            _free.Remove(id);
            _textures[id] = new TextureData(id, name, width, height, pixels);
        }
        else
        {
            id = _textures.Count;
            _textures.Add(new TextureData(id, name, width, height, pixels));
        }
        _byName[name] = id;
        return id;
    }

    /// <summary>Replaces the pixels of a texture (a label whose text changed).</summary>
    public void Update(int id, int width, int height, byte[] pixels)
    {
        var t = _textures[id] ?? throw new InvalidOperationException($"texture {id} was released");
        t.Replace(width, height, pixels);
    }

    public void Release(int id)
    {
        if (id == White || id >= _textures.Count) return;
        var t = _textures[id];
        if (t is null) return;
        // A newer texture may have taken the name since; only this one's entry goes.
        if (_byName.TryGetValue(t.Name, out var named) && named == id) _byName.Remove(t.Name);
        _textures[id] = null;
        _free.Add(id);
    }

    public TextureData? Get(int id) => (uint)id < (uint)_textures.Count ? _textures[id] : null;

    public bool TryFind(string name, out int id) => _byName.TryGetValue(name, out id);
}

public sealed class TextureData
{
    internal TextureData(int id, string name, int width, int height, byte[] pixels)
    {
        Id = id;
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    internal void Replace(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }
}
