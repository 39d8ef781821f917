using System.Runtime.InteropServices;

namespace Slingsong.Engine.Storage;

/// <summary>Where the game keeps its per-user files (settings and log).</summary>
public static class DataFolder
{
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "slingsong.log";

    /// <summary>Command-line option naming the folder: "--data-dir DIR" or "--data-dir=DIR".</summary>
    public const string Option = "--data-dir";

    public const string EnvironmentVariable = "SLINGSONG_DATA_DIR";

    /// <summary>Names the folder for files the game can make again (<see cref="Cache"/>).</summary>
    public const string CacheEnvironmentVariable = "SLINGSONG_CACHE_DIR";

    internal enum HostOs
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// The data folder: the command-line option wins (its last use, if given twice),
    /// then <see cref="EnvironmentVariable"/>, then the operating system's usual place
    /// for per-user application data. Empty values count as not given.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv) =>
        Resolve(args, getEnv, CurrentOs());

    internal static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv, HostOs os)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnv);
        string? chosen = FromArgs(args) ?? NonEmpty(getEnv(EnvironmentVariable));
        // Made absolute now, so log lines name the real folder even if the working directory changes.
        return chosen is not null ? Path.GetFullPath(chosen) : OsDefault(getEnv, os);
    }

    /// <summary>
    /// The folder for what the game makes for itself and can make again (painted art): <see cref="CacheEnvironmentVariable"/>,
    /// then the operating system's usual place for per-user caches; null for a user with no home, who then goes without.
    /// </summary>
    public static string? Cache(Func<string, string?> getEnv) => Cache(getEnv, CurrentOs());

    internal static string? Cache(Func<string, string?> getEnv, HostOs os)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (NonEmpty(getEnv(CacheEnvironmentVariable)) is { } chosen) return Path.GetFullPath(chosen);
        switch (os)
        {
            case HostOs.Windows:
                string? local = NonEmpty(getEnv("LOCALAPPDATA"))
                    ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
                return local is null ? null : Join(local, "Slingsong\\Cache", '\\');
            case HostOs.MacOS:
                return Home(getEnv) is { } macHome ? Join(macHome, "Library/Caches/Slingsong", '/') : null;
            default:
                string? xdg = NonEmpty(getEnv("XDG_CACHE_HOME"));
                if (xdg is not null && xdg.StartsWith('/')) return Join(xdg, "slingsong", '/');
                return Home(getEnv) is { } home ? Join(home, ".cache/slingsong", '/') : null;
        }
    }

    private static string? FromArgs(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == Option)
            {
                if (i + 1 < args.Count) found = NonEmpty(args[++i]) ?? found;
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                found = NonEmpty(arg[(Option.Length + 1)..]) ?? found;
            }
        }
        return found;
    }

    private static string OsDefault(Func<string, string?> getEnv, HostOs os)
    {
        switch (os)
        {
            case HostOs.Windows:
                string? appData = NonEmpty(getEnv("APPDATA"))
                    ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
                return appData is null ? Fallback() : Join(appData, "Slingsong", '\\');
            case HostOs.MacOS:
                string? macHome = Home(getEnv);
                return macHome is null ? Fallback() : Join(macHome, "Library/Application Support/Slingsong", '/');
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = NonEmpty(getEnv("XDG_DATA_HOME"));
                if (xdg is not null && xdg.StartsWith('/')) return Join(xdg, "slingsong", '/');
                string? home = Home(getEnv);
                return home is null ? Fallback() : Join(home, ".local/share/slingsong", '/');
        }
    }

    private static string? Home(Func<string, string?> getEnv) =>
        NonEmpty(getEnv("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    // A user with no home at all (some service accounts): next to the game, which may well be
    // read-only; the settings store then keeps working in memory and says so.
    private static string Fallback() => Path.Combine(AppContext.BaseDirectory, "data");

    private static string Join(string root, string rest, char separator) =>
        root.TrimEnd('/', '\\') + separator + rest;

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static HostOs CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostOs.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostOs.MacOS
        : HostOs.Linux;
}
