namespace Slingsong.Engine.Assets;

/// <summary>The templates loaded from designer data, by name. Templates are inert object
/// trees that outlive scene loads; <see cref="Runtime.Spawn(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, SceneObject?)"/> copies them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    internal void Add(SceneObject template, string file)
    {
        _templates.Add(template.Name, template);
        _files.Add(template.Name, file);
    }

    public int Count => _templates.Count;

    public IEnumerable<string> Names => _templates.Keys.Order(StringComparer.Ordinal);

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool TryGet(string name, out SceneObject template) => _templates.TryGetValue(name, out template!);

    public SceneObject Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named \"{name}\"");

    public SceneObject this[string name] => Get(name);

    /// <summary>The data file that defined the template.</summary>
    public string FileOf(string name) => _files.TryGetValue(name, out var f) ? f : "";
}
