/*
 * Covers the ordinary behaviour of the store: round trips, defaults, types, key rules and the
 * exact text of the file. Reads are answered from memory, so many tests open a second store on the
 * same folder to see what was really saved. The stores of a test share one log, which must stay
 * empty where nothing was damaged. SettingsStore.InMemory offers the same calls with no file
 * behind them.
 */
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;

namespace Slingsong.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new(console: TextWriter.Null);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private SettingsStore Open() => SettingsStore.Open(_folder.Path, _log);

    /// <summary>
    /// Takes in both ends of the int range, zero, a negative number, the empty key and a key
    /// outside ASCII.
    /// </summary>
    public static TheoryData<string, int> Ints => new()
    {
        { "level", 7 },
        { "record", int.MaxValue },
        { "dot", int.MinValue },
        { "color", 0 },
        { "negative", -1 },
        { "", 3 },
        { "Ключ 鍵 🎵", 42 },
    };

    /// <summary>
    /// Holds text that JSON must escape or could confuse: quotes, backslashes, control characters
    /// including \0, an empty string, and text that is itself JSON but must come back as a plain
    /// string.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "SelectedSkinKey", "Defualt_Ball_Skin" },
        { "Language", "" },
        { "quoted", "say \"hi\" \\ back/slash" },
        { "lines", "one\ntwo\r\nthree\ttab\0nul" },
        { "unicode", "Ünïcødé 中文 العربية 😀" },
        { "json-looking", "{\"level\": 9}" },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void IntSurvivesARestart(string key, int value)
    {
        // No save or close call follows, so the setter itself has to write the file.
        Open().SetInt(key, value);

        SettingsStore reopened = Open();
        Assert.True(reopened.HasKey(key));
        // No row uses 12345, so a lost entry cannot pass for a stored one. With a default of 0 the
        // "color" row would pass even if its value were gone.
        Assert.Equal(value, reopened.GetInt(key, defaultValue: 12345));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringSurvivesARestart(string key, string value)
    {
        Open().SetString(key, value);

        SettingsStore reopened = Open();
        Assert.True(reopened.HasKey(key));
        // The "Language" row stores an empty string, which is also what GetString returns when no
        // default is given; passing "default" tells the two apart.
        Assert.Equal(value, reopened.GetString(key, "default"));
    }

    [Fact]
    public void OverwritesAndDeletesSurviveARestart()
    {
        SettingsStore store = Open();
        store.SetInt("level", 1);
        store.SetInt("level", 2);
        store.SetInt("ads-consent", 1);
        store.SetString("SelectedSkinKey", "a");
        store.DeleteKey("ads-consent");
        // Deleting a key that was never set does nothing: it neither throws nor logs.
        store.DeleteKey("never-there");

        SettingsStore reopened = Open();
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("ads-consent"));
        Assert.Equal(-1, reopened.GetInt("ads-consent", -1));
        Assert.Equal("a", reopened.GetString("SelectedSkinKey"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void AbsentKeysGiveTheCallersDefault()
    {
        foreach (SettingsStore store in new[] { Open(), SettingsStore.InMemory() })
        {
            Assert.Equal(0, store.GetInt("level"));
            Assert.Equal(1, store.GetInt("level", 1));
            Assert.Equal("", store.GetString("SelectedSkinKey"));
            Assert.Equal("Defualt_Ball_Skin", store.GetString("SelectedSkinKey", "Defualt_Ball_Skin"));
            Assert.False(store.HasKey("level"));
        }
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        SettingsStore store = Open();
        store.SetInt("level", 5);
        store.SetInt("Level", 6);
        store.SetString("LEVEL", "seven");

        SettingsStore reopened = Open();
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal(6, reopened.GetInt("Level"));
        Assert.Equal("seven", reopened.GetString("LEVEL"));
        Assert.False(reopened.HasKey("lEvEl"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadingAKeyOfTheOtherTypeGivesTheDefault(bool afterRestart)
    {
        SettingsStore store = Open();
        store.SetInt("number", 3);
        store.SetString("text", "3");
        // Without the restart the types come from memory; with it they come from the file, where 3
        // and "3" must stay distinct.
        if (afterRestart) store = Open();

        Assert.Equal("fallback", store.GetString("number", "fallback"));
        Assert.Equal(-9, store.GetInt("text", -9));
        // HasKey does not look at the type, so a key can exist while the getter of the other type
        // returns its default.
        Assert.True(store.HasKey("number"));
        Assert.True(store.HasKey("text"));
    }

    [Fact]
    public void WritingTheOtherTypeReplacesTheValue()
    {
        SettingsStore store = Open();
        store.SetInt("key", 4);
        store.SetString("key", "four");

        SettingsStore reopened = Open();
        Assert.Equal("four", reopened.GetString("key"));
        // A key has one value whatever its type, so the earlier 4 is gone and the default 0 comes
        // back.
        Assert.Equal(0, reopened.GetInt("key"));
    }

    [Fact]
    public void FileIsReadableJsonSortedByKey()
    {
        SettingsStore store = Open();
        store.SetInt("level", 7);
        store.SetString("SelectedSkinKey", "Defualt_Ball_Skin");
        store.SetString("Language", "fa");
        store.SetInt("alert", 1);
        store.SetString("note", "é \"q\"");

        // Keys are sorted by character code, so capitals come before small letters and
        // "SelectedSkinKey" precedes "alert". The é is written as itself, not as an escape, and
        // the empty last line of the literal stands for the line break that ends the file.
        Assert.Equal(
            """
            {
              "Language": "fa",
              "SelectedSkinKey": "Defualt_Ball_Skin",
              "alert": 1,
              "level": 7,
              "note": "é \"q\""
            }

            """,
            File.ReadAllText(store.FilePath!));
    }

    [Fact]
    public void OnlyTheSettingsFileIsLeftInTheFolder()
    {
        SettingsStore store = Open();
        // Saves go through a temporary file beside the settings, so after these 22 changes none of
        // those may remain.
        for (int i = 0; i < 20; i++) store.SetInt("level", i);
        store.DeleteKey("level");
        store.SetString("SelectedSkinKey", "x");

        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
    }

    [Fact]
    public void LeftoverTempFileFromACutOffSaveIsClearedAndIgnored()
    {
        Open().SetInt("level", 3);
        // Plants a half-written temporary file with level 99, so a store that took it for the
        // settings would not return 3.
        File.WriteAllText(_folder.File(DataFolder.SettingsFileName + ".tmp"), "{\"level\": 99, \"trunc");

        SettingsStore reopened = Open();

        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void MissingFolderIsCreated()
    {
        // None of the three nested folders exists yet, so the store has to create the whole chain.
        string folder = Path.Combine(_folder.Path, "a", "b", "slingsong");

        SettingsStore.Open(folder, _log).SetInt("level", 2);

        Assert.Equal(2, SettingsStore.Open(folder, _log).GetInt("level"));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void ReadsComeFromMemoryNotTheDisk()
    {
        SettingsStore store = Open();
        store.SetInt("level", 4);
        // Changes the file behind the store's back; getting 4 and not 40 shows that the store does
        // not read it again.
        File.WriteAllText(store.FilePath!, "{\"level\": 40}");

        Assert.Equal(4, store.GetInt("level"));
        File.Delete(store.FilePath!);
        Assert.Equal(4, store.GetInt("level"));
    }

    [Fact]
    public void HandWrittenFileWithByteOrderMarkCommentsAndTrailingCommaLoads()
    {
        // The file starts with a byte order mark and contains a comment and a trailing comma,
        // which strict JSON forbids. All three are accepted without a warning, and no aside copy
        // is due.
        File.WriteAllText(
            _folder.File(DataFolder.SettingsFileName),
            "{\n  // edited by hand\n  \"level\": 12,\n  \"SelectedSkinKey\": \"Gold\",\n}\n",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        SettingsStore store = Open();

        Assert.Equal(12, store.GetInt("level"));
        Assert.Equal("Gold", store.GetString("SelectedSkinKey"));
        Assert.Empty(_log.Recent);
    }

    // By index: the test runner itself would mend lone surrogates passed as data.
    private static readonly string[] LoneSurrogates = ["\uD800", "tail \uDBFF", "\uDC00 head", "\uDE00\uD83D"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TextNoFileCouldHoldIsRefusedAndTheStoreGoesOn(int which)
    {
        // The four texts are a high surrogate alone, one at the end, a low one at the start and a
        // pair in the wrong order. None of them can be encoded as UTF-8.
        string broken = LoneSurrogates[which];
        SettingsStore store = Open();
        store.SetInt("level", 1);

        // The text is refused both as a value and as a key, and before anything is stored: "key"
        // stays absent and the next save works.
        Assert.Throws<ArgumentException>(() => store.SetString("key", broken));
        Assert.Throws<ArgumentException>(() => store.SetInt(broken, 1));

        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level"));
        Assert.False(store.HasKey("key"));
    }

    [Fact]
    public void InMemoryStoreWorksWithoutAnyFile()
    {
        SettingsStore store = SettingsStore.InMemory();
        store.SetInt("level", 3);
        store.SetString("SelectedSkinKey", "x");
        store.DeleteKey("level");

        // A null FilePath marks a store without a file. Tests that use FilePath! open their store
        // on a folder, where the path is set.
        Assert.Null(store.FilePath);
        Assert.False(store.HasKey("level"));
        Assert.Equal("x", store.GetString("SelectedSkinKey"));
    }
}
