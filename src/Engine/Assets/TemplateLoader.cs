using System.Text.Json;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Builds templates from designer JSON. A file holds one template object or an
/// array of them:
/// <code>
/// {
///   "name": "Platform_M", "tag": "simple", "layer": 9,
///   "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1], "active": true,
///   "components": [
///     { "type": "SpriteRenderer", "sprite": "platform-2.0", "color": "#F4F1EA" },
///     { "type": "BoxCollider2D", "size": [2.0, 0.36] }
///   ],
///   "children": [ { "name": "marker", "position": [0, 1] }, { "template": "Diamond", "position": [0, 2] } ]
/// }
/// </code>
/// An object with "template" starts as a copy of that template's definition and
/// then takes the fields written beside it (name, transform, active, tag, layer;
/// components and children are added). Every template of every file is known
/// before any is built and references resolve after all are built, so the order
/// of files does not matter. The first problem stops the load with a <see cref="DataError"/>.
/// </summary>
public sealed class TemplateLoader(Runtime runtime, TypeRegistry types, SpriteLibrary sprites)
{
    private static readonly string[] ObjectFields =
        ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    private readonly Dictionary<string, DataNode> _definitions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Reads every *.json below <paramref name="folder"/>, in ordinal order of their paths;
    /// errors name files as <paramref name="displayPrefix"/>/relative path.</summary>
    public void AddFolder(string folder, string displayPrefix)
    {
        if (!Directory.Exists(folder)) throw new DataError(displayPrefix, "", $"the folder {folder} does not exist");
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => (Path: f, Display: $"{displayPrefix}/{Path.GetRelativePath(folder, f).Replace('\\', '/')}"))
            .OrderBy(f => f.Display, StringComparer.Ordinal);
        foreach (var (path, display) in files) Add(DataFile.Load(path, display));
    }

    public void AddFile(string displayName, string json) => Add(DataFile.Parse(displayName, json));

    public void Add(DataNode root)
    {
        switch (root.Kind)
        {
            case JsonValueKind.Object:
                Define(root);
                break;
            case JsonValueKind.Array:
                foreach (var item in root.Items()) Define(item);
                break;
            default:
                throw root.Expected("a template object or an array of them");
        }
    }

    /// <summary>Builds every template added so far and resolves their references.</summary>
    public TemplateLibrary Build()
    {
        var library = new TemplateLibrary();
        var pending = new List<PendingReference>();
        var binder = new FieldBinder(sprites, pending);
        foreach (var name in _order)
        {
            var definition = _definitions[name];
            var root = runtime.CreateTemplate(name);
            Fill(root, definition, root, [name], binder);
            library.Add(root, definition.File);
        }
        foreach (var p in pending) p.Assign(Resolve(p, library));
        return library;
    }

    private void Define(DataNode node)
    {
        if (node.Kind != JsonValueKind.Object) throw node.Expected("a template object");
        var name = node.String("name");
        if (_definitions.TryGetValue(name, out var earlier))
        {
            var where = earlier.Path.Length == 0 ? earlier.File
                : earlier.File == node.File ? earlier.Path
                : $"{earlier.File}: {earlier.Path}";
            throw node.Field("name").Error($"a template named \"{name}\" is already defined at {where}");
        }
        _definitions.Add(name, node);
        _order.Add(name);
    }

    /// <param name="scope">The object that "./path" references start from: the root of the template, or of the nested copy, being built.</param>
    /// <param name="nesting">Templates being expanded into this one, to catch a template that contains itself.</param>
    private void Fill(SceneObject target, DataNode node, SceneObject scope, List<string> nesting, FieldBinder binder)
    {
        if (node.Kind != JsonValueKind.Object) throw node.Expected("an object");
        node.AllowOnly(ObjectFields);

        if (node.TryField("template", out var baseField))
        {
            var baseName = baseField.AsString();
            if (!_definitions.TryGetValue(baseName, out var baseNode)) throw baseField.Error($"no template named \"{baseName}\"");
            if (nesting.Contains(baseName))
                throw baseField.Error($"templates contain each other: {string.Join(" → ", nesting)} → {baseName}");
            nesting.Add(baseName);
            Fill(target, baseNode, target, nesting, binder);
            nesting.RemoveAt(nesting.Count - 1);
        }
        else if (!node.Has("name"))
        {
            throw new DataError(node.File, Sub(node, "name"), "this field is required but missing (or give a \"template\" to copy)");
        }

        if (node.TryField("name", out var name)) target.Name = name.AsString();
        if (node.TryField("tag", out var tag)) target.Tag = tag.AsString();
        if (node.TryField("layer", out var layer)) target.Layer = layer.AsInt(0, 31);
        if (node.TryField("active", out var active)) target.SetActive(active.AsBool());
        if (node.TryField("position", out var position)) target.Transform.LocalPosition = position.AsVector3();
        if (node.TryField("rotation", out var rotation))
            target.Transform.LocalEulerAngles = rotation.Kind == JsonValueKind.Number ? new(0f, 0f, rotation.AsFloat()) : rotation.AsVector3();
        if (node.TryField("scale", out var scale))
            target.Transform.LocalScale = scale.Kind == JsonValueKind.Number ? new(scale.AsFloat()) : scale.AsVector3(defaultZ: 1f);

        if (node.TryField("components", out var components))
            foreach (var c in components.Items()) AddComponent(target, c, scope, binder);

        if (node.TryField("children", out var children))
        {
            foreach (var c in children.Items())
            {
                var child = runtime.CreateTemplate("", target);
                Fill(child, c, scope, nesting, binder);
            }
        }
    }

    private void AddComponent(SceneObject target, DataNode node, SceneObject scope, FieldBinder binder)
    {
        if (node.Kind != JsonValueKind.Object) throw node.Expected("a component object with a \"type\"");
        var typeField = node.Field("type");
        if (!types.TryResolve(typeField.AsString(), out var type, out var problem)) throw typeField.Error(problem);

        var behaviour = (Behaviour)Activator.CreateInstance(type)!;
        target.Attach(behaviour);
        foreach (var field in node.Fields())
        {
            if (field.Name == "type") continue;
            if (field.Name == "enabled" && type.GetField("enabled") is null)
            {
                behaviour.Enabled = field.AsBool();
                continue;
            }
            binder.Set(behaviour, field, scope);
        }
    }

    private static object? Resolve(PendingReference p, TemplateLibrary library)
    {
        SceneObject target;
        var reference = p.Reference;
        if (reference == "." || reference.StartsWith("./", StringComparison.Ordinal))
        {
            target = reference == "." ? p.Scope : p.Scope.Find(reference[2..])
                ?? throw p.Node.Error($"no object \"{reference[2..]}\" inside template \"{p.Scope.Name}\"");
        }
        else if (!library.TryGet(reference, out target))
        {
            throw p.Node.Error($"no template named \"{reference}\"");
        }

        if (p.TargetType == typeof(SceneObject)) return target;
        if (p.TargetType == typeof(Transform)) return target.Transform;
        foreach (var b in target.Behaviours)
            if (p.TargetType.IsInstanceOfType(b)) return b;
        throw p.Node.Error($"\"{reference}\" has no {p.TargetType.Name} component");
    }

    private static string Sub(DataNode node, string field) => node.Path.Length == 0 ? field : $"{node.Path}.{field}";
}
