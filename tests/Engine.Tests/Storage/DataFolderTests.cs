/*
 * Checks where DataFolder puts the game's data and cache for a given command line, environment and
 * operating system. Resolve tries the option, then the game's own variable, then the system's
 * default place; Cache does the same without an option. Most tests pass in the variable lookup and
 * the system, so the rules for Linux, Windows and macOS are checked on whichever machine runs
 * them.
 */
using Slingsong.Engine.Storage;
using static Slingsong.Engine.Storage.DataFolder;

namespace Slingsong.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Sets a candidate for each step at once, so a "*" case shows which one wins, not merely which
    /// one is present.
    /// </summary>
    private static readonly Dictionary<string, string> Everything = new()
    {
        ["SLINGSONG_DATA_DIR"] = "/env/dir",
        ["XDG_DATA_HOME"] = "/xdg",
        ["HOME"] = "/home/ada",
        ["APPDATA"] = @"C:\Users\Ada\AppData\Roaming",
    };

    /// <summary>
    /// The expected separators belong to the system named in the case, not to the one running the
    /// test, so the Windows rows want backslashes on Linux too.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> Cases => new()
    {
        // label, args, environment ("NAME=value;..." and nothing else, or "*" for everything above), OS, expected
        { "option beats env", ["--data-dir", "/opt/dir"], "*", "Linux", "/opt/dir" },
        { "option with equals", ["--fullscreen", "--data-dir=/opt/eq"], "*", "Linux", "/opt/eq" },
        { "last option wins", ["--data-dir", "/one", "--data-dir=/two"], "*", "Linux", "/two" },
        { "option beats env on Windows", ["--data-dir", "/opt/dir"], "*", "Windows", "/opt/dir" },
        { "empty option falls through", ["--data-dir", ""], "*", "Linux", "/env/dir" },
        { "option without value falls through", ["--data-dir"], "*", "Linux", "/env/dir" },
        { "env beats OS default", [], "*", "MacOS", "/env/dir" },
        { "unrelated args ignored", ["/not/an/option", "--data-dirx", "/nope"], "*", "Linux", "/env/dir" },
        { "empty env falls through", [], "SLINGSONG_DATA_DIR=;XDG_DATA_HOME=/xdg", "Linux", "/xdg/slingsong" },
        { "Linux XDG", [], "XDG_DATA_HOME=/xdg;HOME=/home/ada", "Linux", "/xdg/slingsong" },
        { "Linux XDG trailing slash", [], "XDG_DATA_HOME=/xdg/", "Linux", "/xdg/slingsong" },
        { "Linux relative XDG ignored", [], "XDG_DATA_HOME=rel/xdg;HOME=/home/ada", "Linux", "/home/ada/.local/share/slingsong" },
        { "Linux home", [], "HOME=/home/ada", "Linux", "/home/ada/.local/share/slingsong" },
        { "Windows APPDATA", [], "APPDATA=C:\\Users\\Ada\\AppData\\Roaming;HOME=/home/ada", "Windows", @"C:\Users\Ada\AppData\Roaming\Slingsong" },
        { "macOS home", [], "HOME=/Users/ada;XDG_DATA_HOME=/xdg", "MacOS", "/Users/ada/Library/Application Support/Slingsong" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInOrderOptionThenEnvironmentThenOsDefault(string label, string[] args, string environment, string os, string expected)
    {
        // The label only tells the cases apart in the test results; the discard marks it as used.
        _ = label;
        // Splitting at the first '=' only keeps any later one in the value. "SLINGSONG_DATA_DIR="
        // yields an empty string and not a missing entry, which is what the fall-through case
        // needs.
        Dictionary<string, string> env = environment == "*"
            ? Everything
            : environment.Split(';').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        // An unlisted variable comes back as null, as an unset one would, and the real environment
        // is not consulted.
        Assert.Equal(expected, Resolve(args, name => env.GetValueOrDefault(name), Enum.Parse<HostOs>(os)));
    }

    public static TheoryData<string, string, string, string?> CacheCases => new()
    {
        // label, environment ("NAME=value;..."), OS, expected
        { "env beats OS default", "SLINGSONG_CACHE_DIR=/env/cache;XDG_CACHE_HOME=/xdg-cache;HOME=/home/ada", "Linux", "/env/cache" },
        { "empty env falls through", "SLINGSONG_CACHE_DIR=;XDG_CACHE_HOME=/xdg-cache", "Linux", "/xdg-cache/slingsong" },
        { "Linux relative XDG ignored", "XDG_CACHE_HOME=rel;HOME=/home/ada", "Linux", "/home/ada/.cache/slingsong" },
        { "Linux home", "HOME=/home/ada", "Linux", "/home/ada/.cache/slingsong" },
        { "the data folder's variable is not the cache's", "SLINGSONG_DATA_DIR=/env/dir;HOME=/home/ada", "Linux", "/home/ada/.cache/slingsong" },
        { "Windows LOCALAPPDATA", "LOCALAPPDATA=C:\\Users\\Ada\\AppData\\Local;APPDATA=C:\\Roaming", "Windows", @"C:\Users\Ada\AppData\Local\Slingsong\Cache" },
        { "macOS home", "HOME=/Users/ada;XDG_CACHE_HOME=/xdg-cache", "MacOS", "/Users/ada/Library/Caches/Slingsong" },
    };

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void CacheFolderComesFromItsVariableThenTheOsCachePlace(string label, string environment, string os, string? expected)
    {
        _ = label;
        var env = environment.Split(';').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        Assert.Equal(expected, Cache(name => env.GetValueOrDefault(name), Enum.Parse<HostOs>(os)));
    }

    /// <summary>
    /// A relative option is joined to the current directory, whereas a relative XDG_DATA_HOME is
    /// ignored.
    /// </summary>
    [Fact]
    public void RelativeOptionIsMadeAbsolute()
    {
        string resolved = Resolve(["--data-dir", "saves"], _ => null);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }

    /// <summary>
    /// This overload takes no system, so the expectation follows the machine running the test. The
    /// lookup answers both HOME and APPDATA to give each platform the variable it needs.
    /// </summary>
    [Fact]
    public void PublicOverloadUsesThisMachinesDefault()
    {
        string resolved = Resolve([], name => name == "HOME" ? "/home/ada" : name == "APPDATA" ? @"C:\AppData" : null);

        string expected = OperatingSystem.IsWindows() ? @"C:\AppData\Slingsong"
            : OperatingSystem.IsMacOS() ? "/home/ada/Library/Application Support/Slingsong"
            : "/home/ada/.local/share/slingsong";
        Assert.Equal(expected, resolved);
    }

    /// <summary>
    /// The names are spelled out as literals so that changing either constant fails here.
    /// </summary>
    [Fact]
    public void FileNamesAreTheGamesOwn()
    {
        Assert.Equal("settings.json", SettingsFileName);
        Assert.Equal("slingsong.log", LogFileName);
    }
}
