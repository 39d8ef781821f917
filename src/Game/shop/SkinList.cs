using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Game.Art;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// The skin catalogue, in designer order: the shop shows it in this order and
/// the ball looks its selected skin up here. Read from data/skins/skins.json
/// and painted when first asked for; a file that cannot be used is logged in
/// one line and the catalogue falls back to the default skin alone.
/// </summary>
public sealed class SkinList
{
    public Skin[] skins = [];

    public const string DataFileName = "skins/skins.json";

    /// <summary>Most skins the catalogue may hold: the shop makes a button for each.</summary>
    public const int MaxSkins = 1000;

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "data", "skins", "skins.json");

    /// <summary>The first skin whose key equals <paramref name="key"/> exactly (case-sensitive), or null.</summary>
    public Skin? GetSkin(string key)
    {
        for (var i = 0; i < skins.Length; i++)
            if (string.Equals(skins[i].key, key, StringComparison.Ordinal)) return skins[i];
        return null;
    }

    /// <summary>
    /// The skin of the stored selection, or null while the catalogue has no skin of that key (one
    /// taken out of it, or a damaged file): the ball then keeps its own look and the shop its
    /// placeholder, and the log says so once a run. The stored key is left as it is, for a catalogue
    /// that has that skin again.
    /// </summary>
    public Skin? Selected(SettingsStore store, Log log)
    {
        var key = store.GetString(StoreKeys.SelectedSkinKey, StoreKeys.DefaultSkinKey);
        if (GetSkin(key) is { } skin) return skin;
        log.WarningOnce($"Settings: the selected skin \"{Excerpt.Of(key)}\" is not in the catalogue; the ball keeps its own look");
        return null;
    }

    /// <summary>The model template of the skin with this key, or null when no skin has it.</summary>
    public SceneObject? GetModel(string key) => GetSkin(key)?.model;

    /// <summary>This engine's catalogue, loaded and painted on first use.</summary>
    public static SkinList For(Runtime runtime)
    {
        var list = runtime.Services.Get<SkinList>();
        if (list is null)
        {
            list = Load(runtime, DefaultFile);
            runtime.Services.Set(list);
        }
        return list;
    }

    /// <summary>
    /// Paints every skin in the catalogue at <paramref name="path"/> for the process, so that the first level or
    /// shop finds their pictures ready. A file that cannot be used is said by the engine that loads it.
    /// </summary>
    internal static void Warm(string path)
    {
        var definitions = ReadDefinitions(DataFile.Load(path, DataFileName));
        var store = new Engine.Rendering.TextureStore();
        for (var i = 0; i < definitions.Count; i++)
            SkinArt.Paint(store, $"{i}-{definitions[i].Key}", definitions[i].Look, definitions[i].Palette);
    }

    public static SkinList Load(Runtime runtime, string path) => Build(runtime, DataFileName, () => DataFile.Load(path, DataFileName));

    /// <summary>Builds the catalogue from designer JSON; <paramref name="file"/> names it in log lines.</summary>
    public static SkinList Parse(Runtime runtime, string file, string json) => Build(runtime, file, () => DataFile.Parse(file, json));

    private static SkinList Build(Runtime runtime, string file, Func<DataNode> read)
    {
        List<SkinDefinition> definitions;
        try
        {
            definitions = ReadDefinitions(read(), runtime.Log.Warning);
        }
        catch (DataError e)
        {
            runtime.Log.Error($"{e.Message}; only the default skin is offered");
            return Build(runtime, [DefaultDefinition]);
        }
        Check(definitions, file, runtime.Log);
        return Build(runtime, definitions);
    }

    /// <summary>The skin every install starts with, used alone when the catalogue file is unusable.</summary>
    internal static SkinDefinition DefaultDefinition { get; } =
        new(StoreKeys.DefaultSkinKey, "Classic", SkinLook.Glossy, SkinPalette.For(SkinLook.Glossy), new ShopOffer(ShopOfferKind.Diamonds, 0));

    /// <summary>
    /// <code>{ "skins": [ { "key": "Defualt_Ball_Skin", "skinName": "Classic", "look": "Glossy",
    ///   "primary": "#FF6B6B", "secondary": "#C2304A", "accent": "#FFD3C9", "shop": { "diamonds": 0 } }, ... ] }</code>
    /// "look" is a <see cref="SkinLook"/> name; the three colours are optional and default to the look's own.
    /// "shop" says how the shop unlocks the skin (see <see cref="ShopOffer.Read"/>); without it the skin
    /// costs the default price. Skins whose key the store could not keep apart from the game's own
    /// values are left out, one line through <paramref name="warn"/> each.
    /// </summary>
    internal static List<SkinDefinition> ReadDefinitions(DataNode root, Action<string>? warn = null)
    {
        warn ??= static _ => { };
        root.AllowOnly("skins");
        var items = root.Field("skins");
        if (items.Count == 0) throw items.Error("the catalogue needs at least one skin");
        if (items.Count > MaxSkins) throw items.Error($"has {items.Count} skins; at most {MaxSkins}");
        var list = new List<SkinDefinition>();
        foreach (var item in items.Items())
        {
            item.AllowOnly("key", "skinName", "look", "primary", "secondary", "accent", "shop");
            var keyField = item.Field("key");
            var key = keyField.AsString(allowEmpty: true);
            var look = item.Field("look").AsEnum<SkinLook>();
            var colours = SkinPalette.For(look);
            var palette = new SkinPalette(
                ColourOr(item, "primary", colours.Primary),
                ColourOr(item, "secondary", colours.Secondary),
                ColourOr(item, "accent", colours.Accent));
            var offer = item.TryField("shop", out var shop) ? ShopOffer.Read(shop, warn) : ShopOffer.Default;
            if (RefusedKey(key) is { } why)
            {
                warn($"{keyField}: {why}; the skin is left out");
                continue;
            }
            list.Add(new SkinDefinition(key, item.OptionalString("skinName") ?? key, look, palette, offer));
        }
        return list;
    }

    /// <summary>Why a skin may not have this key, or null. A skin's open flag is stored under its key,
    /// so a key shared with the game's values, or with an ad count, would overwrite progress.</summary>
    internal static string? RefusedKey(string key)
    {
        if (key.Length == 0) return "a skin's key cannot be empty";
        if (StoreKeys.GameKeys.Contains(key)) return $"\"{key}\" is a key the game keeps its own progress under";
        if (key.EndsWith(StoreKeys.AdViewedTimesSuffix, StringComparison.Ordinal))
            return $"\"{key}\" ends in \"{StoreKeys.AdViewedTimesSuffix}\", which the shop keeps ad counts under";
        return null;
    }

    /// <summary>Problems that leave the catalogue usable: one log line each, and the default skin is put first if missing.</summary>
    private static void Check(List<SkinDefinition> definitions, string file, Log log)
    {
        var duplicates = definitions.GroupBy(d => d.Key, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => $"\"{g.Key}\"").ToList();
        if (duplicates.Count > 0)
            log.Warning($"{file}: skins: the keys {string.Join(", ", duplicates)} are used more than once; the first of each is the one found");
        if (!definitions.Exists(d => d.Key == StoreKeys.DefaultSkinKey))
        {
            log.Warning($"{file}: skins: no skin has the key \"{StoreKeys.DefaultSkinKey}\"; the built-in default skin is put first");
            definitions.Insert(0, DefaultDefinition);
        }
    }

    private static SkinList Build(Runtime runtime, IReadOnlyList<SkinDefinition> definitions)
    {
        var list = new Skin[definitions.Count];
        for (var i = 0; i < definitions.Count; i++)
        {
            var d = definitions[i];
            // The index keeps two skins that share a key from sharing pictures.
            var sprites = SkinArt.Paint(runtime.Textures, $"{i}-{d.Key}", d.Look, d.Palette);
            list[i] = new Skin
            {
                key = d.Key,
                skinName = d.SkinName,
                icon = sprites.Icon,
                glow = sprites.Glow,
                model = SkinArt.BuildModel(runtime, $"Skin_{d.Key}", sprites),
                Offer = d.Offer,
            };
        }
        return new SkinList { skins = list };
    }

    private static SKColor ColourOr(DataNode item, string field, SKColor fallback)
    {
        if (!item.TryField(field, out var node)) return fallback;
        var rgba = node.AsColor().ToRgba();
        return new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }
}

/// <summary>One skin as the designer wrote it, before it is painted.</summary>
internal sealed record SkinDefinition(string Key, string SkinName, SkinLook Look, SkinPalette Palette, ShopOffer Offer);
