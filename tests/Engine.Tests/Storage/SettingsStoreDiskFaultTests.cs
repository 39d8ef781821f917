/*
 * Runs the store over a FaultyDisk whose Full and ReadOnly switches the tests flip while the store
 * is open. The tests compare the names in the folder, the text of the file, the log and the list
 * of disk operations with what a careful save should leave. Reopening without the disk argument
 * then reads back what really landed in the folder.
 */
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Tests.Diagnostics;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>A full or read-only disk under the store: nothing stored is lost, no empty copy is left, and saving resumes.</summary>
public sealed class SettingsStoreDiskFaultTests : IDisposable
{
    /// <summary>
    /// The digits are the time given to _clock, from year to second, so the two must change
    /// together.
    /// </summary>
    private const string AsideName = "settings.json.corrupt-20260314-130509";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new(console: TextWriter.Null);
    private readonly FixedClock _clock = new(new DateTime(2026, 3, 14, 13, 5, 9));
    private readonly FaultyDisk _disk = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => _folder.File(DataFolder.SettingsFileName);

    private SettingsStore Open() => SettingsStore.Open(_folder.Path, _log, _clock, _disk);

    public static TheoryData<string, string, bool> Faults => new()
    {
        // A partly usable file is copied aside (that needs room); an unusable one is moved (that needs a writable folder).
        { "disk full, partly usable file", """{"level": 5, "bad": [1], "record": 3}""", false },
        { "read-only, partly usable file", """{"level": 5, "bad": [1], "record": 3}""", true },
        { "read-only, unusable file", """{"level": 5, "record": """, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_at_start_keeps_the_file_intact_leaves_no_copy_and_saving_resumes_once_it_clears(string name, string file, bool readOnly)
    {
        _ = name;
        File.WriteAllText(SettingsPath, file);
        _disk.Full = !readOnly;
        _disk.ReadOnly = readOnly;

        // Open meets the fault while setting the damaged file aside. The two changes after it stay
        // in memory, since writing them would overwrite the only copy of the original.
        SettingsStore store = Open();
        store.SetInt("level", 6);
        store.SetInt("diamonds", 40);

        // Nothing written over the original, and no empty or partial copy beside it.
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());
        Assert.Equal(file, File.ReadAllText(SettingsPath));
        // Open and both SetInt calls run under the fault, yet one error is logged: repeated
        // failures stay quiet until a save succeeds.
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Recent).Level);
        Assert.Equal(6, store.GetInt("level"));

        _disk.Full = _disk.ReadOnly = false;
        // Only diamonds changes here, but a save writes the whole state, so level 6 from the
        // failed attempt goes out with it.
        store.SetInt("diamonds", 41);

        Assert.Equal([DataFolder.SettingsFileName, AsideName], _folder.Names());
        Assert.Equal(file, File.ReadAllText(_folder.File(AsideName)));
        Assert.Equal([LogLevel.Error, LogLevel.Info], _log.Recent.Select(l => l.Level));
        Assert.Equal($"Settings saved to {SettingsPath} again; the damaged original is kept as {_folder.File(AsideName)}", _log.Recent[1].Message);
        SettingsStore reopened = SettingsStore.Open(_folder.Path, _log, _clock);
        Assert.Equal((6, 41), (reopened.GetInt("level"), reopened.GetInt("diamonds")));
        // The partly usable file still contributes its record of 3. The file cut off after
        // "record" yields nothing, so the default 0 comes back.
        Assert.Equal(file.Contains("bad") ? 3 : 0, reopened.GetInt("record"));
    }

    [Fact]
    public void A_disk_that_fills_during_play_loses_nothing_and_the_next_change_saves_again()
    {
        SettingsStore store = Open();
        store.SetInt("level", 2);
        _disk.Full = true;
        store.SetInt("level", 3);
        store.SetInt("record", 90);

        // Only the save made before the disk filled is in the file; level 3 and record 90 exist in
        // memory alone.
        Assert.Equal("{\n  \"level\": 2\n}\n", File.ReadAllText(SettingsPath));
        Assert.Equal([DataFolder.SettingsFileName], _folder.Names());

        _disk.Full = false;
        // Setting a third key also writes the two changes that failed, hence 3, 90 and 1 after
        // reopening.
        store.SetInt("dot", 1);

        Assert.Equal([LogLevel.Error, LogLevel.Info], _log.Recent.Select(l => l.Level));
        Assert.Contains("No space left on device", _log.Recent[0].Message);
        Assert.Equal($"Settings saved to {SettingsPath} again", _log.Recent[1].Message);
        SettingsStore reopened = SettingsStore.Open(_folder.Path, _log, _clock);
        Assert.Equal((3, 90, 1), (reopened.GetInt("level"), reopened.GetInt("record"), reopened.GetInt("dot")));
    }

    [Fact]
    public void The_folder_is_synced_after_every_rename()
    {
        File.WriteAllText(SettingsPath, """{"level": 5, "bad": [1]}""");
        SettingsStore store = Open();
        store.SetInt("level", 6);

        // The three groups are the aside copy, the rewrite that Open does with the usable entries,
        // and the save from SetInt. The copy must come first because the rewrite replaces the
        // original. Each group writes a .tmp name and then renames it, so a write that is cut off
        // leaves no partial file under the final name.
        Assert.Equal(
        [
            $"write {AsideName}.tmp", $"move {AsideName}.tmp {AsideName}", "sync folder",
            "write settings.json.tmp", "replace settings.json.tmp settings.json", "sync folder",
            "write settings.json.tmp", "replace settings.json.tmp settings.json", "sync folder",
        ], _disk.Operations);
    }
}
