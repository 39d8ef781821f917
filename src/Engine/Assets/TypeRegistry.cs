using System.Reflection;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Behaviour types that designer data may name in a component's "type". Each
/// type is known by its class name and by its full name; when two registered
/// classes share a class name, only the full names work for them. The engine's
/// own components are registered from the start.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);

    public TypeRegistry(bool withEngineComponents = true)
    {
        if (withEngineComponents) RegisterAll(typeof(Behaviour).Assembly);
    }

    public IEnumerable<string> Names => _byName.Keys.Where(n => !n.Contains('.')).Order(StringComparer.Ordinal);

    public void Register<T>() where T : Behaviour, new() => Register(typeof(T));

    public void Register(Type type)
    {
        if (!Usable(type))
            throw new ArgumentException($"{type.FullName} is not a behaviour with a public parameterless constructor");
        var full = type.FullName ?? type.Name;
        _byName[full] = type;

        if (_clashes.TryGetValue(type.Name, out var clash))
        {
            if (!clash.Contains(type)) clash.Add(type);
            return;
        }
        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            _byName.Remove(type.Name);
            _clashes[type.Name] = [existing, type];
            return;
        }
        _byName[type.Name] = type;
    }

    /// <summary>Registers every public, concrete behaviour of an assembly that data can create.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (var type in UsableTypes.GetOrAdd(assembly, static a => a.GetExportedTypes().Where(Usable).ToArray()))
            Register(type);
    }

    // An assembly's types never change, and listing them by reflection is slow: done once per process.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Type[]> UsableTypes = new();

    /// <summary>The type for a name, or a sentence saying why there is none.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        problem = "";
        if (_byName.TryGetValue(name, out type!)) return true;
        if (_clashes.TryGetValue(name, out var clash))
        {
            problem = $"\"{name}\" is ambiguous; write one of {string.Join(", ", clash.Select(t => $"\"{t.FullName}\""))}";
            return false;
        }
        problem = $"no component type \"{name}\"; known types are {string.Join(", ", Names)}";
        return false;
    }

    private static bool Usable(Type type) =>
        typeof(Behaviour).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
