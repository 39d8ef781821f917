/*
 * Checks ColorsSTO, a theme of three hex strings that are parsed into sky bottom, sky top and
 * platform colour, and the loading of themes from a JSON file. The first tests cover the parsing,
 * both on construction and again through OnEnable. The others load the shipped file and hold it to
 * a contrast rule, or load broken and missing files, which must log one line and yield the
 * built-in theme alone.
 */
using Slingsong.Engine;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

public sealed class ColorsSTOTests
{
    [Theory]
    [InlineData("FFF", 1f, 1f, 1f, 1f)]
    [InlineData("F008", 1f, 0f, 0f, 0x88 / 255f)]
    [InlineData("3366CC", 0x33 / 255f, 0x66 / 255f, 0xCC / 255f, 1f)]
    [InlineData("3366CC80", 0x33 / 255f, 0x66 / 255f, 0xCC / 255f, 0x80 / 255f)]
    [InlineData("a1b2c3", 0xA1 / 255f, 0xB2 / 255f, 0xC3 / 255f, 1f)]
    public void Every_css_hex_form_parses_and_only_the_long_forms_carry_their_own_alpha(string digits, float r, float g, float b, float a)
    {
        var theme = new ColorsSTO("t", digits, digits, digits);
        var expected = new Color(r, g, b, a);
        Assert.Equal(expected, theme.skyBottom);
        Assert.Equal(expected, theme.skyTop);
        Assert.Equal(expected, theme.simpPlatform);
    }

    [Fact]
    public void The_three_strings_go_to_bottom_top_and_platform()
    {
        var theme = new ColorsSTO("t", "FF0000", "00FF00", "0000FF");
        Assert.Equal(new Color(1f, 0f, 0f), theme.skyBottom);
        Assert.Equal(new Color(0f, 1f, 0f), theme.skyTop);
        Assert.Equal(new Color(0f, 0f, 1f), theme.simpPlatform);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("GG0000")]
    [InlineData("#FF0000")]
    [InlineData(" FF0000")]
    [InlineData("FF00001234")]
    public void A_string_that_does_not_parse_leaves_its_colour_alone(string digits)
    {
        var theme = new ColorsSTO("t", "102030", "405060", "708090");
        theme.c3 = digits;
        // Parses the strings again. c3 has just been changed, so if it does not parse, the
        // platform colour must keep its value from construction.
        theme.OnEnable();
        Assert.Equal(Color.FromHex("#708090"), theme.simpPlatform);
        Assert.Equal(Color.FromHex("#102030"), theme.skyBottom);
    }

    [Fact]
    public void The_shipped_themes_load_and_every_platform_colour_stands_out_from_its_whole_sky()
    {
        using var f = new GameFixture();
        var themes = ColorsSTO.Load(ColorsSTO.DefaultFile, f.Log);
        Assert.Empty(f.ErrorsAndWarnings);
        Assert.True(themes.Length >= 5, $"only {themes.Length} themes");
        // Compares the three strings together: themes may share one colour, but not all three.
        Assert.Equal(themes.Length, themes.Select(t => (t.c1, t.c2, t.c3)).Distinct().Count());
        foreach (var t in themes)
        {
            // The sky is a straight blend from bottom to top; check the platform against all of it.
            var worst = Enumerable.Range(0, 21).Min(i => Contrast(t.simpPlatform, Color.Lerp(t.skyBottom, t.skyTop, i / 20f)));
            Assert.True(worst >= 3f, $"theme \"{t.name}\": platforms reach a contrast of only {worst:0.00} against the sky");
            // Contrast ignores alpha, so its result holds only for an opaque platform.
            Assert.Equal(1f, t.simpPlatform.A);
        }
    }

    /// <summary>
    /// Each row pairs a file's text with what the log line must name: a line for text that breaks
    /// off, otherwise the field that is missing, malformed, of the wrong type, unknown or empty.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"themes\": [ { \"c1\": \"E0604F\", \"c2\": \"2E2A6B\" ", "line" },
        { "{ \"themes\": [ { \"c1\": \"E0604F\", \"c2\": \"2E2A6B\" } ] }", "themes[0].c3" },
        { "{ \"themes\": [ { \"c1\": \"#E0604F\", \"c2\": \"2E2A6B\", \"c3\": \"FFF\" } ] }", "themes[0].c1" },
        { "{ \"themes\": [ { \"c1\": \"E0604F\", \"c2\": \"2E2A6\", \"c3\": \"FFF\" } ] }", "themes[0].c2" },
        { "{ \"themes\": [ { \"c1\": \"E0604F\", \"c2\": \"2E2A6B\", \"c3\": 7 } ] }", "themes[0].c3" },
        { "{ \"themes\": [ { \"c1\": \"E0604F\", \"c2\": \"2E2A6B\", \"c3\": \"FFF\", \"c4\": \"000\" } ] }", "themes[0].c4" },
        { "{ \"themes\": [] }", "themes" },
        { "{ \"colours\": [] }", "colours" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_themes_file_is_one_log_line_naming_file_and_field_and_the_built_in_theme_is_used(string json, string where)
    {
        using var f = new GameFixture();
        using var folder = new TempFile(json);
        var themes = ColorsSTO.Load(folder.Path, f.Log);

        // One line only, even though loading also falls back to the built-in theme.
        var line = Assert.Single(f.ErrorsAndWarnings);
        Assert.Contains(ColorsSTO.DataFileName, line);
        Assert.Contains(where, line);
        var only = Assert.Single(themes);
        Assert.Equal(ColorsSTO.BuiltIn().simpPlatform, only.simpPlatform);
    }

    [Fact]
    public void A_missing_themes_file_is_one_log_line_too()
    {
        using var f = new GameFixture();
        var themes = ColorsSTO.Load("/nowhere/themes.json", f.Log);
        Assert.Contains(ColorsSTO.DataFileName, Assert.Single(f.ErrorsAndWarnings));
        Assert.Single(themes);
    }

    /// <summary>The contrast ratio of two colours as web accessibility measures it, 1 to 21.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Turns a stored channel value into linear light, which the weighted sum below needs.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        var la = Luminance(a);
        var lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives 1.05 / 0.05 = 21, equal colours give 1.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private sealed class TempFile : IDisposable
    {
        public TempFile(string text)
        {
            // System.IO.Path is written out because the property Path hides the short name in this
            // class. The Guid keeps tests that run at the same time from sharing a file.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"themes-{Guid.NewGuid():N}.json");
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
