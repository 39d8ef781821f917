/*
 * Puts unusable content or an obstacle where the settings file belongs, then checks what the store
 * keeps, what it logs and what is left in the folder. A file with nothing usable is moved aside,
 * while one with some good entries is copied aside and rewritten with those. Where saving is
 * impossible the store goes on from memory, and the next save that works writes the whole state.
 * Each test has one log for all the stores it opens, so counting its lines shows that a problem is
 * reported once and not at every call.
 */
using System.Text;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Tests.Diagnostics;

namespace Slingsong.Engine.Tests.Storage;

public sealed class SettingsStoreFailureTests : IDisposable
{
    /// <summary>
    /// Matches the time given to _clock, from year to second. A change to one needs the same change
    /// to the other.
    /// </summary>
    private const string AsideName = "settings.json.corrupt-20260314-130509";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new(console: TextWriter.Null);
    private readonly FixedClock _clock = new(new DateTime(2026, 3, 14, 13, 5, 9));

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => _folder.File(DataFolder.SettingsFileName);

    /// <summary>
    /// Builds a separate store on the same folder, clock and log, so a second call acts as a
    /// restart and adds its log lines to those of the first.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(_folder.Path, _log, _clock);

    /// <summary>
    /// Each row holds a label, the bytes of the file and a fragment that the warning must contain.
    /// No row yields an entry, not even the cut-off one, where "level": 7 is complete before the
    /// break. In the bad UTF-8 row, 0xC3 opens a two-byte sequence that 0x28 cannot finish. The
    /// UTF-16 row asks only for "not valid", which fits both the JSON and the UTF-8 wording.
    /// </summary>
    public static TheoryData<string, byte[], string> UnusableFiles => new()
    {
        { "garbage", "level=7"u8.ToArray(), "not valid JSON" },
        { "cut off", "{\"level\": 7, \"reco"u8.ToArray(), "not valid JSON" },
        { "empty", [], "empty" },
        { "blank", " \n\t "u8.ToArray(), "empty" },
        { "array", "[1, 2, 3]"u8.ToArray(), "top level is an array" },
        { "number", "7"u8.ToArray(), "top level is the number 7" },
        { "string", "\"level\""u8.ToArray(), "top level is a string" },
        { "null", "null"u8.ToArray(), "top level is null" },
        { "bad UTF-8", [.. "{\"SelectedSkinKey\": \""u8, 0xC3, 0x28, .. "\"}"u8], "not valid UTF-8" },
        { "UTF-16", Encoding.Unicode.GetBytes("{\"level\": 7}"), "not valid" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void UnusableFileIsMovedAsideIntactAndTheStoreStartsFresh(string name, byte[] bytes, string problem)
    {
        // The label only names the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        File.WriteAllBytes(SettingsPath, bytes);

        SettingsStore store = Open();

        Assert.False(store.HasKey("level"));
        // The caller's default of 1 must come back, not the 7 that several rows contain.
        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(AsideName)));
        LogLine line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(SettingsPath, line.Message);
        Assert.Contains(problem, line.Message);
        Assert.Contains(AsideName, line.Message);

        // Saving creates a new settings file. The Open after it finds that file clean, so it makes
        // no second copy and adds no second warning.
        store.SetInt("level", 2);
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(AsideName)));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void EachSetAsideFileGetsItsOwnName()
    {
        // The clock stands still, so all three copies want the same name: the first gets it and
        // the others take -2 and -3. Each broken file is moved and nothing is saved, so no
        // settings file remains at the end.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(SettingsPath, "broken " + i);
            Open();
        }

        Assert.Equal(
            [AsideName, AsideName + "-2", AsideName + "-3"],
            _folder.Names());
        // The loop counts from 0, so the third file is "broken 2"; the suffixes follow the order
        // in which files were set aside.
        Assert.Equal("broken 2", File.ReadAllText(_folder.File(AsideName + "-3")));
    }

    [Fact]
    public void BadEntriesAreSkippedTheRestKeptAndTheOriginalSavedAside()
    {
        const string original = """
            {
              "level": 7,
              "list": [1, 2],
              "nested": {"a": 1},
              "half": 1.5,
              "huge": 3000000000,
              "flag": true,
              "nothing": null,
              "SelectedSkinKey": "Gold",
              "record": 10,
              "record": "twelve",
              "broken\uDC00": 1,
              "lone": "\uD800"
            }
            """;
        byte[] bytes = Encoding.UTF8.GetBytes(original);
        File.WriteAllBytes(SettingsPath, bytes);

        SettingsStore store = Open();

        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal("Gold", store.GetString("SelectedSkinKey"));
        // The later of two equal names wins, even though it turns an integer into a string. The
        // repeat still counts as one of the nine.
        Assert.Equal("twelve", store.GetString("record"));
        foreach (string bad in new[] { "list", "nested", "half", "huge", "flag", "nothing", "lone" })
            Assert.False(store.HasKey(bad), bad);

        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(AsideName)));
        LogLine line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(SettingsPath, line.Message);
        Assert.Contains("9 unusable entries", line.Message);
        foreach (string named in new[] { "\"list\" is an array", "\"nested\" is an object", "\"half\" is the number 1.5",
                     "\"huge\" is the number 3000000000", "\"flag\" is the boolean true", "\"nothing\" is null",
                     "\"record\" appears more than once", "name is not valid text", "\"lone\" is a string that is not valid text" })
            Assert.Contains(named, line.Message);

        // Rewritten straight away with what was usable, so the next start is clean.
        Assert.Equal(
            "{\n  \"SelectedSkinKey\": \"Gold\",\n  \"level\": 7,\n  \"record\": \"twelve\"\n}\n",
            File.ReadAllText(SettingsPath));
        Open();
        Assert.Single(_log.Recent);
        Assert.Equal([DataFolder.SettingsFileName, AsideName], _folder.Names());
    }

    [Fact]
    public void AnEntryNestedFarDeeperThanTheParserLimitCostsOnlyThatEntry()
    {
        // The brackets balance, so the text is well-formed JSON however deep it goes. "record"
        // stands after both deep entries and is found only if the reader gets past them to their
        // matching ends.
        string deep = new string('[', 100_000) + new string(']', 100_000);
        string original = $"{{\"level\": 7, \"deep\": {deep}, \"deeper\": {{\"a\": {{\"b\": {deep}}}}}, \"record\": 3}}";
        File.WriteAllText(SettingsPath, original);

        SettingsStore store = Open();

        Assert.Equal((7, 3), (store.GetInt("level"), store.GetInt("record")));
        Assert.False(store.HasKey("deep"));
        LogLine line = Assert.Single(_log.Recent);
        Assert.Contains("2 unusable entries (\"deep\" is an array, not an integer or a string; \"deeper\" is an object", line.Message);
        Assert.Equal(original, File.ReadAllText(_folder.File(AsideName)));
    }

    [Fact]
    public void TheLogQuotesOnlyAShortSingleLineOfBadText()
    {
        // Builds 202 unusable entries: a number of 5,000,000 digits, a key of 100 repeated lines
        // and 200 booleans. In the file each break in the key is a backslash and an n, which JSON
        // decodes to a real line break.
        var bad = new StringBuilder("{\"level\": 4, ");
        bad.Append("\"huge\": ").Append('9', 5_000_000).Append(", ");
        bad.Append('"').Append(string.Concat(Enumerable.Repeat("line\\n", 100))).Append("\": true, ");
        for (int i = 0; i < 200; i++) bad.Append($"\"flag{i}\": false, ");
        bad.Append("\"record\": 2}");
        File.WriteAllText(SettingsPath, bad.ToString());

        SettingsStore store = Open();

        Assert.Equal((4, 2), (store.GetInt("level"), store.GetInt("record")));
        string message = Assert.Single(_log.Recent).Message;
        Assert.DoesNotContain('\n', message);
        Assert.True(message.Length < 2000, $"{message.Length} characters: {message[..200]}");
        Assert.Contains("202 unusable entries", message);
        Assert.Contains("\"huge\" is the number 999999999", message);
        // The decoded line breaks are escaped again for the log, which keeps the message on one
        // line.
        Assert.Contains("\"line\\nline\\nline", message);
        // Ten entries are described and the others only counted: 202 - 10 = 192.
        Assert.EndsWith("; and 192 more); skipped them and kept the rest; the original is kept as " + _folder.File(AsideName), message);
    }

    [Fact]
    public void UnwritableFolderLogsOneErrorAndTheStoreKeepsWorkingInMemory()
    {
        // Works as root too: no permission stops root, but nothing can make a folder inside a file.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        string folder = Path.Combine(blocker, "slingsong");

        SettingsStore store = SettingsStore.Open(folder, _log, _clock);
        // All seven changes meet the same blocked folder, yet the log may hold only one error.
        for (int i = 1; i <= 5; i++) store.SetInt("level", i);
        store.SetString("SelectedSkinKey", "Gold");
        store.DeleteKey("SelectedSkinKey");

        Assert.Equal(5, store.GetInt("level"));
        LogLine line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(folder, line.Message);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void SavingResumesWhenTheFolderBecomesWritableAndAFreshFailureIsReportedAgain()
    {
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "x");
        string folder = Path.Combine(blocker, "slingsong");
        SettingsStore store = SettingsStore.Open(folder, _log, _clock);
        store.SetInt("level", 3);
        store.SetInt("record", 50);

        // With the blocker gone the folder can be created. The next save also writes record 50,
        // which was set while saving failed.
        File.Delete(blocker);
        store.SetInt("level", 4);

        Assert.Equal([LogLevel.Error, LogLevel.Info], _log.Recent.Select(l => l.Level));
        SettingsStore reopened = SettingsStore.Open(folder, _log, _clock);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal(50, reopened.GetInt("record"));

        // Now the file's own place is taken by a folder, so the rename over it fails.
        string path = Path.Combine(folder, DataFolder.SettingsFileName);
        File.Delete(path);
        Directory.CreateDirectory(path);
        // A save has succeeded since the first error, so this failure is logged anew; the one for
        // level 6 right after it is not.
        store.SetInt("level", 5);
        store.SetInt("level", 6);

        Assert.Equal([LogLevel.Error, LogLevel.Info, LogLevel.Error], _log.Recent.Select(l => l.Level));
        Assert.Equal(6, store.GetInt("level"));
        // The folder standing in the file's place is the only entry, so the failed saves left no
        // temporary file behind.
        Assert.Equal([DataFolder.SettingsFileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void SameValueIsSavedAgainAfterAFailedSave()
    {
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "x");
        string folder = Path.Combine(blocker, "slingsong");
        SettingsStore store = SettingsStore.Open(folder, _log, _clock);
        store.SetInt("level", 8);

        File.Delete(blocker);
        // Memory already holds 8, but the file does not. A setter that skipped equal values by
        // looking at memory alone would never write it.
        store.SetInt("level", 8);

        Assert.Equal(8, SettingsStore.Open(folder, _log, _clock).GetInt("level"));
    }

    [Fact]
    public void FileThatCanBeNeitherReadNorSetAsideIsLeftAloneAndTheStoreRunsInMemory()
    {
        // A folder where the file should be: reading fails and a file move cannot take it.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "keep.txt"), "precious");

        SettingsStore store = Open();
        // The original could not be set aside, so nothing may be written in its place and both
        // changes stay in memory.
        store.SetInt("level", 9);
        store.SetInt("level", 10);

        Assert.Equal(10, store.GetInt("level"));
        // One error covers the failed start and both later changes.
        LogLine line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(SettingsPath, line.Message);
        Assert.Equal("precious", File.ReadAllText(Path.Combine(SettingsPath, "keep.txt")));
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
    }
}
