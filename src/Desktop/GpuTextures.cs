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
            // A label page: only the slots written since the last frame go up.
            if (data.TakeDirty(out var x, out var y, out var w, out var h)) UploadPart(e.Texture, data, x, y, w, h);
            return e.Texture;
        }

        if (e.Texture is null || e.Texture.Width != data.Width || e.Texture.Height != data.Height)
        {
            e.Texture?.Dispose();
            e.Texture = new Texture2D(_device, data.Width, data.Height, false, SurfaceFormat.Color);
        }
        // Both sides are premultiplied RGBA8, top row first: the bytes go up as they are.
        e.Texture.SetData(data.Pixels);
        data.TakeDirty(out _, out _, out _, out _);
        e.Source = data;
        e.Version = data.Version;
        return e.Texture;
    }

    private byte[] _scratch = [];

    private void UploadPart(Texture2D texture, TextureData data, int x, int y, int w, int h)
    {
        var bytes = w * h * 4;
        if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
        var src = data.Pixels.AsSpan();
        for (var row = 0; row < h; row++)
            src.Slice(((y + row) * data.Width + x) * 4, w * 4).CopyTo(_scratch.AsSpan(row * w * 4, w * 4));
        texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(x, y, w, h), _scratch, 0, bytes);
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
    }
}
