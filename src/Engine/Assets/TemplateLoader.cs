using System.Text.Json;
using Slingsong.Engine.Animation;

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
/// components and children are added). Its "set" changes fields of components
/// it already has, by component type, with references read from where "set" is
/// written: <c>"set": { "Jumper": { "nextPlatformForJump": "./PadTop" } }</c>
/// inside a section aims a copied pad at the section's own "PadTop". A key of "set"
/// that starts with "./" names a child whose components to change instead:
/// <c>"set": { "./Label": { "UiText": { "text": "PLAY" } } }</c>.
/// <para>
/// A file may instead declare shared materials, which fields of type
/// <see cref="Material"/> then name: <c>{ "materials": [ { "name": "defaultGround", "color": "#FFF6EA" } ] }</c>.
/// They live in the engine's <see cref="MaterialLibrary"/> (made on first need),
/// so every template naming one shares it with whoever paints it; the colour is
/// only the starting one of a material that does not exist yet.
/// </para>
/// Every template of every file is known before any is built and references
/// resolve after all are built, so the order of files does not matter. The
/// first problem stops the load with a <see cref="DataError"/>.
/// </summary>
public sealed class TemplateLoader(Runtime runtime, TypeRegistry types, SpriteLibrary sprites)
{
    /// <summary>Largest scale a template may give an object, either way.</summary>
    public const float MaxScale = 1000f;

    private static readonly string[] ObjectFields =
        ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "set"];

    private readonly Dictionary<string, DataNode> _definitions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Dictionary<string, DataNode> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorController Controller, DataNode Node)> _animators = new(StringComparer.Ordinal);

    /// <summary>Reads every *.json below <paramref name="folder"/>, in ordinal order of their paths;
    /// errors name files as <paramref name="displayPrefix"/>/relative path.</summary>
    public void AddFolder(string folder, string displayPrefix)
    {
        foreach (var (path, display) in Files(folder, displayPrefix)) Add(DataFile.Load(path, display));
    }

    /// <summary>Every *.json below <paramref name="folder"/> with the name errors give it, in the order they are read.</summary>
    internal static IEnumerable<(string Path, string Display)> Files(string folder, string displayPrefix)
    {
        if (!Directory.Exists(folder)) throw new DataError(displayPrefix, "", $"the folder {folder} does not exist");
        return Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => (Path: f, Display: $"{displayPrefix}/{Path.GetRelativePath(folder, f).Replace('\\', '/')}"))
            .OrderBy(f => f.Display, StringComparer.Ordinal);
    }

    /// <summary>The shared materials the data declares, with their starting colours.</summary>
    internal IEnumerable<(string Name, Color Color)> DeclaredMaterials =>
        _materials.Select(m => (m.Key, m.Value.ColorOr("color", Color.White)));

    public void AddFile(string displayName, string json) => Add(DataFile.Parse(displayName, json));

    public void Add(DataNode root)
    {
        switch (root.Kind)
        {
            case JsonValueKind.Object when root.Has("materials"):
                DeclareMaterials(root);
                break;
            case JsonValueKind.Object when root.Has("animators"):
                DeclareAnimators(root);
                break;
            case JsonValueKind.Object:
                Define(root);
                break;
            case JsonValueKind.Array:
                foreach (var item in root.Items())
                {
                    if (item.Kind == JsonValueKind.Object && item.Has("materials")) DeclareMaterials(item);
                    else if (item.Kind == JsonValueKind.Object && item.Has("animators")) DeclareAnimators(item);
                    else Define(item);
                }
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
        var binder = new FieldBinder(sprites, Materials(), new HashSet<string>(_materials.Keys, StringComparer.Ordinal), pending,
            _animators.ToDictionary(a => a.Key, a => a.Value.Controller, StringComparer.Ordinal));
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

    private void DeclareMaterials(DataNode root)
    {
        root.AllowOnly("materials");
        foreach (var item in root.Field("materials").Items())
        {
            if (item.Kind != JsonValueKind.Object) throw item.Expected("a material {\"name\": …, \"color\": \"#RRGGBB\"}");
            item.AllowOnly("name", "color");
            var name = item.String("name");
            item.ColorOr("color", Color.White);
            if (_materials.TryGetValue(name, out var earlier))
                throw item.Field("name").Error($"a material named \"{name}\" is already declared at {Where(earlier, item)}");
            _materials.Add(name, item);
        }
    }

    private void DeclareAnimators(DataNode root)
    {
        root.AllowOnly("animators");
        foreach (var item in root.Field("animators").Items())
        {
            var controller = AnimatorData.Read(item);
            if (_animators.TryGetValue(controller.Name, out var earlier))
                throw item.Field("name").Error($"an animator named \"{controller.Name}\" is already declared at {Where(earlier.Node, item)}");
            _animators.Add(controller.Name, (controller, item));
        }
    }

    /// <summary>The engine's shared materials, with every declared one in it.</summary>
    private MaterialLibrary Materials()
    {
        var library = runtime.Services.Get<MaterialLibrary>();
        if (library is null)
        {
            library = new MaterialLibrary();
            runtime.Services.Set(library);
        }
        foreach (var (name, node) in _materials) library.GetOrCreate(name, node.ColorOr("color", Color.White));
        return library;
    }

    private static string Where(DataNode earlier, DataNode now) =>
        earlier.Path.Length == 0 ? earlier.File
        : earlier.File == now.File ? earlier.Path
        : $"{earlier.File}: {earlier.Path}";

    private void Define(DataNode node)
    {
        if (node.Kind != JsonValueKind.Object) throw node.Expected("a template object");
        var name = node.String("name");
        if (_definitions.TryGetValue(name, out var earlier))
            throw node.Field("name").Error($"a template named \"{name}\" is already defined at {Where(earlier, node)}");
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
        const float world = (float)DataRange.World;
        if (node.TryField("position", out var position)) target.Transform.LocalPosition = position.AsVector3(0f, -world, world);
        if (node.TryField("rotation", out var rotation))
            target.Transform.LocalEulerAngles = rotation.Kind == JsonValueKind.Number ? new(0f, 0f, rotation.AsFloat(-world, world)) : rotation.AsVector3(0f, -world, world);
        if (node.TryField("scale", out var scale))
            target.Transform.LocalScale = scale.Kind == JsonValueKind.Number ? new(scale.AsFloat(-MaxScale, MaxScale)) : scale.AsVector3(1f, -MaxScale, MaxScale);
        if (node.TryField("children", out var childList) && childList.Kind == JsonValueKind.Array && childList.Count > DataRange.MaxItems)
            throw childList.Error($"has {childList.Count} children; an object has at most {DataRange.MaxItems}");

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

        if (node.TryField("set", out var set)) SetFields(target, set, scope, binder);
    }

    /// <summary>Changes fields of components the object already has; "./" references start from <paramref name="scope"/>.</summary>
    private void SetFields(SceneObject target, DataNode set, SceneObject scope, FieldBinder binder)
    {
        if (set.Kind != JsonValueKind.Object) throw set.Expected("an object of component types, each with the fields to change");
        foreach (var entry in set.Fields())
        {
            if (entry.Name.StartsWith("./", StringComparison.Ordinal))
            {
                // "./Label": { "UiText": { … } } changes a child's components, e.g. a copied button's caption.
                var child = target.Find(entry.Name[2..])
                    ?? throw entry.Error($"no object \"{entry.Name[2..]}\" inside \"{target.Name}\"");
                SetFields(child, entry, scope, binder);
                continue;
            }
            if (!types.TryResolve(entry.Name, out var type, out var problem)) throw entry.Error(problem);
            var behaviour = target.Behaviours.FirstOrDefault(type.IsInstanceOfType);
            if (behaviour is null)
            {
                var has = target.Behaviours.Select(b => b.GetType().Name).ToList();
                throw entry.Error($"this object has no {type.Name} component to change; its components are {(has.Count == 0 ? "none" : string.Join(", ", has))}");
            }
            if (entry.Kind != JsonValueKind.Object) throw entry.Expected($"an object of {type.Name} fields");
            foreach (var field in entry.Fields()) SetField(behaviour, field, scope, binder);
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
            SetField(behaviour, field, scope, binder);
        }
    }

    private static void SetField(Behaviour behaviour, DataNode field, SceneObject scope, FieldBinder binder)
    {
        if (field.Name == "enabled" && behaviour.GetType().GetField("enabled") is null)
        {
            behaviour.Enabled = field.AsBool();
            return;
        }
        binder.Set(behaviour, field, scope);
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
