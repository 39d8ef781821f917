using System.Collections;
using System.Numerics;
using System.Reflection;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Effects;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Sets a behaviour's public fields from designer data by reflection. Values
/// convert by the field's type: numbers, booleans, strings, enums by member
/// name, vectors as [x, y(, z)], colours "#RRGGBB(AA)", curves, sprites and
/// shared materials and animators by name, the particle values (see <see cref="ParticleData"/>),
/// and references to objects (a template's name, or "./path" inside the
/// template being built, "." for its root) as a <see cref="SceneObject"/>, its
/// <see cref="Transform"/> or one of its behaviours; arrays and lists of any
/// of these. References wait in <see cref="PendingReference"/>s until every
/// template exists.
/// </summary>
internal sealed class FieldBinder(SpriteLibrary sprites, MaterialLibrary materials, IReadOnlySet<string> materialNames, List<PendingReference> pending,
    IReadOnlyDictionary<string, AnimatorController> animators)
{
    // A field's lookup and its range attribute, per behaviour type and field name: every engine builds the same
    // templates, and reading an attribute makes a new instance of it each time. A property marked [DataField]
    // takes data as a field does.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), (MemberInfo? Member, Type? ValueType, DataRange Range)> Fields = new();

    public void Set(Behaviour target, DataNode value, SceneObject scope)
    {
        var type = target.GetType();
        var (member, valueType, range) = Fields.GetOrAdd((type, value.Name), static key =>
        {
            var f = key.Item1.GetField(key.Item2, BindingFlags.Public | BindingFlags.Instance);
            if (f is not null && !f.IsInitOnly && !f.IsLiteral) return (f, f.FieldType, f.GetCustomAttribute<DataRange>() ?? DataRange.Default);
            var p = key.Item1.GetProperty(key.Item2, BindingFlags.Public | BindingFlags.Instance);
            if (p is { CanWrite: true } && p.GetCustomAttribute<DataFieldAttribute>() is not null)
                return (p, p.PropertyType, p.GetCustomAttribute<DataRange>() ?? DataRange.Default);
            return (null, null, DataRange.Default);
        });
        if (member is null)
        {
            var settable = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsInitOnly && f.DeclaringType != typeof(Behaviour))
                .Select(f => f.Name)
                .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                    .Where(p => p.CanWrite && p.GetCustomAttribute<DataFieldAttribute>() is not null)
                    .Select(p => p.Name));
            throw value.Error($"{type.Name} has no public field \"{value.Name}\"; its fields are {string.Join(", ", settable)}");
        }
        void Assign(object? v)
        {
            if (member is FieldInfo field) field.SetValue(target, v);
            else ((PropertyInfo)member).SetValue(target, v);
        }
        var converted = Convert(value, valueType!, scope, range, Assign);
        if (converted is not Deferred) Assign(converted);
    }

    /// <summary>The value, or <see cref="Deferred"/> when a reference will assign it later through <paramref name="assign"/>.</summary>
    /// <param name="range">What the field's numbers may be; for an array, each item's.</param>
    private object? Convert(DataNode node, Type type, SceneObject scope, DataRange range, Action<object?> assign)
    {
        if (node.IsNull)
        {
            if (type.IsValueType) throw node.Expected(Describe(type));
            return null;
        }
        float lo = (float)range.Min, hi = (float)range.Max;
        if (type == typeof(float)) return node.AsFloat(lo, hi);
        if (type == typeof(double)) return node.AsDouble(range.Min, range.Max);
        if (type == typeof(int)) return node.AsInt((int)Math.Max(range.Min, int.MinValue), (int)Math.Min(range.Max, int.MaxValue));
        if (type == typeof(bool)) return node.AsBool();
        if (type == typeof(string)) return node.AsString(allowEmpty: true);
        if (type.IsEnum) return node.AsEnum(type);
        if (type == typeof(Vector2)) return node.AsVector2(lo, hi);
        if (type == typeof(Vector3)) return node.AsVector3(0f, lo, hi);
        if (type == typeof(Vector4)) return node.AsVector4(lo, hi);
        if (type == typeof(Color)) return node.AsColor();
        if (type == typeof(Quaternion)) return Rotations.FromEuler(node.AsVector3(0f, lo, hi));
        if (type == typeof(Curve)) return CurveData.Read(node);
        if (type == typeof(Sprite))
        {
            var name = node.AsString();
            if (sprites.TryGet(name, out var sprite)) return sprite;
            throw node.Error($"no sprite named \"{name}\"; the sprites are {string.Join(", ", sprites.Names)}");
        }
        if (type == typeof(Material))
        {
            var name = node.AsString();
            if (materialNames.Contains(name) && materials.TryGet(name, out var material)) return material;
            var known = materialNames.Count == 0 ? "none is declared (a file with \"materials\" declares them)"
                : $"the materials are {string.Join(", ", materialNames.Order(StringComparer.Ordinal))}";
            throw node.Error($"no material named \"{name}\"; {known}");
        }
        if (type == typeof(AnimatorController))
        {
            var name = node.AsString();
            if (animators.TryGetValue(name, out var controller)) return controller;
            var known = animators.Count == 0 ? "none is declared (a file with \"animators\" declares them)"
                : $"the animators are {string.Join(", ", animators.Keys.Order(StringComparer.Ordinal))}";
            throw node.Error($"no animator named \"{name}\"; {known}");
        }
        if (type == typeof(FloatRange)) return ParticleData.Range(node, lo, hi);
        if (type == typeof(ColorGradient)) return ParticleData.Gradient(node);
        if (type == typeof(ParticleBurst)) return ParticleData.Burst(node);
        if (IsReference(type))
        {
            pending.Add(new PendingReference(node, node.AsString(), type, scope, assign));
            return Deferred.Value;
        }
        if ((type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) && node.Kind == System.Text.Json.JsonValueKind.Array
            && node.Count > DataRange.MaxItems)
            throw node.Error($"has {node.Count} items; at most {DataRange.MaxItems} are taken");
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, node.Count);
            var i = 0;
            foreach (var item in node.Items())
            {
                var index = i++;
                var v = Convert(item, element, scope, range, x => array.SetValue(x, index));
                if (v is not Deferred) array.SetValue(v, index);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in node.Items())
            {
                var index = list.Count;
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                var v = Convert(item, element, scope, range, x => list[index] = x);
                if (v is not Deferred) list[index] = v;
            }
            return list;
        }
        throw node.Error($"a field of type {type.Name} cannot be set from data");
    }

    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(type);

    private static string Describe(Type type) =>
        type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(int) ? "an integer"
        : type == typeof(bool) ? "true or false"
        : $"a value for {type.Name}";

    /// <summary>Marks a value that a pending reference will fill in.</summary>
    private sealed class Deferred
    {
        public static readonly Deferred Value = new();
    }
}

/// <summary>A reference written in data, resolved once every template has been built.</summary>
internal sealed record PendingReference(DataNode Node, string Reference, Type TargetType, SceneObject Scope, Action<object?> Assign);
