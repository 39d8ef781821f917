using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slingsong.Desktop;

/// <summary>
/// Keeps the sound library's own chatter off the console. OpenAL Soft reads
/// ALSOFT_LOGLEVEL and ALSOFT_LOGFILE from the process environment when it
/// loads; unless the player set them, its warnings go to "openal.log" beside
/// the game's log. Its ALSA backend also lets libasound print its errors
/// straight to the console (eight lines on a machine without a sound card);
/// those are dropped, unless the player asked for the library's log by setting
/// ALSOFT_LOGLEVEL. The game's own warning about a missing device stays.
/// Must run before the first sound call loads OpenAL.
/// </summary>
internal static partial class SoundLibraryLog
{
    public const string LevelVariable = "ALSOFT_LOGLEVEL";
    public const string FileVariable = "ALSOFT_LOGFILE";
    public const string FileName = "openal.log";

    /// <summary>OpenAL Soft's level for errors and warnings, without its information lines.</summary>
    public const string WarningLevel = "2";

    /// <summary>Where OpenAL Soft's lines go after <see cref="KeepOffConsole"/>; null when the console keeps them.</summary>
    public static string? LogFile { get; private set; }

    /// <summary>What to set for the process, from the environment as the player left it: never a variable already set.</summary>
    public static IReadOnlyList<(string Name, string Value)> Settings(Func<string, string?> environment, string? logFolder)
    {
        var settings = new List<(string, string)>();
        if (string.IsNullOrEmpty(environment(LevelVariable))) settings.Add((LevelVariable, logFolder is null ? "0" : WarningLevel));
        if (logFolder is not null && string.IsNullOrEmpty(environment(FileVariable))) settings.Add((FileVariable, Path.Combine(logFolder, FileName)));
        return settings;
    }

    /// <summary>Whether libasound's own lines are dropped: yes, unless the player asked for the library's log.</summary>
    public static bool QuietsAlsa(Func<string, string?> environment) => string.IsNullOrEmpty(environment(LevelVariable));

    /// <param name="logFolder">The folder of the game's log. When there is none yet (the very first start,
    /// or a tool run), the library's lines are silenced rather than left for the console.</param>
    public static void KeepOffConsole(string? logFolder)
    {
        // Only Unix builds load OpenAL Soft with the C library's environment; Windows keeps its own.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        if (logFolder is not null && !Directory.Exists(logFolder)) logFolder = null;
        var quietAlsa = QuietsAlsa(Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (name, value) in Settings(Environment.GetEnvironmentVariable, logFolder))
            {
                // .NET's own environment is a copy that native libraries never see: set the C library's.
                if (setenv(name, value, 0) == 0) Environment.SetEnvironmentVariable(name, value);
            }
            LogFile = Environment.GetEnvironmentVariable(FileVariable);
            if (quietAlsa) QuietAlsa();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the console keeps the library's lines, nothing else changes.
        }
    }

    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: OpenAL Soft opens the same copy later, with this handler in place.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&DropAlsaLine);
    }

    /// <summary>libasound's error handler; its variable arguments after the format go unread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaLine(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
