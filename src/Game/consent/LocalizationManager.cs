using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Text;
using Slingsong.Game.Flow;

namespace Corvid.Consent;

/// <summary>
/// The game's texts in the player's language. One text file per language
/// (data/Localization/&lt;code&gt;.txt, lines of CODE~text) is read on the first
/// lookup; the language is the stored "Language" if there is one, else the
/// device's, else English. A text the chosen language lacks comes in English,
/// and without an English file from the texts built into the game, so no
/// caption is ever "." or "?". The settings can switch the language at once.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    public static readonly List<string> validLanguages =
        ["en", "pt_BR", "zh", "nl", "fi", "fr", "de", "id", "it", "ja", "ko", "pt_PT", "es", "ru", "tr", "vi", "ar"];

    public static string errorCode = "--localization error: message invalid--";
    public static string errorLang = "--localization error: language invalid--";
    public static string errorInit = "--localization error: failed to initialize--";
    public static string defaultLanguage = "en";
    public static string userLanguage = "";
    public static bool initialized;
    public static Dictionary<string, IdiomData> idiomsData = new();

    /// <summary>A language chosen on the command line for one run; never stored.</summary>
    public static string? RunLanguage { get; set; }

    /// <summary>Raised after the language changed, so shown labels can say their texts again.</summary>
    public static event Action? LanguageChanged;

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    protected override void Awake() => Runtime.KeepAlive(SceneObject);

    public static void Initialize()
    {
        idiomsData = new Dictionary<string, IdiomData>();
        var resources = Services?.Get<AppResources>() ?? AppResources.Shipped;
        foreach (var code in validLanguages)
        {
            var idiom = Texts(resources, code, out var problem);
            if (problem is not null) Log?.Warning($"Localization/{code} cannot be read ({problem}); it is left out");
            if (idiom is not null) idiomsData[code] = idiom;
        }

        var device = Services?.Get<DeviceLocale>() ?? DeviceLocale.English;
        var stored = RunLanguage is null && Saves.Store.HasKey(StoreKeys.Language) ? Saves.Store.GetString(StoreKeys.Language) : null;
        var candidate = RunLanguage ?? stored ?? device.Language;
        if (idiomsData.ContainsKey(candidate)) userLanguage = candidate;
        else if (idiomsData.ContainsKey(device.Language)) userLanguage = device.Language;
        else if (idiomsData.ContainsKey(device.LanguageWithRegion)) userLanguage = device.LanguageWithRegion;
        else userLanguage = defaultLanguage;
        // The stored choice is kept, for a game that has that language again.
        if (stored is not null && userLanguage != stored)
            Log?.Warning($"Settings: the stored language \"{Excerpt.Of(stored)}\" is not one of the game's; {userLanguage} is shown");

        if (!idiomsData.ContainsKey(defaultLanguage))
            Log?.Warning($"Localization/{defaultLanguage} is missing; texts missing from other languages come from the game's built-in English");
        Log?.Info("localization manager initialized: " + idiomsData.Count + " languages detected; this device language is: " + userLanguage);
        initialized = true;
        ApplyScript();
    }

    // Parsed once per process: every engine's texts of a language are the same, and read only.
    private static IdiomData? Texts(AppResources resources, string code, out string? problem) =>
        resources.LoadParsed("Localization/" + code, text => new IdiomData(code, text), out problem);

    /// <summary>Reads and parses every language's texts into the process's copy, for the first scene to find
    /// ready (a worker thread of the start-up). Says nothing: the first engine to use them reports what is wrong.</summary>
    public static void WarmTexts(AppResources resources)
    {
        foreach (var code in validLanguages) Texts(resources, code, out _);
    }

    /// <summary>The text of <paramref name="code"/> in the chosen language, in English when it has none.</summary>
    public static string GetMessage(string code)
    {
        if (!initialized) Initialize();
        if (userLanguage.Length == 0) return "-";
        string text;
        if (idiomsData.TryGetValue(userLanguage, out var chosen) && chosen.TryGetMessage(code, out var found))
        {
            text = found;
        }
        else
        {
            if (chosen is not null && Warned.Add(userLanguage + "\n" + code)) Log?.Warning("Missing: " + code);
            text = English(code);
        }
        return OneLine(text);
    }

    /// <summary>A text as a label shows it: line ends in a language file are not the text's own.</summary>
    private static string OneLine(string text) => text.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    /// <summary>The text of <paramref name="code"/> in the language shown, else in English; false, saying nothing,
    /// where neither file has it (texts that data names, such as a skin's, which then keeps the data's own).</summary>
    public static bool TryGetMessage(string code, out string text)
    {
        if (!initialized) Initialize();
        if ((idiomsData.TryGetValue(userLanguage, out var chosen) && chosen.TryGetMessage(code, out var found))
            || (idiomsData.TryGetValue(defaultLanguage, out var english) && english.TryGetMessage(code, out found)))
        {
            text = OneLine(found);
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The text of <paramref name="code"/> in <paramref name="lang"/>: "." without that language's file, "?" without the code.</summary>
    public static string GetMessage(string lang, string code)
    {
        if (!initialized) Initialize();
        return idiomsData.TryGetValue(lang, out var idiom) ? idiom.GetMessage(code) : ".";
    }

    /// <summary>A text with a number in it, where the text has "{0}" (after it, when it has none).</summary>
    public static string Format(string code, long number) => Format(code, number.ToString(CultureInfo.InvariantCulture));

    /// <summary>A text with a value in it, where the text has "{0}" (after it, when it has none).</summary>
    public static string Format(string code, string value)
    {
        var (before, after) = Around(code);
        return string.Concat(before, value, after);
    }

    /// <summary>The text before and after the "{0}" of a text with a number in it, for labels that change often.</summary>
    public static (string Before, string After) Around(string code)
    {
        var pattern = GetMessage(code);
        var at = pattern.IndexOf("{0}", StringComparison.Ordinal);
        return at < 0 ? (pattern, "") : (pattern[..at], pattern[(at + 3)..]);
    }

    /// <summary>The player's choice in the settings: stored as "Language" and shown at once.</summary>
    public static void ChooseLanguage(string code)
    {
        if (!initialized) Initialize();
        if (!idiomsData.ContainsKey(code))
        {
            Log?.Warning($"no texts for the language \"{code}\"; the language stays {userLanguage}");
            return;
        }
        Saves.Store.SetString(StoreKeys.Language, code);
        RunLanguage = null;
        userLanguage = code;
        ApplyScript();
        LanguageChanged?.Invoke();
    }

    /// <summary>Back to not initialised, as at an app start (tests, and each new engine).</summary>
    internal static void ResetForNewSession()
    {
        initialized = false;
        userLanguage = "";
        idiomsData = new Dictionary<string, IdiomData>();
        RunLanguage = null;
        Warned.Clear();
    }

    /// <summary>The English text: from the English file, else built in; "?" only for a code the game does not know.</summary>
    private static string English(string code)
    {
        if (idiomsData.TryGetValue(defaultLanguage, out var english) && english.TryGetMessage(code, out var text)) return text;
        if (BuiltInTexts.English.TryGetValue(IdiomData.StandarizeString(code), out var builtIn)) return builtIn;
        if (Warned.Add("\n" + code)) Log?.Warning("Missing: " + code);
        return "?";
    }

    /// <summary>Han characters take the forms of the language shown: Japanese Kanji look Japanese even without kana.</summary>
    private static void ApplyScript()
    {
        if (!AppRuntime.IsRunning) return;
        AppRuntime.Current.Text.LanguageHan = userLanguage switch
        {
            "ja" => HanForms.Japanese,
            "ko" => HanForms.Korean,
            "zh" => HanForms.Chinese,
            _ => HanForms.FromText,
        };
    }

    private static ServiceRegistry? Services => AppRuntime.IsRunning ? AppRuntime.Current.Services : null;

    private static Log? Log => AppRuntime.IsRunning ? AppRuntime.Current.Log : null;

    /// <summary>One language's texts by standardised code.</summary>
    public sealed class IdiomData
    {
        public string language;
        public string textfile;
        public Dictionary<string, string> messageCodesToMessages;

        public IdiomData(string lang, string file)
        {
            language = lang;
            textfile = file;
            messageCodesToMessages = ParseFile(file);
        }

        /// <summary>Lines split at a line feed on every platform; a line is CODE~text, leading "~" skipped,
        /// "~" right after the code skipped too; a line without both is ignored; the first of a code wins.</summary>
        public static Dictionary<string, string> ParseFile(string localizationFile)
        {
            var messages = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var raw in localizationFile.Split('\n'))
            {
                var line = raw.EndsWith('\r') ? raw[..^1] : raw;
                if (line.Length == 0) continue;
                var start = 0;
                while (start < line.Length && line[start] == '~') start++;
                var separator = line.IndexOf('~', start);
                if (separator < 0) continue;
                var code = line[start..separator];
                var textStart = separator;
                while (textStart < line.Length && line[textStart] == '~') textStart++;
                var text = line[textStart..];
                if (code.Length == 0 || text.Length == 0) continue;
                messages.TryAdd(StandarizeString(code), text);
            }
            return messages;
        }

        /// <summary>Lowercase (the same under every culture: "TITLE" is "title" in Turkish too), without spaces.</summary>
        public static string StandarizeString(string s) => s.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);

        public string GetMessage(string code)
        {
            if (TryGetMessage(code, out var text)) return text;
            Log?.Warning("Missing: " + code);
            return "?";
        }

        public bool TryGetMessage(string code, out string text) =>
            messageCodesToMessages.TryGetValue(StandarizeString(code), out text!);
    }
}
