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
/// call returns, so a game that is killed loses nothing it was told was saved: the new
/// file is flushed, renamed over the old one, and the folder flushed after the rename,
/// so a power cut leaves the old file or the new one, whole. A file that cannot be used
/// is set aside, never overwritten. A folder that cannot be written (a full disk, a
/// read-only mount) leaves the store working in memory, and the next change tries again.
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
    private readonly StoreFiles _files;

    // False for an in-memory store only; a store on disk keeps trying to save.
    private readonly bool _persistent;

    // Set after a failed save, so a folder that stays unwritable is reported once, not on every change.
    private bool _saveFailing;

    // A damaged file that could not be set aside yet. Until it is, nothing is written over it,
    // so what it held is never lost; every save tries again first.
    private PendingAside? _aside;

    // Where the last damaged file went, for the line that says saving works again.
    private string? _setAsideAs;

    /// <param name="Problem">What is wrong, for the log line.</param>
    /// <param name="Copy">The bytes of a partly usable file, copied aside; null for an unusable file, moved aside.</param>
    /// <param name="Stem">The aside name before any "-2", "-3" that keeps it free.</param>
    private sealed record PendingAside(string Problem, byte[]? Copy, string Stem);

    private SettingsStore(string? folder, Log? log, StoreFiles files)
    {
        _folder = folder;
        _log = log;
        _files = files;
        _persistent = folder is not null;
        FilePath = folder is null ? null : Path.Combine(folder, DataFolder.SettingsFileName);
    }

    /// <summary>The settings file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>A store that never touches the disk, for tests and tools.</summary>
    public static SettingsStore InMemory() => new(null, null, StoreFiles.Disk);

    /// <summary>Loads the settings in <paramref name="folder"/>, creating the folder if needed.</summary>
    public static SettingsStore Open(string folder, Log log) => Open(folder, log, TimeProvider.System);

    /// <param name="clock">Local wall-clock time that names a set-aside file.</param>
    internal static SettingsStore Open(string folder, Log log, TimeProvider clock, StoreFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(Path.GetFullPath(folder), log, files ?? StoreFiles.Disk);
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

    /// <summary>
    /// Writes several integers as one change: they reach the disk together, in one save of the file,
    /// so a game killed at any moment has either all of them or none (a purchase and what it buys).
    /// </summary>
    /// <exception cref="ArgumentException">A key holds a lone surrogate; nothing is written.</exception>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, _) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
            RequireWellFormed(key, nameof(values));
        }
        lock (_gate)
        {
            var changed = false;
            foreach (var (key, number) in values)
            {
                SettingValue value = SettingValue.Of(number);
                if (_values.TryGetValue(key, out SettingValue old) && old == value) continue;
                _values[key] = value;
                changed = true;
            }
            // Unchanged values are already on disk, unless the last save failed.
            if (changed || _saveFailing) Save();
        }
    }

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
            _files.CreateFolder(_folder!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            _saveFailing = true;
            _log!.Error($"Settings folder {_folder} cannot be created ({Why(e)}); settings are kept in memory until saving works again");
            return;
        }

        // A temp file here is a save that was cut off before its rename; the real file never saw it.
        TryDelete(path + TempSuffix);

        byte[] bytes;
        try
        {
            bytes = _files.ReadAll(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            SetAside(new PendingAside($"it cannot be read: {Why(e)}", null, AsideStem(clock)), opening: true);
            return;
        }

        SettingsFile.Contents contents = SettingsFile.Parse(bytes);
        if (contents.FileProblem is { } problem)
        {
            SetAside(new PendingAside(problem, null, AsideStem(clock)), opening: true);
            return;
        }

        foreach (var (key, value) in contents.Values) _values[key] = value;
        if (contents.EntryProblems.Count == 0) return;
        var problems = contents.EntryProblems;
        string what = problems.Count == 1 ? "1 unusable entry" : $"{problems.Count} unusable entries";
        // The copy is written from what was read, so it is whole or not there at all.
        if (SetAside(new PendingAside($"{what} ({SettingsFile.Summary(problems)})", bytes, AsideStem(clock)), opening: true))
        {
            // Rewritten at once, so the next start does not find the same entries and copy the file again.
            Save();
        }
    }

    /// <summary>
    /// Moves an unusable file aside, or writes a partly usable one's copy beside it. When
    /// that fails the store remembers it, saves nothing over the file, and tries again at
    /// the next save: a full disk may have room again by then.
    /// </summary>
    private bool SetAside(PendingAside aside, bool opening)
    {
        string path = FilePath!;
        string name = FreeName(aside.Stem);
        try
        {
            if (aside.Copy is { } copy)
            {
                string temp = name + TempSuffix;
                try
                {
                    _files.WriteDurably(temp, copy);
                    _files.Move(temp, name);
                }
                catch (Exception e) when (IsFileFailure(e))
                {
                    // Never an empty or half copy: a name on disk means the whole of the original.
                    TryDelete(temp);
                    throw;
                }
            }
            else if (_files.Exists(path))
            {
                _files.Move(path, name);
            }
            _files.SyncFolder(_folder!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            _aside = aside;
            if (opening)
            {
                _saveFailing = true;
                _log!.Error(aside.Copy is null
                    ? $"Settings file {path} is unusable ({aside.Problem}) and cannot be set aside ({Why(e)}); it is left as it is and settings are kept in memory until it can be"
                    : $"Settings file {path} has {aside.Problem} and no copy of it can be kept ({Why(e)}); it is left as it is and changes are kept in memory until a copy can be made");
            }
            return false;
        }

        _aside = null;
        _setAsideAs = name;
        if (opening)
        {
            _log!.Warning(aside.Copy is null
                ? $"Settings file {path} is unusable ({aside.Problem}); moved it to {name} and started from defaults"
                : $"Settings file {path} has {aside.Problem}; skipped them and kept the rest; the original is kept as {name}");
        }
        return true;
    }

    private void Save()
    {
        if (!_persistent) return;
        string path = FilePath!;
        string temp = path + TempSuffix;
        var aside = _aside;
        if (aside is not null && !SetAside(aside, opening: false)) return;

        _buffer.ResetWrittenCount();
        SettingsFile.Write(_buffer, _values);
        try
        {
            _files.CreateFolder(_folder!);
            // To the disk itself, not only the OS cache, before the rename makes it the settings file.
            _files.WriteDurably(temp, _buffer.WrittenSpan);
            _files.Replace(temp, path);
            // And the rename itself to the disk, or a power cut may bring back the file before it.
            _files.SyncFolder(_folder!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(temp);
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log!.Error($"Settings folder {_folder} cannot be written ({Why(e)}); settings are kept in memory until saving works again");
            }
            return;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            var kept = aside is null ? "" : $"; the damaged original is kept as {_setAsideAs}";
            _log!.Info($"Settings saved to {path} again{kept}");
        }
    }

    private string AsideStem(TimeProvider clock) =>
        FilePath + AsideMarker + clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private string FreeName(string stem)
    {
        string candidate = stem;
        for (int n = 2; _files.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Left for the next open to clear; it is never read.
        }
    }

    private static string Why(Exception e) => Excerpt.Of(e.Message, 200);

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
