using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Slingsong.Engine;

/// <summary>
/// Copies an object tree the way a designer expects a template to spawn:
/// every object, its transform and its behaviours with their fields; fields
/// that refer to objects, transforms or behaviours inside the original tree
/// are pointed at the matching part of the copy, references outside stay.
/// Arrays and lists of such references are copied when they point inside.
/// A template shared by every engine in the process names another engine's
/// sprites and materials: the copy names the spawning engine's own
/// (<see cref="Runtime.OwnAssets"/>).
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();

    public static SceneObject Clone(Runtime runtime, SceneObject original)
    {
        // Sized for the tree up front: a level's copies are many, and growing the map rehashes it each time.
        var (objects, parts) = Count(original);
        var map = new Dictionary<object, object>(2 * objects + parts, ReferenceEqualityComparer.Instance);
        var behaviours = new List<(Behaviour Source, Behaviour Copy)>(parts);
        var root = CopyTree(runtime, original, null, map, behaviours);
        foreach (var (_, copy) in behaviours) Remap(copy, map, runtime.OwnAssets);
        foreach (var (_, copy) in behaviours) copy.RunOnCloned();
        return root;
    }

    /// <summary>The objects of a tree and their behaviours, as <see cref="CopyTree"/> will copy them.</summary>
    private static (int Objects, int Behaviours) Count(SceneObject source)
    {
        var objects = 1;
        var behaviours = 0;
        foreach (var b in source.BehaviourList)
            if (!b.IsRemoved) behaviours++;
        foreach (var child in source.ChildList)
        {
            if (child.IsDestroyPending) continue;
            var (o, b) = Count(child);
            objects += o;
            behaviours += b;
        }
        return (objects, behaviours);
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject source, SceneObject? parent,
        Dictionary<object, object> map, List<(Behaviour, Behaviour)> behaviours)
    {
        var copy = runtime.NewAssemblingObject(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.IsService = source.IsService;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var b in source.BehaviourList)
        {
            if (b.IsRemoved) continue;
            var bc = b.CloneShallow();
            map[b] = bc;
            behaviours.Add((b, bc));
            copy.Attach(bc);
        }
        foreach (var child in source.ChildList)
        {
            if (child.IsDestroyPending) continue;
            CopyTree(runtime, child, copy, map, behaviours);
        }
        return copy;
    }

    private static void Remap(Behaviour copy, Dictionary<object, object> map, IReadOnlyDictionary<object, object>? own)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var replaced = RemapValue(value, map, own);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static bool TryMap(object value, Dictionary<object, object> map, IReadOnlyDictionary<object, object>? own, out object mapped) =>
        map.TryGetValue(value, out mapped!) || (own is not null && value is Sprite or Material && own.TryGetValue(value, out mapped!));

    private static object RemapValue(object value, Dictionary<object, object> map, IReadOnlyDictionary<object, object>? own)
    {
        if (TryMap(value, map, own, out var mapped)) return mapped;
        switch (value)
        {
            case Array array when IsRef(array.GetType().GetElementType()!):
            {
                Array? copy = null;
                for (var i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    if (item is not null && TryMap(item, map, own, out var m))
                    {
                        copy ??= (Array)array.Clone();
                        copy.SetValue(m, i);
                    }
                }
                return copy ?? array;
            }
            case IList list when value.GetType().IsGenericType && IsRef(value.GetType().GetGenericArguments()[0]):
            {
                IList? copy = null;
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (item is not null && TryMap(item, map, own, out var m))
                    {
                        if (copy is null)
                        {
                            copy = (IList)Activator.CreateInstance(value.GetType())!;
                            foreach (var x in list) copy.Add(x);
                        }
                        copy[i] = m;
                    }
                }
                return copy ?? list;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => RefFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (IsRef(ft)
                    || (ft.IsArray && IsRef(ft.GetElementType()!))
                    || (ft.IsGenericType && typeof(IList).IsAssignableFrom(ft) && IsRef(ft.GetGenericArguments()[0])))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static bool IsRef(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t) || t == typeof(object)
        || t == typeof(Sprite) || t == typeof(Material);
}
