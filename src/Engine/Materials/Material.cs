namespace Slingsong.Engine;

/// <summary>
/// A look shared by reference: every renderer bound to one material follows it, so
/// painting the material repaints them all. It holds a main colour and named colour
/// properties (a sky's "_ColorBot" and "_ColorMid"). "_Color" names the main colour.
/// <see cref="Version"/> grows with every change, so bound renderers copy only when it moved.
/// </summary>
public sealed class Material
{
    /// <summary>The property name that stands for the main colour.</summary>
    public const string MainColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Color _color;

    public Material(string name, Color? color = null)
    {
        Name = name;
        _color = color ?? Color.White;
    }

    public string Name { get; }

    /// <summary>Bumped on every change of a colour.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, which plain renderers bound to the material take.</summary>
    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Version++;
        }
    }

    public void SetColor(string name, Color value)
    {
        if (name == MainColorProperty)
        {
            color = value;
            return;
        }
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    /// <summary>The named colour; transparent black when the material has no such property.</summary>
    public Color GetColor(string name) => TryGetColor(name, out var c) ? c : Color.Clear;

    public bool TryGetColor(string name, out Color value)
    {
        if (name == MainColorProperty)
        {
            value = _color;
            return true;
        }
        return _colors.TryGetValue(name, out value);
    }

    public bool HasProperty(string name) => name == MainColorProperty || _colors.ContainsKey(name);

    /// <summary>An independent copy with the same colours, for one renderer that must differ from the rest.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, _color);
        foreach (var (key, value) in _colors) copy._colors[key] = value;
        return copy;
    }

    public override string ToString() => $"material '{Name}'";
}
