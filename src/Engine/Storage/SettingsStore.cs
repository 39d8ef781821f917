using System.Buffers;
using System.Globalization;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Storage;

/// <summary>
/// The game's persistent settings: integers and strings under case-sensitive keys,
/// kept in <see cref="DataFolder.SettingsFileName"/> in the data folder.
/// </summary>
/// <remarks>
/// Reads come from memory, filled once at open. Every change is on the disk before the
/// call returns, so a game that is killed loses nothing it was told was saved. A file
/// that cannot be used is set aside, never overwritten; a folder that cannot be written
/// leaves the store working in memory.
/// </remarks>
public sealed class SettingsStore
{
    private const string TempSuffix = ".tmp";
    private const string AsideMarker = ".corrupt-";

    private readonly object _gate = new();
    private readonly SortedDictionary<string, SettingValue> _values = SettingsFile.NewMap();
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly string? _folder;
    private readonly Log? _log;

    // False for an in-memory store, and for a file on disk that could be neither read nor set aside.
    private bool _persistent;

    // Set after a failed save, so a folder that stays unwritable is reported once, not on every change.
    private bool _saveFailing;

    private SettingsStore(string? folder, Log? log)
    {
        _folder = folder;
        _log = log;
        _persistent = folder is not null;
        FilePath = folder is null ? null : Path.Combine(folder, DataFolder.SettingsFileName);
    }

    /// <summary>The settings file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>A store that never touches the disk, for tests and tools.</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>Loads the settings in <paramref name="folder"/>, creating the folder if needed.</summary>
    public static SettingsStore Open(string folder, Log log) => Open(folder, log, TimeProvider.System);

    /// <param name="clock">Local wall-clock time that names a set-aside file.</param>
    internal static SettingsStore Open(string folder, Log log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(Path.GetFullPath(folder), log);
        store.Load(clock);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out SettingValue value) && !value.IsText ? value.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out SettingValue value) && value.Text is { } text ? text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    /// <exception cref="ArgumentException">The key or value holds a lone surrogate, which no file could store.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(value, nameof(value));
        Set(key, SettingValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    /// <summary>Makes sure every value is on the disk: a change is saved as it is made, so this only
    /// retries a save that failed earlier. Quitting calls it last.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_saveFailing) Save();
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireWellFormed(key, nameof(key));
        lock (_gate)
        {
            // An unchanged value is already on disk, unless the last save failed.
            if (!_saveFailing && _values.TryGetValue(key, out SettingValue old) && old == value) return;
            _values[key] = value;
            Save();
        }
    }

    private void Load(TimeProvider clock)
    {
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(_folder!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            _saveFailing = true;
            _log!.Error($"Settings folder {_folder} cannot be created ({e.Message}); settings are kept in memory until saving works again");
            return;
        }

        // A temp file here is a save that was cut off before its rename; the real file never saw it.
        TryDelete(path + TempSuffix);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            SetAsideUnusable(clock, $"it cannot be read: {e.Message}");
            return;
        }

        SettingsFile.Contents contents = SettingsFile.Parse(bytes);
        if (contents.FileProblem is { } problem)
        {
            SetAsideUnusable(clock, problem);
            return;
        }

        foreach (var (key, value) in contents.Values) _values[key] = value;
        if (contents.EntryProblems.Count > 0) SetAsidePartlyUsable(clock, contents.EntryProblems);
    }

    private void SetAsideUnusable(TimeProvider clock, string problem)
    {
        string path = FilePath!;
        string aside = AsidePath(clock);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            KeepOffDisk(problem, e);
            return;
        }
        _log!.Warning($"Settings file {path} is unusable ({problem}); moved it to {aside} and started from defaults");
    }

    private void SetAsidePartlyUsable(TimeProvider clock, IReadOnlyList<string> problems)
    {
        string path = FilePath!;
        string what = problems.Count == 1 ? "1 unusable entry" : $"{problems.Count} unusable entries";
        string aside = AsidePath(clock);
        try
        {
            File.Copy(path, aside);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            KeepOffDisk($"it has {what}: {string.Join("; ", problems)}", e);
            return;
        }
        _log!.Warning($"Settings file {path} has {what} ({string.Join("; ", problems)}); skipped them and kept the rest; the original is kept as {aside}");
        // Rewritten at once, so the next start does not find the same entries and copy the file again.
        Save();
    }

    private void KeepOffDisk(string problem, Exception failure)
    {
        _persistent = false;
        _log!.Error($"Settings file {FilePath} is unusable ({problem}) and cannot be set aside ({failure.Message}); it is left as it is and settings are kept in memory only for this run");
    }

    private void Save()
    {
        if (!_persistent) return;
        string path = FilePath!;
        string temp = path + TempSuffix;
        _buffer.ResetWrittenCount();
        SettingsFile.Write(_buffer, _values);
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(_buffer.WrittenSpan);
                // To the disk itself, not only the OS cache, before the rename makes it the settings file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(temp);
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log!.Error($"Settings folder {_folder} cannot be written ({e.Message}); settings are kept in memory until saving works again");
            }
            return;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            _log!.Info($"Settings saved to {path} again");
        }
    }

    private string AsidePath(TimeProvider clock)
    {
        string stem = FilePath + AsideMarker + clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Left for the next open to clear; it is never read.
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void RequireWellFormed(string text, string name)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) throw new ArgumentException("Text holds a lone surrogate.", name);
        }
    }
}
