using System.Text.Json;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;

namespace Oddments.Barker;

/// <summary>
/// The mediation service's key and this build's three ad units, from
/// data/ads/mediation.json. They are secrets of the build: no message, log line
/// or <see cref="ToString"/> ever shows them, not even when they are wrong.
/// </summary>
public sealed class MediationSettings
{
    public const string DataFileName = "ads/mediation.json";

    /// <summary>Length of the mediation service's key.</summary>
    public const int SdkKeyLength = 86;

    /// <summary>Hexadecimal digits in an ad unit id.</summary>
    public const int AdUnitLength = 16;

    public MediationSettings(string sdkKey, string rewardedAdUnit, string interstitialAdUnit, string bannerAdUnit)
    {
        SdkKey = sdkKey;
        RewardedAdUnit = rewardedAdUnit;
        InterstitialAdUnit = interstitialAdUnit;
        BannerAdUnit = bannerAdUnit;
    }

    public string SdkKey { get; }
    public string RewardedAdUnit { get; }
    public string InterstitialAdUnit { get; }
    public string BannerAdUnit { get; }

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "data", "ads", "mediation.json");

    public override string ToString() => "mediation settings (key and ad units not shown)";

    /// <summary>The settings, or null after one error line naming the file and field.</summary>
    public static MediationSettings? Load(string path, Log log)
    {
        try
        {
            return Parse(DataFile.Load(path, DataFileName));
        }
        catch (DataError e)
        {
            log.Error($"{e.Message}; ads are off this run");
            return null;
        }
    }

    /// <summary>
    /// <code>{ "sdkKey": "…86 letters, digits, - and _…",
    ///   "adUnits": { "rewarded": "…16 lowercase hex digits…", "interstitial": "…", "banner": "…" } }</code>
    /// </summary>
    public static MediationSettings Parse(DataNode root)
    {
        root.AllowOnly("sdkKey", "adUnits");
        var key = Secret(root.Field("sdkKey"), SdkKeyLength, IsKeyChar, "letters, digits, '-' and '_'");
        var units = root.Field("adUnits");
        units.AllowOnly("rewarded", "interstitial", "banner");
        var rewarded = Secret(units.Field("rewarded"), AdUnitLength, IsLowerHex, "lowercase hexadecimal digits");
        var interstitial = Secret(units.Field("interstitial"), AdUnitLength, IsLowerHex, "lowercase hexadecimal digits");
        var banner = Secret(units.Field("banner"), AdUnitLength, IsLowerHex, "lowercase hexadecimal digits");
        if (interstitial == rewarded) throw units.Field("interstitial").Error("must differ from the rewarded ad unit");
        if (banner == rewarded || banner == interstitial) throw units.Field("banner").Error("must differ from the other two ad units");
        return new MediationSettings(key, rewarded, interstitial, banner);
    }

    /// <summary>A string of exactly <paramref name="length"/> allowed characters; errors say what is wrong, never the value.</summary>
    private static string Secret(DataNode field, int length, Func<char, bool> allowed, string what)
    {
        var problem = $"must be {length} {what} (the value is not shown)";
        if (field.Kind != JsonValueKind.String) throw field.Error(problem);
        var s = field.Element.GetString()!;
        if (s.Length != length || !s.All(allowed)) throw field.Error(problem);
        return s;
    }

    private static bool IsKeyChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';
}
