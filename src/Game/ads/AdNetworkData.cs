using Slingsong.Engine.Ads;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Game.Ads;

/// <summary>The simulated ad network's designer data, data/ads/network.json, with the run's command-line changes.</summary>
public static class AdNetworkData
{
    public const string DataFileName = "ads/network.json";

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "data", "ads", "network.json");

    /// <summary>The file's settings and the changes; a file that cannot be used is one error line and the built-in settings.</summary>
    public static AdNetworkSettings Load(string path, AdsOptions options, Log log)
    {
        AdNetworkSettings settings;
        try
        {
            settings = AdNetworkSettings.Parse(DataFile.Load(path, DataFileName));
        }
        catch (DataError e)
        {
            log.Error($"{e.Message}; the ad network's built-in settings are used");
            settings = new AdNetworkSettings();
        }
        return options.Apply(settings);
    }
}
