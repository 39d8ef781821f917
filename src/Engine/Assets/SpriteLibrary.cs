namespace Slingsong.Engine.Assets;

/// <summary>Sprites by name, for designer data that names them ("sprite": "platform-2.0").
/// The game paints its sprites at start and adds them here.</summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<Sprite> All => _sprites.Values;

    /// <summary>Adds a sprite, replacing one of the same name (painting twice is harmless).</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named \"{name}\"");
}
