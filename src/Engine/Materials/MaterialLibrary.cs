namespace Slingsong.Engine;

/// <summary>Materials by name, so that designer data naming the same material gets the same
/// shared instance. Hang one on <see cref="Runtime.Services"/> to share it engine-wide.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public int Count => _materials.Count;

    /// <summary>The material of this name, made with <paramref name="color"/> the first time it is asked for.</summary>
    public Material GetOrCreate(string name, Color? color = null)
    {
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material(name, color);
            _materials[name] = m;
        }
        return m;
    }

    public bool TryGet(string name, out Material material) => _materials.TryGetValue(name, out material!);
}
