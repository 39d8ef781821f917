using Microsoft.Xna.Framework.Graphics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Desktop;

/// <summary>
/// The GPU copies of the engine's textures, made the first time a quad uses one
/// and refreshed when its <see cref="TextureData.Version"/> moves on. Released
/// textures are let go on the next sweep.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private Entry[] _entries = new Entry[64];

    private struct Entry
    {
        public Texture2D? Texture;
        public TextureData? Source;
        public int Version;
    }

    public GpuTextures(GraphicsDevice device) => _device = device;

    /// <summary>The texture for an id, or null when the store has none (the quad is skipped).</summary>
    public Texture2D? Get(TextureStore store, int id)
    {
        if (id < 0) return null;
        var data = store.Get(id);
        if (id >= _entries.Length)
        {
            if (data is null) return null;
            Array.Resize(ref _entries, Math.Max(id + 1, _entries.Length * 2));
        }
        ref var e = ref _entries[id];
        if (data is null || data.Width <= 0 || data.Height <= 0)
        {
            Drop(ref e);
            return null;
        }
        if (e.Texture is not null && ReferenceEquals(e.Source, data) && e.Version == data.Version)
        {
            // An atlas or label page: only the parts drawn into since the last frame go up.
            UploadDirty(e.Texture, data);
            return e.Texture;
        }

        var made = false;
        if (e.Texture is null || e.Texture.Width != data.Width || e.Texture.Height != data.Height)
        {
            e.Texture?.Dispose();
            e.Texture = TakeSpare(data.Width, data.Height) ?? new Texture2D(_device, data.Width, data.Height, false, SurfaceFormat.Color);
            made = true;
        }
        // A page still blank but for what was drawn into it sends only that: nothing samples the rest (every
        // picture on it carries its padding inside its part), and most of a new page is empty.
        if (made && data.OnlyDirtyDrawn) UploadDirty(e.Texture, data);
        else
        {
            // Both sides are premultiplied RGBA8, top row first: the bytes go up as they are.
            e.Texture.SetData(data.Pixels);
            data.TakeDirty(_parts);
        }
        e.Source = data;
        e.Version = data.Version;
        return e.Texture;
    }

    private readonly PixelRect[] _parts = new PixelRect[TextureData.MaxDirtyParts];
    private Texture2D? _spare;

    /// <summary>Makes a texture of this size ahead of need, while nothing else waits for it (the window's thread
    /// as the engine starts): the first texture of its size takes it. Making a large one costs a software
    /// renderer milliseconds.</summary>
    public Texture2D Reserve(int width, int height)
    {
        _spare?.Dispose();
        _spare = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        return _spare;
    }

    private Texture2D? TakeSpare(int width, int height)
    {
        if (_spare is not { } spare || spare.Width != width || spare.Height != height) return null;
        _spare = null;
        return spare;
    }

    private void UploadDirty(Texture2D texture, TextureData data)
    {
        var n = data.TakeDirty(_parts);
        for (var i = 0; i < n; i++) UploadPart(texture, data, _parts[i]);
    }

    /// <summary>Sends the part's rows whole: they lie one after another in the pixels already, so nothing is
    /// copied first (a page is 2048 pixels wide; a label's slot is a few dozen rows of it).</summary>
    private static void UploadPart(Texture2D texture, TextureData data, PixelRect part)
    {
        var rowBytes = data.Width * 4;
        var rows = new Microsoft.Xna.Framework.Rectangle(0, part.Y, data.Width, part.Height);
        texture.SetData(0, rows, data.Pixels, part.Y * rowBytes, part.Height * rowBytes);
    }

    /// <summary>Frees the GPU copies of textures the store no longer has.</summary>
    public void Sweep(TextureStore store)
    {
        for (var id = 0; id < _entries.Length; id++)
        {
            ref var e = ref _entries[id];
            if (e.Texture is not null && !ReferenceEquals(store.Get(id), e.Source)) Drop(ref e);
        }
    }

    private static void Drop(ref Entry e)
    {
        e.Texture?.Dispose();
        e = default;
    }

    public void Dispose()
    {
        for (var i = 0; i < _entries.Length; i++) Drop(ref _entries[i]);
        _spare?.Dispose();
        _spare = null;
    }
}
