using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Slingsong.Engine.Assets;

/// <summary>
/// One value of a designer-data file together with where it came from, so that
/// every read can name the file and field path when the value is wrong. Reads
/// either succeed with a checked value or throw one <see cref="DataError"/>.
/// A field written as null counts as absent.
/// </summary>
public readonly struct DataNode
{
    public DataNode(string file, string path, JsonElement element)
        : this(file, path, element, null)
    {
    }

    private DataNode(string file, string path, JsonElement element, string? name)
    {
        File = file;
        Path = path;
        Element = element;
        _name = name;
    }

    // The field's own name as written; kept apart from the path, since a name may hold dots ("./Label").
    private readonly string? _name;

    public string File { get; }

    /// <summary>Field path inside the file, like "levelPlatforms[2].gap"; empty for the root.</summary>
    public string Path { get; }

    public JsonElement Element { get; }

    public JsonValueKind Kind => Element.ValueKind;

    public bool IsNull => Kind is JsonValueKind.Null or JsonValueKind.Undefined;

    public DataError Error(string problem) => new(File, Path, problem);

    // ---------------------------------------------------------------- structure

    public DataNode Child(string name, JsonElement value) =>
        new(File, Path.Length == 0 ? name : $"{Path}.{name}", value, name);

    public DataNode ChildAt(int index, JsonElement value) => new(File, $"{Path}[{index}]", value);

    /// <summary>Whether the object has the field with a non-null value.</summary>
    public bool Has(string name) => TryField(name, out _);

    public bool TryField(string name, out DataNode field)
    {
        RequireKind(JsonValueKind.Object, "an object");
        if (Element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            field = Child(name, value);
            return true;
        }
        field = default;
        return false;
    }

    /// <summary>A field that must be there.</summary>
    public DataNode Field(string name)
    {
        if (TryField(name, out var field)) return field;
        throw new DataError(File, Path.Length == 0 ? name : $"{Path}.{name}", "this field is required but missing");
    }

    /// <summary>The object's fields in file order.</summary>
    public IEnumerable<DataNode> Fields()
    {
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var p in Element.EnumerateObject()) yield return Child(p.Name, p.Value);
    }

    /// <summary>The last part of the path: the field's own name.</summary>
    public string Name
    {
        get
        {
            if (_name is not null) return _name;
            var dot = Path.LastIndexOf('.');
            return dot < 0 ? Path : Path[(dot + 1)..];
        }
    }

    public int Count
    {
        get
        {
            RequireKind(JsonValueKind.Array, "an array");
            return Element.GetArrayLength();
        }
    }

    public IEnumerable<DataNode> Items()
    {
        RequireKind(JsonValueKind.Array, "an array");
        var i = 0;
        foreach (var item in Element.EnumerateArray()) yield return ChildAt(i++, item);
    }

    public DataNode this[int index]
    {
        get
        {
            RequireKind(JsonValueKind.Array, "an array");
            return ChildAt(index, Element[index]);
        }
    }

    /// <summary>Refuses fields not in <paramref name="known"/>: a misspelt name would otherwise be ignored.</summary>
    public void AllowOnly(params string[] known)
    {
        RequireKind(JsonValueKind.Object, "an object");
        foreach (var p in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) >= 0) continue;
            throw Child(p.Name, p.Value).Error($"unknown field; the fields here are {string.Join(", ", known)}");
        }
    }

    // ------------------------------------------------------------------ values

    public int AsInt(int min = int.MinValue, int max = int.MaxValue) => (int)AsLong(min, max);

    public long AsLong(long min = long.MinValue, long max = long.MaxValue)
    {
        if (Kind != JsonValueKind.Number) throw Expected("an integer");
        if (!Element.TryGetInt64(out var v))
        {
            // A whole number too large for any counter is out of range; a fraction is the wrong kind.
            var whole = Element.TryGetDouble(out var d) && Math.Floor(d) == d;
            throw whole ? Error($"must be {RangeText(min, max)}, got {Shown()}") : Expected("an integer");
        }
        if (v < min || v > max) throw Error($"must be {RangeText(min, max)}, got {v}");
        return v;
    }

    public float AsFloat(float min = float.MinValue, float max = float.MaxValue)
    {
        if (Kind != JsonValueKind.Number || !Element.TryGetDouble(out var d)) throw Expected("a number");
        var v = (float)d;
        if (!float.IsFinite(v)) throw Error($"must be a finite number, got {Shown()}");
        if (v < min || v > max) throw Error($"must be {RangeText(min, max)}, got {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public double AsDouble(double min, double max)
    {
        if (Kind != JsonValueKind.Number || !Element.TryGetDouble(out var v) || !double.IsFinite(v)) throw Expected("a finite number");
        if (v < min || v > max) throw Error($"must be {RangeText(min, max)}, got {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public bool AsBool()
    {
        return Kind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Expected("true or false"),
        };
    }

    public string AsString(bool allowEmpty = false)
    {
        if (Kind != JsonValueKind.String) throw Expected("a string");
        var s = Element.GetString()!;
        if (!allowEmpty && s.Length == 0) throw Error("must not be empty");
        return s;
    }

    /// <summary>[x, y], each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Vector2 AsVector2(float min = float.MinValue, float max = float.MaxValue)
    {
        var c = Numbers(2, 2, "[x, y]", min, max);
        return new Vector2(c[0], c[1]);
    }

    /// <summary>[x, y, z], or [x, y] with z = <paramref name="defaultZ"/>; each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Vector3 AsVector3(float defaultZ = 0f, float min = float.MinValue, float max = float.MaxValue)
    {
        var c = Numbers(2, 3, "[x, y, z]", min, max);
        return new Vector3(c[0], c[1], c.Length == 3 ? c[2] : defaultZ);
    }

    /// <summary>[x, y, z, w] (a UI element's margins: left, bottom, right, top).</summary>
    public Vector4 AsVector4(float min = float.MinValue, float max = float.MaxValue)
    {
        var c = Numbers(4, 4, "[x, y, z, w]", min, max);
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public Color AsColor()
    {
        if (Kind != JsonValueKind.String || !Color.TryParseHex(Element.GetString(), out var c) || !Element.GetString()!.StartsWith('#'))
            throw Expected("a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
        return c;
    }

    /// <summary>The name of one of the enum's members, exactly as written in code.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> EnumNames = new();

    public object AsEnum(Type enumType)
    {
        var names = EnumNames.GetOrAdd(enumType, static t => Enum.GetNames(t));
        if (Kind == JsonValueKind.String)
        {
            var s = Element.GetString()!;
            if (Array.IndexOf(names, s) >= 0) return Enum.Parse(enumType, s);
        }
        throw Expected($"one of {string.Join(", ", names.Select(n => $"\"{n}\""))}");
    }

    public T AsEnum<T>() where T : struct, Enum => (T)AsEnum(typeof(T));

    // ------------------------------------------------------ fields with defaults

    public int Int(string name) => Field(name).AsInt();

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        TryField(name, out var f) ? f.AsInt(min, max) : fallback;

    public float Float(string name) => Field(name).AsFloat();

    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        TryField(name, out var f) ? f.AsFloat(min, max) : fallback;

    public bool Bool(string name) => Field(name).AsBool();

    public bool Bool(string name, bool fallback) => TryField(name, out var f) ? f.AsBool() : fallback;

    public string String(string name) => Field(name).AsString();

    public string? OptionalString(string name) => TryField(name, out var f) ? f.AsString() : null;

    public Vector3 Vector3Or(string name, Vector3 fallback, float defaultZ = 0f) =>
        TryField(name, out var f) ? f.AsVector3(defaultZ) : fallback;

    public Color ColorOr(string name, Color fallback) => TryField(name, out var f) ? f.AsColor() : fallback;

    // ---------------------------------------------------------------- helpers

    /// <summary>"expected an integer, got "x"".</summary>
    public DataError Expected(string what) => Error($"expected {what}, got {Shown()}");

    /// <summary>The value as the designer wrote it, shortened.</summary>
    public string Shown()
    {
        switch (Kind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                var n = Element.GetArrayLength();
                return n == 0 ? "an empty array" : $"an array of {n}";
            case JsonValueKind.Undefined:
                return "nothing";
            default:
                var raw = Element.GetRawText();
                return raw.Length <= 40 ? raw : raw[..37] + "...";
        }
    }

    private void RequireKind(JsonValueKind kind, string what)
    {
        if (Kind != kind) throw Expected(what);
    }

    private float[] Numbers(int min, int max, string shape, float low, float high)
    {
        if (Kind != JsonValueKind.Array) throw Expected(shape);
        var n = Element.GetArrayLength();
        if (n < min || n > max) throw Expected(shape);
        var values = new float[n];
        var i = 0;
        foreach (var item in Items()) values[i++] = item.AsFloat(low, high);
        return values;
    }

    private static string RangeText(IFormattable min, IFormattable max)
    {
        var lo = min.ToString(null, CultureInfo.InvariantCulture);
        var hi = max.ToString(null, CultureInfo.InvariantCulture);
        var noMin = min is int.MinValue or float.MinValue or (long)int.MinValue or long.MinValue;
        var noMax = max is int.MaxValue or float.MaxValue or (long)int.MaxValue or long.MaxValue;
        if (noMin) return $"at most {hi}";
        if (noMax) return $"at least {lo}";
        return $"from {lo} to {hi}";
    }

    public override string ToString() => Path.Length == 0 ? File : $"{File}: {Path}";
}
