using System.Globalization;

namespace Slingsong.Engine.Platform;

/// <summary>
/// The device's language and region. On Linux they come from the environment
/// as the C library reads it (LC_ALL, then LC_MESSAGES, then LANG, the first
/// that is set), e.g. "pt_BR.UTF-8"; elsewhere from the platform's culture.
/// "C" and "POSIX" mean English with no region.
/// </summary>
public sealed class DeviceLocale
{
    private DeviceLocale(string language, string? regionCode)
    {
        Language = language;
        RegionCode = regionCode;
        RegionName = regionCode is null ? "" : EnglishRegionName(regionCode);
    }

    /// <summary>The language as a short lowercase code: "fr", "pt", "zh".</summary>
    public string Language { get; }

    /// <summary>The two-letter region code in capitals ("BR", "DE"), or null when unknown.</summary>
    public string? RegionCode { get; }

    /// <summary>The region's English name ("Brazil", "Germany"), or empty when unknown.</summary>
    public string RegionName { get; }

    /// <summary>Language and region as language_REGION ("pt_BR"), or the language alone without a region.</summary>
    public string LanguageWithRegion => RegionCode is null ? Language : $"{Language}_{RegionCode}";

    public static DeviceLocale English { get; } = new("en", null);

    /// <summary>This device's locale.</summary>
    public static DeviceLocale Current() =>
        OperatingSystem.IsLinux() ? FromEnvironment(Environment.GetEnvironmentVariable) : FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>From the POSIX locale variables, in the order the C library reads them.</summary>
    public static DeviceLocale FromEnvironment(Func<string, string?> getEnv)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getEnv(name);
            if (!string.IsNullOrEmpty(value)) return Parse(value);
        }
        return English;
    }

    /// <summary>Reads a POSIX locale name: language[_REGION][.charset][@modifier].</summary>
    public static DeviceLocale Parse(string posix)
    {
        var name = posix;
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX" or "") return English;
        var parts = name.Split(['_', '-'], 2);
        var language = parts[0].ToLowerInvariant();
        if (!IsLetters(language, 2, 3)) return English;
        var region = parts.Length > 1 && IsLetters(parts[1], 2, 2) ? parts[1].ToUpperInvariant() : null;
        return new DeviceLocale(language, region);
    }

    public static DeviceLocale FromCulture(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return English;
        var language = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        string? region = null;
        try
        {
            if (!culture.IsNeutralCulture) region = new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException)
        {
            region = null;
        }
        return new DeviceLocale(language, region is { Length: 2 } ? region : null);
    }

    private static string EnglishRegionName(string code)
    {
        try
        {
            return new RegionInfo(code).EnglishName;
        }
        catch (ArgumentException)
        {
            return code;
        }
    }

    private static bool IsLetters(string s, int min, int max) =>
        s.Length >= min && s.Length <= max && s.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z');

    public override string ToString() => RegionCode is null ? Language : $"{LanguageWithRegion} ({RegionName})";
}
