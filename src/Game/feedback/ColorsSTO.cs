using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Game.Feedback;

/// <summary>
/// One colour theme: the sky's bottom and top colours and the plain platforms'
/// colour, written as hexadecimal digits without a leading "#". The parsed
/// colours are filled in whenever the theme is loaded or enabled.
/// </summary>
public sealed class ColorsSTO
{
    /// <summary>The theme's name, for designers; no logic reads it.</summary>
    public string name = "";

    /// <summary>The sky's bottom colour.</summary>
    public string c1 = "";

    /// <summary>The sky's top colour.</summary>
    public string c2 = "";

    /// <summary>The plain platforms' colour.</summary>
    public string c3 = "";

    public Color skyTop = Color.White;
    public Color skyBottom = Color.White;
    public Color simpPlatform = Color.White;

    public const string DataFileName = "themes/themes.json";

    /// <summary>Most themes the file may hold.</summary>
    public const int MaxThemes = 1000;

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "data", "themes", "themes.json");

    public ColorsSTO() { }

    public ColorsSTO(string name, string c1, string c2, string c3)
    {
        this.name = name;
        this.c1 = c1;
        this.c2 = c2;
        this.c3 = c3;
        OnEnable();
    }

    /// <summary>Parses the three strings. A string that does not parse leaves its colour as it was, unreported.</summary>
    public void OnEnable()
    {
        if (TryParseHtml("#" + c1, out var bottom)) skyBottom = bottom;
        if (TryParseHtml("#" + c2, out var top)) skyTop = top;
        if (TryParseHtml("#" + c3, out var platform)) simpPlatform = platform;
    }

    /// <summary>The CSS hexadecimal forms: "#RGB", "#RGBA", "#RRGGBB" and "#RRGGBBAA"; without alpha the colour is opaque.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 2 || text[0] != '#') return false;
        var digits = text.AsSpan(1);
        if (digits.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        uint rgba;
        switch (digits.Length)
        {
            case 3:
                rgba = (Double(v >> 8) << 24) | (Double(v >> 4) << 16) | (Double(v) << 8) | 0xFF;
                break;
            case 4:
                rgba = (Double(v >> 12) << 24) | (Double(v >> 8) << 16) | (Double(v >> 4) << 8) | Double(v);
                break;
            case 6:
                rgba = (v << 8) | 0xFF;
                break;
            default:
                rgba = v;
                break;
        }
        color = Color.FromRgba(rgba);
        return true;

        // One digit stands for two: "F" is "FF".
        static uint Double(uint nibble) => (nibble & 0xF) * 0x11;
    }

    /// <summary>The theme the game shows when the themes file is unusable.</summary>
    public static ColorsSTO BuiltIn() => new("Dusk", "E0604F", "2E2A6B", "FFF1DC");

    /// <summary>This engine's themes, read on first use.</summary>
    public static ColorsSTO[] For(Runtime runtime)
    {
        var themes = runtime.Services.Get<ColorsSTO[]>();
        if (themes is null)
        {
            themes = Load(DefaultFile, runtime.Log);
            runtime.Services.Set(themes);
        }
        return themes;
    }

    /// <summary>Reads the themes file; anything wrong with it is one log line and the built-in theme alone.</summary>
    public static ColorsSTO[] Load(string path, Log log)
    {
        try
        {
            return Parse(DataFile.Load(path, DataFileName));
        }
        catch (DataError e)
        {
            log.Error($"{e.Message}; the built-in colour theme is used");
            return [BuiltIn()];
        }
    }

    /// <summary>
    /// <code>{ "themes": [ { "name": "Dusk", "c1": "E0604F", "c2": "2E2A6B", "c3": "FFF1DC" }, ... ] }</code>
    /// Throws a <see cref="DataError"/> naming the file and field at the first problem.
    /// </summary>
    public static ColorsSTO[] Parse(DataNode root)
    {
        root.AllowOnly("themes");
        var items = root.Field("themes");
        if (items.Count == 0) throw items.Error("there must be at least one theme");
        if (items.Count > MaxThemes) throw items.Error($"has {items.Count} themes; at most {MaxThemes}");
        var themes = new List<ColorsSTO>();
        foreach (var item in items.Items())
        {
            item.AllowOnly("name", "c1", "c2", "c3");
            var theme = new ColorsSTO
            {
                name = item.OptionalString("name") ?? "",
                c1 = Digits(item.Field("c1")),
                c2 = Digits(item.Field("c2")),
                c3 = Digits(item.Field("c3")),
            };
            theme.OnEnable();
            themes.Add(theme);
        }
        return themes.ToArray();
    }

    private static string Digits(DataNode field)
    {
        var s = field.AsString();
        if (s.StartsWith('#')) throw field.Error($"write the hexadecimal digits without the \"#\", got {field.Shown()}");
        if (!TryParseHtml("#" + s, out _))
            throw field.Error($"expected 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA), got {field.Shown()}");
        return s;
    }
}
