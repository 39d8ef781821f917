/*
 * Checks how ad settings come in from the mediation file and the command line, and what is
 * reported when they are wrong. JSON from the File helper goes through MediationSettings.Parse,
 * which throws a DataError, or through Load, which logs one error and returns null. Command-line
 * cases call AdsOptions.TryParse. The last two tests start the app through GameApp.Create, so they
 * swap the process-wide Console.Error and put it back in a finally block.
 */
using Oddments.Barker;
using Slingsong.Engine.Ads;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Game.Ads;

namespace Slingsong.Game.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Has 86 characters, with - and _ among them; the bad cases cut it to 85 or change its last
    /// character.
    /// </summary>
    private const string Key = "Ab-_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghij";

    /// <summary>
    /// Valid by default, so a test spoils one field and leaves the rest good. With $$ only doubled
    /// braces are filled in; single ones are plain JSON. The name hides System.IO.File, which is
    /// why that one is written out in full in this class.
    /// </summary>
    private static string File(string key = Key, string rewarded = "0123456789abcdef", string interstitial = "fedcba9876543210",
        string banner = "00112233445566ff") =>
        $$"""{ "sdkKey": "{{key}}", "adUnits": { "rewarded": "{{rewarded}}", "interstitial": "{{interstitial}}", "banner": "{{banner}}" } }""";

    [Fact]
    public void A_good_file_gives_the_key_and_the_three_ad_units_and_prints_none_of_them()
    {
        Assert.Equal(86, Key.Length);
        var s = MediationSettings.Parse(DataFile.Parse(MediationSettings.DataFileName, File()));
        Assert.Equal((Key, "0123456789abcdef", "fedcba9876543210", "00112233445566ff"),
            (s.SdkKey, s.RewardedAdUnit, s.InterstitialAdUnit, s.BannerAdUnit));
        // The digits 0123 occur in both the key and the rewarded unit, so printing either would
        // fail here.
        Assert.DoesNotContain("0123", s.ToString());
    }

    /// <summary>
    /// A row holds the JSON, the field to blame and the value to keep out of the message. The unit
    /// rows are upper case, 15 digits instead of 16, and two repeats of the rewarded unit, where
    /// the blame falls on the later field. The last row has a number where text is needed.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { File(key: Key[..85]), "sdkKey", Key[..85] },
        { File(key: Key[..85] + "!"), "sdkKey", Key[..85] + "!" },
        { File(rewarded: "0123456789ABCDEF"), "adUnits.rewarded", "0123456789ABCDEF" },
        { File(interstitial: "0123456789abcde"), "adUnits.interstitial", "0123456789abcde" },
        { File(banner: "0123456789abcdef"), "adUnits.banner", "0123456789abcdef" },
        { File(interstitial: "0123456789abcdef"), "adUnits.interstitial", "0123456789abcdef" },
        { """{ "sdkKey": 12345678, "adUnits": {} }""", "sdkKey", "12345678" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_key_or_ad_unit_is_named_by_its_field_and_its_value_is_never_shown(string json, string field, string value)
    {
        var e = Assert.Throws<DataError>(() => MediationSettings.Parse(DataFile.Parse(MediationSettings.DataFileName, json)));
        Assert.Equal(field, e.FieldPath);
        Assert.DoesNotContain(value, e.Message);
    }

    [Fact]
    public void An_unusable_file_is_one_error_line_and_no_settings()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mediation-{Guid.NewGuid():N}.json");
        // The bad value is exactly 16 characters long, so it is refused for its characters and not
        // for its length.
        System.IO.File.WriteAllText(path, File(rewarded: "not hex at all!!"));
        try
        {
            var log = new Log(null, TextWriter.Null);
            Assert.Null(MediationSettings.Load(path, log));
            var line = Assert.Single(log.Recent);
            Assert.Equal(LogLevel.Error, line.Level);
            // The message opens with the fixed data name, not with the temporary path the text was
            // read from.
            Assert.StartsWith("ads/mediation.json: adUnits.rewarded: must be 16 lowercase hexadecimal digits", line.Message);
            Assert.EndsWith("; ads are off this run", line.Message);
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }

    [Fact]
    public void The_shipped_ad_data_loads()
    {
        var log = new Log(null, TextWriter.Null);
        Assert.NotNull(MediationSettings.Load(MediationSettings.DefaultFile, log));
        var network = AdNetworkData.Load(AdNetworkData.DefaultFile, AdsOptions.Default, log);
        Assert.Empty(log.Recent);
        Assert.InRange(network.Rewarded.FillRate, 0.5f, 1f); // most requests find an ad
    }

    /// <summary>
    /// Commas split one --ad-sim value into changes, and a repeated --ad-sim adds to them in order:
    /// the last row gives two changes, then a third. Without --ads the mode is Sim.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AdsMode.Sim, "")]
    [InlineData(new[] { "--ads", "fake" }, AdsMode.Fake, "")]
    [InlineData(new[] { "--frames", "3", "--ads", "off" }, AdsMode.Off, "")]
    [InlineData(new[] { "--ad-sim", "rewarded.fillRate=0,clock=frames", "--ad-sim", "seed=2" }, AdsMode.Sim, "rewarded.fillRate=0 clock=frames seed=2")]
    public void The_ad_options_are_read_from_among_the_others(string[] args, AdsMode mode, string changes)
    {
        Assert.True(AdsOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(mode, options.Mode);
        Assert.Equal(changes, string.Join(' ', options.NetworkChanges));
    }

    /// <summary>
    /// The fourth row shows that a following option is not taken as the missing value; the last,
    /// that a rate of 3 is refused while parsing, before a network exists.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "on" }, "--ads must be sim, fake or off, got \"on\"")]
    [InlineData(new[] { "--ads" }, "--ads needs sim, fake or off, e.g. --ads fake")]
    [InlineData(new[] { "--ad-sim" }, "--ad-sim needs field=value, e.g. --ad-sim rewarded.fillRate=0")]
    [InlineData(new[] { "--ad-sim", "--ads" }, "--ad-sim needs field=value, e.g. --ad-sim rewarded.fillRate=0")]
    [InlineData(new[] { "--ads", "fake", "--ad-sim", "fillRate=0" }, "--ad-sim only goes with --ads sim")]
    [InlineData(new[] { "--ad-sim", "rewarded.fillRate=3" }, "--ad-sim: fillRate must be from 0 to 1, got 3")]
    public void A_bad_ad_option_is_one_line_saying_what_is_wrong(string[] args, string message)
    {
        Assert.False(AdsOptions.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_app_refuses_a_bad_ads_value_before_it_starts()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Null(GameApp.Create(["--ads", "maybe"], out var exit));
            Assert.Equal(2, exit);
        }
        finally
        {
            Console.SetError(error);
        }
        // Trim drops the line ending, so the equality also shows that nothing else was written to
        // the error output.
        Assert.Equal("Slingsong: --ads must be sim, fake or off, got \"maybe\"", captured.ToString().Trim());
    }

    [Fact]
    public void The_app_runs_its_ads_on_the_simulated_network_and_its_log_never_shows_the_key_or_the_ad_units()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"slingsong-ads-{Guid.NewGuid():N}");
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            // Chance is taken out by rates of 0 and 1, and the clock counts frames, so the frame
            // limits below do not depend on the machine's speed.
            var runtime = GameApp.Create(["--data-dir", folder, "--ad-sim", "clock=frames,seed=1,fillRate=1,noAnswerRate=0,displayFailRate=0,rewarded.loadFrames=3,rewarded.adSeconds=0.2"], out _)!;
            using var host = new HeadlessHost(runtime);
            var manager = AdManager.Instance!;
            Assert.True(host.RunUntil(() => manager.IsRewardVideoAdReady(), 300));
            var paid = 0;
            manager.ForceBanner();
            manager.ShowRewardVideoAd(() => paid++, null);
            var screens = runtime.FindObjectOfType<TestAdScreens>(includeHidden: true)!;
            Assert.True(host.RunUntil(() => screens.IsWatched, 60));
            screens.Close();
            Assert.True(host.RunUntil(() => paid == 1, 120));
            runtime.Dispose();

            var text = System.IO.File.ReadAllText(Path.Combine(folder, "slingsong.log"));
            // Proves the log was written and the service started; an empty log would pass the
            // searches below without showing anything.
            Assert.Contains("[Mediator] : Initialized Mediator!", text);
            // The values to search for are read from the shipped data, so the test needs no copy
            // of them and follows when they change.
            var shipped = MediationSettings.Load(MediationSettings.DefaultFile, new Log(null, TextWriter.Null))!;
            foreach (var secret in new[] { shipped.SdkKey, shipped.RewardedAdUnit, shipped.InterstitialAdUnit, shipped.BannerAdUnit })
                Assert.DoesNotContain(secret, text);
        }
        finally
        {
            Console.SetError(error);
            // No AdRig is used here, so the test clears Barker's statics itself. The host is
            // disposed as the try block ends, before the folder is deleted.
            Barker.ResetForTests();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
