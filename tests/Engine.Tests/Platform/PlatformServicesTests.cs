/*
 * Exercises the platform helpers: opening web addresses, the analytics file, version info, frame
 * pacing and locale parsing. The address opener and the locale reader take delegates, so the tests
 * record or supply what would otherwise touch the operating system. Analytics writes to a real
 * temporary folder, removed in a finally block. Log messages are read back through Recent from a
 * log whose writer discards its text.
 */
using System.Diagnostics;
using System.Reflection;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Platform;

namespace Slingsong.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    private static Log QuietLog() => new(null, TextWriter.Null);

    /// <summary>
    /// An https scheme alone is not enough: a raw space or newline inside the address gets it
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy-policy/", true)]
    [InlineData("https://play.google.com/store/apps/details?id=a.b", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("market://details?id=a.b", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nrm", false)]
    [InlineData("", false)]
    [InlineData("/tos/", false)]
    public void Only_absolute_https_addresses_are_opened(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var log = QuietLog();
        // The delegate takes the place of the process start. Its true becomes Open's result for an
        // accepted address, and an empty list shows that a refused one never got this far.
        var opener = new AddressOpener(log, info =>
        {
            started.Add(info);
            return true;
        });
        Assert.Equal(opened, opener.Open(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Message.StartsWith("refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_and_a_failed_start_is_said()
    {
        var log = QuietLog();
        ProcessStartInfo? seen = null;
        var opener = new AddressOpener(log, info =>
        {
            seen = info;
            return false;
        });
        Assert.False(opener.Open("https://example.com/?a=1&b=$(x)"));
        Assert.NotNull(seen);
        // The exact argument list is checked only off Windows. There the address must be one
        // entry, started without a shell, so & and $(x) reach the program as plain characters.
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(["https://example.com/?a=1&b=$(x)"], seen.ArgumentList);
        }
        Assert.Contains(log.Recent, l => l.Message.StartsWith("could not open", StringComparison.Ordinal));
    }

    [Fact]
    public void Analytics_says_once_that_it_started_and_writes_each_event_as_a_line()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-analytics").FullName;
        try
        {
            var log = QuietLog();
            var analytics = new Analytics(log, folder);
            // Sent before Initialize, so it must leave no line; the count of two below covers only
            // the events that follow.
            analytics.Event("dropped");
            analytics.Initialize();
            // A second Initialize must not log the start again, which Assert.Single checks below.
            analytics.Initialize();
            analytics.Event("level_won", ("level", 7), ("record", 1234));
            analytics.Event("settings");

            Assert.Single(log.Recent, l => l.Message.StartsWith("analytics started", StringComparison.Ordinal));
            var lines = File.ReadAllLines(Path.Combine(folder, Analytics.FileName));
            Assert.Equal(2, lines.Length);
            using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("level_won", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(7, first.RootElement.GetProperty("level").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The limit itself is still allowed: a file of exactly RotateBytes stays, and one byte more
    /// moves it to the .old name.
    /// </summary>
    [Theory]
    [InlineData(Analytics.RotateBytes + 1, true)]
    [InlineData(Analytics.RotateBytes, false)]
    public void Analytics_moves_a_file_grown_past_its_limit_aside_as_it_starts(long size, bool movedAside)
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-analytics").FullName;
        try
        {
            var path = Path.Combine(folder, Analytics.FileName);
            // SetLength gives the file its size without writing content, and the using statement
            // closes it before Initialize needs it.
            using (var grown = File.Create(path)) grown.SetLength(size);
            // An .old file is already there, so a move has to replace it. Without a move it keeps
            // its 6 bytes.
            File.WriteAllText(path + ".old", "older\n");
            var analytics = new Analytics(QuietLog(), folder);
            analytics.Initialize();
            analytics.Event("level_won");

            Assert.Equal(movedAside ? size : "older\n".Length, new FileInfo(path + ".old").Length);
            // After a move the file starts afresh and its whole length is new; otherwise the event
            // was appended, so the earlier size is taken off.
            var events = new FileInfo(path).Length - (movedAside ? 0 : size);
            Assert.InRange(events, 20, 200); // the one new line
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_version_is_the_builds_without_the_commit_suffix()
    {
        var info = AppInfo.From(typeof(AppInfo).Assembly, "games.example");
        var built = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // A version such as 1.2.0+abc gives 1.2.0, and one without a plus comes through Split
        // whole.
        Assert.Equal(built.Split('+')[0], info.Version);
        Assert.DoesNotContain('+', info.Version);
        Assert.Equal("games.example", info.PackageId);
    }

    /// <summary>
    /// A target of -1 follows the display, and a display rate of 0 then falls back to 60. A set
    /// target of 30 wins over a 144 Hz display.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 60)]
    [InlineData(-1, 144, 144)]
    [InlineData(30, 144, 30)]
    public void Frame_pacing_holds_to_the_target_or_the_displays_rate(int target, int display, int expected)
    {
        var pacing = new FramePacing { TargetFrameRate = target };
        Assert.Equal(expected, pacing.EffectiveRate(display));
    }
}

public sealed class DeviceLocaleTests
{
    /// <summary>
    /// The codeset after the dot and the modifier after the @ are dropped. C, POSIX and text that
    /// is no locale fall back to en without a region, and then the combined form is the language
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr", "FR", "fr_FR")]
    [InlineData("pt_BR", "pt", "BR", "pt_BR")]
    [InlineData("sr_RS@latin", "sr", "RS", "sr_RS")]
    [InlineData("de", "de", null, "de")]
    [InlineData("C", "en", null, "en")]
    [InlineData("C.UTF-8", "en", null, "en")]
    [InlineData("POSIX", "en", null, "en")]
    [InlineData("../../etc", "en", null, "en")]
    public void A_posix_locale_gives_the_language_and_region(string posix, string language, string? region, string withRegion)
    {
        var locale = DeviceLocale.Parse(posix);
        Assert.Equal((language, region, withRegion), (locale.Language, locale.RegionCode, locale.LanguageWithRegion));
    }

    [Fact]
    public void The_region_has_its_english_name()
    {
        Assert.Equal("Germany", DeviceLocale.Parse("de_DE.UTF-8").RegionName);
        Assert.Equal("", DeviceLocale.Parse("C").RegionName);
    }

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG; with none of them set the language is
    /// en.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "ja")]
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, null, "en")]
    public void The_environment_is_read_as_the_c_library_reads_it(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLocale.FromEnvironment(n => env.GetValueOrDefault(n)).Language);
    }
}
