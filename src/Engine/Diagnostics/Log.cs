using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Slingsong.Engine.Diagnostics;

/// <summary>
/// The engine's log: every line goes to the console's error stream and, when a
/// file is given, to that file, each as "[HH:mm:ss.fff] LEVEL message" in local
/// wall-clock time. The last <see cref="Capacity"/> lines stay in memory so tests
/// and tools can read them back.
/// </summary>
/// <remarks>
/// Thread-safe: the ad SDK's callback thread writes here while the main thread does.
/// A log that cannot write its file keeps going on the console; it never throws at a caller.
/// </remarks>
public sealed class Log : IDisposable
{
    public const int Capacity = 200;

    /// <summary>A log file above this size is renamed to "*.old" on open, so it cannot grow forever.</summary>
    internal const long RotateBytes = 1 << 20;

    private const string TimeFormat = "HH:mm:ss.fff";
    private const int HeadLength = 21; // "[HH:mm:ss.fff] ERROR "

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly TimeProvider _clock;
    private readonly LogLine[] _recent = new LogLine[Capacity];
    private int _recentNext;
    private int _recentCount;
    private StreamWriter? _file;

    /// <param name="filePath">File to append to; null for the console only.</param>
    /// <param name="console">Where every line is echoed; <see cref="Console.Error"/> when null.</param>
    /// <param name="clock">Source of the time stamps (local time); the system clock when null.</param>
    public Log(string? filePath = null, TextWriter? console = null, TimeProvider? clock = null)
    {
        _console = console ?? Console.Error;
        _clock = clock ?? TimeProvider.System;
        FilePath = filePath;
        if (filePath is not null) OpenFile(filePath);
    }

    /// <summary>The file this log was asked to write, whether or not it could be opened.</summary>
    public string? FilePath { get; }

    /// <summary>The last lines logged, oldest first; a copy taken under the lock.</summary>
    public IReadOnlyList<LogLine> Recent
    {
        get
        {
            lock (_gate)
            {
                var lines = new LogLine[_recentCount];
                int start = (_recentNext - _recentCount + Capacity) % Capacity;
                for (int i = 0; i < lines.Length; i++) lines[i] = _recent[(start + i) % Capacity];
                return lines;
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning written the first time this log is given it and never again: for a problem that
    /// every scene load meets anew (a stored value the data no longer has), which the log names
    /// once. Up to <see cref="OnceCapacity"/> different messages are remembered; past that, each is written.
    /// </summary>
    public void WarningOnce(string message) => Once(LogLevel.Warning, message);

    /// <summary>An error written once, as <see cref="WarningOnce"/>: broken data that every engine and scene load
    /// meets again.</summary>
    public void ErrorOnce(string message) => Once(LogLevel.Error, message);

    private void Once(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            if (_once.Contains(message)) return;
            if (_once.Count < OnceCapacity) _once.Add(message);
            Emit(level, message);
        }
    }

    internal const int OnceCapacity = 256;

    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate) Emit(level, message);
    }

    /// <summary>Closes the file. Lines logged afterwards still reach the console and <see cref="Recent"/>.</summary>
    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    /// <summary>Renames a file past <see cref="RotateBytes"/> to "*.old" (replacing the one before), so a file the
    /// game appends to cannot grow forever; throws what the file system throws.</summary>
    internal static void MoveAsideWhenLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".old", overwrite: true);
    }

    private void OpenFile(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            MoveAsideWhenLarge(full);
            // ReadWrite sharing lets a second copy of the game, or a tail -f, open the same file.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"Log file {path} cannot be opened ({e.Message}); logging to the console only");
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the line it held was already reported on the console.
        }
        _file = null;
    }

    private void Emit(LogLevel level, string message)
    {
        _recent[_recentNext] = new LogLine(level, message);
        _recentNext = (_recentNext + 1) % Capacity;
        if (_recentCount < Capacity) _recentCount++;

        // The whole line goes out in one write, so lines from two copies of the game
        // sharing a file, or from the console's other users, never interleave mid-line.
        int length = HeadLength + message.Length + 1;
        char[] line = ArrayPool<char>.Shared.Rent(length);
        try
        {
            Span<char> text = line.AsSpan(0, length);
            int at = FormatHead(text, _clock.GetLocalNow(), level);
            message.CopyTo(text[at..]);
            at += message.Length;
            text[at++] = '\n';
            text = text[..at];

            TryWrite(_console, text, out _);
            if (_file is not null && !TryWrite(_file, text, out Exception? failure))
            {
                // A full disk or a vanished drive: say it once and carry on without the file.
                CloseFile();
                Emit(LogLevel.Warning, $"Log file {FilePath} cannot be written any more ({failure.Message}); logging to the console only");
            }
        }
        finally
        {
            ArrayPool<char>.Shared.Return(line);
        }
    }

    private static bool TryWrite(TextWriter writer, ReadOnlySpan<char> text, [NotNullWhen(false)] out Exception? failure)
    {
        try
        {
            writer.Write(text);
            writer.Flush();
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>Writes "[HH:mm:ss.fff] LEVEL " and returns its length, at most <see cref="HeadLength"/>.</summary>
    private static int FormatHead(Span<char> head, DateTimeOffset now, LogLevel level)
    {
        head[0] = '[';
        now.TryFormat(head[1..], out int written, TimeFormat, CultureInfo.InvariantCulture);
        int at = 1 + written;
        "] ".AsSpan().CopyTo(head[at..]);
        at += 2;
        ReadOnlySpan<char> tag = level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            _ => "ERROR",
        };
        tag.CopyTo(head[at..]);
        at += tag.Length;
        head[at++] = ' ';
        return at;
    }
}
