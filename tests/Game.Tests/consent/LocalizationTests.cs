/*
 * Checks the path from a language file to a caption on screen: choosing the language, parsing its
 * lines, falling back when a text or file is missing, and refreshing labels when the player picks
 * another language. Tests that need a running game get it from App, which sets the device locale
 * and, if given, the resources before any text is asked for. Files supplies throwaway language
 * files for the broken and incomplete cases, while other tests read the shipped files beside the
 * test binaries. LocalizationManager is used through static members, so the rig has to exist
 * before a test sets RunLanguage or asks for a message.
 */
using System.Globalization;
using Corvid.Consent;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Consent;

public sealed class LocalizationTests
{
    /// <summary>
    /// Builds a rig whose services are replaced after construction, so the expected language
    /// depends on the manager reading them later than that. Without resources the rig keeps the
    /// ones it came with.
    /// </summary>
    private static AppRig App(string device = "en_US", SettingsStore? store = null, AppResources? resources = null)
    {
        var app = new AppRig(store);
        app.Runtime.Services.Set(DeviceLocale.Parse(device));
        if (resources is not null) app.Runtime.Services.Set(resources);
        return app;
    }

    /// <summary>Language files of our own in a temporary folder.</summary>
    private sealed class Files : IDisposable
    {
        /// <summary>
        /// Writes one Localization/&lt;language&gt;.txt for each pair. The Localization folder is
        /// created even when no pair is given, so that case means an empty folder and not a missing
        /// one.
        /// </summary>
        public Files(params (string Language, string Text)[] files)
        {
            Folder = Directory.CreateTempSubdirectory("slingsong-texts").FullName;
            Directory.CreateDirectory(Path.Combine(Folder, "Localization"));
            foreach (var (language, text) in files) File.WriteAllText(Path.Combine(Folder, "Localization", language + ".txt"), text);
        }

        public string Folder { get; }
        /// <summary>
        /// Makes a new AppResources on every read, over the same folder; two reads share the files
        /// on disk but not the object.
        /// </summary>
        public AppResources Resources => new(Folder);

        /// <summary>
        /// The folder still holds the language files, so the delete has to be recursive.
        /// </summary>
        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// The order is stored choice, then device, then English. A French device with "de" stored
    /// shows German; a German device with the unknown "xx" stored shows German because of the
    /// device; a Swahili device with nothing stored ends at English.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", null, "fr", "Accepter")]
    [InlineData("fr_FR", "de", "de", "Zustimmen")]
    [InlineData("pt_BR", null, "pt_BR", "Aceitar")]
    [InlineData("pt_PT", null, "pt_PT", "Aceitar")]
    [InlineData("sw_KE", null, "en", "Accept")]
    [InlineData("C", null, "en", "Accept")]
    [InlineData("de_DE", "xx", "de", "Zustimmen")] // a stored language the game does not have
    [InlineData("sw_KE", "", "en", "Accept")]
    public void The_language_is_the_stored_one_else_the_devices_else_english(string device, string? stored, string chosen, string accept)
    {
        var store = SettingsStore.InMemory();
        if (stored is not null) store.SetString(StoreKeys.Language, stored);
        using var app = App(device, store);
        Assert.Equal(accept, LocalizationManager.GetMessage("GDPR_ACCEPT"));
        Assert.Equal(chosen, LocalizationManager.userLanguage);
        Assert.Contains(app.Fixture.Log.Recent, l => l.Message == $"localization manager initialized: 17 languages detected; this device language is: {chosen}");
        // One line when the stored choice could not be followed; it stays stored.
        if (stored is null || stored == chosen) Assert.Empty(app.Problems);
        else Assert.Equal($"Settings: the stored language \"{stored}\" is not one of the game's; {chosen} is shown", Assert.Single(app.Problems));
        // Falling back must not overwrite the player's choice: "xx" is still stored after German
        // was shown.
        Assert.Equal(stored ?? "", store.GetString(StoreKeys.Language));
    }

    [Fact]
    public void A_text_the_language_lacks_comes_in_english_and_without_an_english_file_from_the_built_in_texts()
    {
        // Each file lacks something on purpose: French has no GDPR_REJECT, and neither French nor
        // English has GDPR_POLICY. The three lookups below therefore end at the French file, the
        // English file and the built-in texts in turn.
        using var files = new Files(("fr", "GDPR_ACCEPT~Accepter\n"), ("de", "GDPR_ACCEPT~Zustimmen\n"), ("en", "GDPR_REJECT~Say no\n"));
        using (var app = App("fr_FR", resources: files.Resources))
        {
            Assert.Equal("Accepter", LocalizationManager.GetMessage("GDPR_ACCEPT"));
            Assert.Equal("Say no", LocalizationManager.GetMessage("GDPR_REJECT"));
            Assert.Equal("Privacy Policy", LocalizationManager.GetMessage("GDPR_POLICY"));
            // Falling back to English is reported with the code as the caller wrote it, not in its
            // lower-case form.
            Assert.Contains(app.Problems, p => p == "Missing: GDPR_REJECT");
        }
        // The first rig is disposed by now, so the second one must load the folder again and find
        // no English file.
        File.Delete(Path.Combine(files.Folder, "Localization", "en.txt"));
        using var noEnglish = App("de_DE", resources: files.Resources);
        // "Reject" is the built-in wording. "Say no" here would mean that texts of the earlier run
        // had survived.
        Assert.Equal("Reject", LocalizationManager.GetMessage("GDPR_REJECT"));
        Assert.Single(noEnglish.Problems, p => p.StartsWith("Localization/en is missing", StringComparison.Ordinal));
        // A lookup that names its language does not fall back as the others do: there is no
        // Japanese file, and the answer is a single dot.
        Assert.Equal(".", LocalizationManager.GetMessage("ja", "GDPR_REJECT"));
    }

    [Fact]
    public void A_language_file_that_is_not_utf8_text_is_left_out_with_the_line_named()
    {
        using var files = new Files(("en", "GDPR_ACCEPT~Accept\n"));
        File.WriteAllBytes(Path.Combine(files.Folder, "Localization", "fr.txt"), [.. "GDPR_REJECT~Refuser\nGDPR_ACCEPT~Accept"u8, 0xE9, .. "\n"u8]);
        using var app = App("fr_FR", resources: files.Resources);

        // The damaged file is dropped whole and not repaired, so the caption comes from the
        // English file.
        Assert.Equal("Accept", LocalizationManager.GetMessage("GDPR_ACCEPT"));
        Assert.Contains(app.Problems, p => p == "Localization/fr cannot be read (line 2, column 19: not valid UTF-8 text); it is left out");
    }

    [Fact]
    public void Texts_read_ahead_at_start_are_the_ones_shown_and_a_broken_file_is_still_reported_by_the_game()
    {
        using var files = new Files(("en", "GDPR_ACCEPT~Accept\n"), ("de", "GDPR_ACCEPT~Zustimmen\n"));
        File.WriteAllBytes(Path.Combine(files.Folder, "Localization", "fr.txt"), [.. "GDPR_ACCEPT~Accept"u8, 0xE9, .. "\n"u8]);
        // Runs before the rig exists and is handed only resources, so a fault found here has no
        // game log to go to yet.
        LocalizationManager.WarmTexts(files.Resources);

        using var app = App("de_DE", resources: files.Resources);
        Assert.Equal("Zustimmen", LocalizationManager.GetMessage("GDPR_ACCEPT"));
        // Exactly one report is expected: reading ahead must neither swallow the fault nor make it
        // appear twice.
        Assert.Single(app.Problems, p => p.StartsWith("Localization/fr cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_any_file_every_caption_still_reads_in_english()
    {
        using var files = new Files();
        using var app = App("fr_FR", resources: files.Resources);
        Assert.Equal("Accept", LocalizationManager.GetMessage("GDPR_ACCEPT"));
        // With no French texts to show, the language itself becomes English instead of staying
        // French with English captions.
        Assert.Equal("en", LocalizationManager.userLanguage);
        Assert.Equal("LEVEL12", LocalizationManager.Format("HUD_LEVEL", 12));
    }

    /// <summary>
    /// Separators before the code are skipped, and those after the text has begun belong to it:
    /// "~~GDPR ACCEPT~~Accept ~ or not" gives the code "gdpraccept" and the text "Accept ~ or not".
    /// Codes lose their spaces and capitals but keep underscores. A text loses a trailing carriage
    /// return but keeps its spaces.
    /// </summary>
    [Theory]
    [InlineData("GDPR_ACCEPT~Accept", "gdpr_accept", "Accept")]
    [InlineData("~~GDPR ACCEPT~~Accept ~ or not", "gdpraccept", "Accept ~ or not")]
    [InlineData("Gdpr_Accept~Accept\r", "gdpr_accept", "Accept")]
    [InlineData("GDPR_ACCEPT~  spaced  ", "gdpr_accept", "  spaced  ")]
    public void A_line_is_a_code_the_separator_and_the_text(string line, string code, string text)
    {
        var parsed = LocalizationManager.IdiomData.ParseFile(line);
        Assert.Equal(text, parsed[code]);
    }

    [Fact]
    public void Lines_without_a_code_or_a_text_add_nothing_and_the_first_of_a_code_wins()
    {
        // "A" and "a" are the same code once lowered, so "second" is dropped. The comment and the
        // plain words have no separator, "NOTEXT~" has no text, and "~" has neither code nor text.
        var parsed = LocalizationManager.IdiomData.ParseFile("# a comment\nNOTEXT~\n~\nplain words\n\nA~first\r\na~second\nB~bee");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "first", ["b"] = "bee" }, parsed);
    }

    [Fact]
    public void Codes_are_the_same_under_a_turkish_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("title", LocalizationManager.IdiomData.StandarizeString("T I T L E"));
            var idiom = new LocalizationManager.IdiomData("tr", "TITLE~Başlık");
            Assert.Equal("Başlık", idiom.GetMessage("title"));
        }
        finally
        {
            // Restored even when an assertion fails, or later tests on this thread would run under
            // Turkish rules.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Every_language_file_carries_every_text_the_game_shows_once_and_not_empty()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "data", "Localization");
        // Compared in both directions: a language without a file fails, and so does a file whose
        // language is not in the list.
        Assert.Equal(LocalizationManager.validLanguages.Order(), Directory.GetFiles(folder, "*.txt").Select(Path.GetFileNameWithoutExtension).Order()!);
        foreach (var language in LocalizationManager.validLanguages)
        {
            var lines = File.ReadAllLines(Path.Combine(folder, language + ".txt")).Where(l => l.Contains('~')).ToList();
            var codes = lines.Select(l => LocalizationManager.IdiomData.StandarizeString(l[..l.IndexOf('~')])).ToList();
            // Duplicates have to be counted on the raw lines, because ParseFile silently keeps the
            // first of a code and would hide them.
            Assert.Equal(codes.Count, codes.Distinct().Count());
            var parsed = LocalizationManager.IdiomData.ParseFile(string.Join('\n', lines));
            foreach (var code in BuiltInTexts.English.Keys)
                Assert.True(parsed.ContainsKey(code), $"{language}.txt has no {code}");
            // A text of only spaces passes the parser, so blankness is checked separately.
            Assert.All(parsed, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), $"{language}.txt: {p.Key} is blank"));
            // These two texts take a number when shown; a translation without {0} would lose it.
            foreach (var code in new[] { "hud_level", "settings_version" })
                Assert.Contains("{0}", parsed[code], StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Rendering a character that no font covers is reported as a problem, so the test draws the
    /// texts in both weights and then searches the log instead of inspecting pixels.
    /// </summary>
    [Fact]
    public void The_shipped_fonts_draw_every_character_of_every_language()
    {
        using var app = App();
        var folder = Path.Combine(AppContext.BaseDirectory, "data", "Localization");
        foreach (var language in LocalizationManager.validLanguages)
        {
            var text = string.Join('\n', LocalizationManager.IdiomData.ParseFile(File.ReadAllText(Path.Combine(folder, language + ".txt"))).Values);
            foreach (var bold in new[] { true, false })
                app.Runtime.Text.Render(new Slingsong.Engine.Text.TextStyle(24, Bold: bold), text);
        }
        Assert.DoesNotContain(app.Problems, p => p.Contains("no font has", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_caption_of_the_screens_names_a_code_the_game_knows()
    {
        using var app = App();
        var codes = new List<string>();
        var screens = ScreenContent.For(app.Runtime)!;
        // Templates are searched without opening any scene, so captions that start hidden are
        // covered too.
        foreach (var name in screens.Templates.Names) Collect(screens.Templates[name], codes);
        // Assert.All passes on an empty list, so a walk that found no captions has to fail here.
        Assert.NotEmpty(codes);
        Assert.All(codes, c => Assert.True(BuiltInTexts.English.ContainsKey(LocalizationManager.IdiomData.StandarizeString(c)), c));
    }

    [Fact]
    public void Choosing_a_language_in_the_settings_stores_it_and_shows_it_at_once()
    {
        using var app = App().Open(AppScenes.Setting);
        // The label is fetched once, before the change, and read again afterwards: the caption on
        // the open screen must change without the scene being reopened.
        var caption = app.Find("SettingScene/Screen/Card/Music/Caption")!.GetBehaviour<UiText>()!;
        Assert.Equal("Music", caption.text);
        app.Tap("SettingScene/Screen/Card/Language/Choose");
        Assert.True(app.Find("SettingScene/LanguagePicker")!.ActiveSelf);
        // The entries of the picker are named by language code.
        app.Tap("SettingScene/LanguagePicker/Panel/fr");
        Assert.Equal("fr", app.Store.GetString(StoreKeys.Language));
        Assert.Equal("Musique", caption.text);
        Assert.Equal("Français", app.Find("SettingScene/Screen/Card/Language/Choose/Label")!.GetBehaviour<UiText>()!.text);
        Assert.False(app.Find("SettingScene/LanguagePicker")!.ActiveSelf);
        // Read after the switch to French, so the version number must survive the caption being
        // filled in again.
        Assert.Equal("version " + GameApp.DefaultAppInfo.Version, app.Find("SettingScene/Screen/Version")!.GetBehaviour<UiText>()!.text);
    }

    /// <summary>
    /// One press of Back is used up by the open picker, and the settings scene stays.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_language_list_before_it_leaves_the_settings()
    {
        using var app = App().Open(AppScenes.Setting);
        app.Tap("SettingScene/Screen/Card/Language/Choose");
        app.Back();
        Assert.False(app.Find("SettingScene/LanguagePicker")!.ActiveSelf);
        Assert.Equal(AppScenes.Setting, app.Scene.Name);
    }

    /// <summary>
    /// Where the number goes and what surrounds it belong to the translation: French puts a
    /// no-break space before the colon, Chinese uses a full-width colon.
    /// </summary>
    [Theory]
    [InlineData("en", "BEST:250")]
    [InlineData("fr", "RECORD\u00a0: 250")]
    [InlineData("zh", "最佳：250")]
    public void The_play_displays_best_record_speaks_the_language_with_its_number_in_place(string language, string shown)
    {
        using var app = App();
        app.Store.SetInt(StoreKeys.Level, 7);
        app.Store.SetInt(StoreKeys.Record, 250);
        // Language, record and menu state are all set before the scene opens, so its label is
        // right from the start.
        LocalizationManager.RunLanguage = language;
        Saves.MenuState = Saves.MenuStates.level;
        app.Open(GameApp.LevelIndex);
        Assert.Equal(shown, app.Find("LevelScreens/RecordAndLevelUI/Best")!.GetBehaviour<UiText>()!.text);
    }

    [Fact]
    public void The_consent_screen_asks_in_the_devices_language()
    {
        using var app = App("ja_JP").Open(GameApp.ConsentIndex);
        Assert.Equal("同意する", app.Find("ConsentScene/Screen/Card/Accept/Label")!.GetBehaviour<UiText>()!.text);
        Assert.Equal("利用規約", app.Find("ConsentScene/Screen/Card/Title")!.GetBehaviour<UiText>()!.text);
        // Japanese and Chinese share code points for many characters but draw them differently, so
        // the text renderer must be told which forms to use.
        Assert.Equal(Slingsong.Engine.Text.HanForms.Japanese, app.Runtime.Text.LanguageHan);
    }

    /// <summary>
    /// An option such as "--scene" in the place of the value is refused like any unknown language,
    /// and the error lists the languages that can be chosen.
    /// </summary>
    [Theory]
    [InlineData("ja", true, "ja")]
    [InlineData("pt_BR", true, "pt_BR")]
    [InlineData("xx", false, null)]
    [InlineData("--scene", false, null)]
    public void The_language_of_one_run_is_one_of_the_seventeen(string value, bool ok, string? language)
    {
        Assert.Equal(ok, GameApp.TryLanguage(["--language", value], out var chosen, out var error));
        Assert.Equal(language, chosen);
        if (!ok) Assert.Contains("en pt_BR zh", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_language_for_one_run_wins_over_the_stored_one_and_is_not_stored()
    {
        var store = SettingsStore.InMemory();
        store.SetString(StoreKeys.Language, "de");
        using var app = App(store: store);
        // Set after the rig is built and before the first lookup; it outranks the stored "de"
        // without replacing it.
        LocalizationManager.RunLanguage = "it";
        Assert.Equal("Accetta", LocalizationManager.GetMessage("GDPR_ACCEPT"));
        Assert.Equal("de", store.GetString(StoreKeys.Language));
    }

    /// <summary>
    /// Adds the codes of an object and then of its children, depth first. Labels with an empty code
    /// are passed over, as they name no text to look up.
    /// </summary>
    private static void Collect(Slingsong.Engine.SceneObject o, List<string> into)
    {
        foreach (var b in o.Behaviours)
            if (b is LocalizedText { code.Length: > 0 } t) into.Add(t.code);
        foreach (var c in o.Children) Collect(c, into);
    }
}
