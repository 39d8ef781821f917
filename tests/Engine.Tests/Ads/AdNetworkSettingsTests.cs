/*
 * Checks the two ways of setting up the simulated ad network: a JSON file read by
 * AdNetworkSettings.Parse, and single field=value changes applied by With. Both cover the top
 * fields and the rewarded, interstitial and banner formats, and both refuse bad values with a
 * message that names the field. They fail differently: a file gives a DataError that begins with
 * the file's name, a change gives a FormatException without one.
 */
using Slingsong.Engine.Ads;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine.Tests.Ads;

public sealed class AdNetworkSettingsTests
{
    [Fact]
    public void A_file_sets_each_format_and_leaves_what_it_omits_at_the_defaults()
    {
        var s = AdNetworkSettings.Parse(DataFile.Parse("ads/network.json", """
            { "seed": 4, "clock": "frames", "consentDialog": "applies",
              "rewarded": { "fillRate": 0.25, "loadSeconds": 3, "reward": "afterClose", "rewardLagSeconds": 0.5, "adSeconds": 7 },
              "interstitial": { "displayFailRate": 0.5, "noAnswerRate": 0.1, "loadFrames": 9 } }
            """));

        Assert.Equal(4, s.Seed);
        Assert.True(s.FrameClock);
        Assert.Equal(ConsentDialogState.Applies, s.ConsentDialog);
        // The settings are compared as whole values, so this also proves that the fields missing
        // from the JSON kept their defaults.
        Assert.Equal(new AdFormatSettings { FillRate = 0.25f, LoadSeconds = 3f, Reward = RewardReport.AfterClose, RewardLagSeconds = 0.5f, AdSeconds = 7f }, s.Rewarded);
        // The file gives no loadFrames for this format, so the count comes from loadSeconds at 60
        // frames a second: 3 s is 180 frames.
        Assert.Equal(180, s.Rewarded.LoadFramesOrDefault);
        Assert.Equal(new AdFormatSettings { DisplayFailRate = 0.5f, NoAnswerRate = 0.1f, LoadFrames = 9 }, s.Interstitial);
        // The JSON has no banner section at all, which leaves that format entirely at its
        // defaults.
        Assert.Equal(new AdFormatSettings(), s.Banner);
    }

    [Theory]
    [InlineData("""{ "rewarded": { "fillRate": 1.5 } }""", "ads/network.json: rewarded.fillRate: must be from 0 to 1, got 1.5")]
    [InlineData("""{ "banner": { "loadSeconds": -1 } }""", "ads/network.json: banner.loadSeconds: must be from 0 to 600, got -1")]
    [InlineData("""{ "rewarded": { "reward": "sometimes" } }""", "ads/network.json: rewarded.reward: expected \"beforeClose\", \"afterClose\", \"never\", got \"sometimes\"")]
    [InlineData("""{ "rewarded": { "fill": 1 } }""", "ads/network.json: rewarded.fill: unknown field")]
    [InlineData("""{ "video": {} }""", "ads/network.json: video: unknown field")]
    [InlineData("""{ "clock": "ticks" }""", "ads/network.json: clock: expected \"seconds\", \"frames\", got \"ticks\"")]
    public void A_bad_field_is_named_with_its_file(string json, string message)
    {
        // Reading the JSON and interpreting it both happen inside the lambda, so an error from
        // either step would be caught here.
        var e = Assert.Throws<DataError>(() => AdNetworkSettings.Parse(DataFile.Parse("ads/network.json", json)));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Command_line_changes_reach_one_format_or_all_and_the_top_fields()
    {
        // Each change applies to the result of the one before, so the order matters. The first
        // sets the fill rate of all the formats to 0, and the second then raises only the rewarded
        // one to 0.5. Spaces around the name and the value are ignored, as the last change shows.
        var s = new AdNetworkSettings()
            .With("fillRate=0")
            .With("rewarded.fillRate=0.5")
            .With("interstitial.reward=never")
            .With("seed=12")
            .With("clock=frames")
            .With(" consentDialog = unknown ");

        Assert.Equal((0.5f, 0f, 0f), (s.Rewarded.FillRate, s.Interstitial.FillRate, s.Banner.FillRate));
        Assert.Equal(RewardReport.Never, s.Interstitial.Reward);
        Assert.Equal(12, s.Seed);
        Assert.True(s.FrameClock);
        Assert.Equal(ConsentDialogState.Unknown, s.ConsentDialog);
    }

    /// <summary>
    /// The cases fail at successive steps: splitting at the equals sign, finding the format and the
    /// field, reading the value as its type, then checking its range. So "half" is reported as not
    /// a number, while 2 is a number but out of range.
    /// </summary>
    [Theory]
    [InlineData("fillRate", "\"fillRate\" is not field=value")]
    [InlineData("fillRate=", "\"fillRate=\" is not field=value")]
    [InlineData("fill=0", "\"fill\" is not a setting of the ad network")]
    [InlineData("video.fillRate=0", "\"video\" is not an ad format")]
    [InlineData("rewarded.fillRate=2", "fillRate must be from 0 to 1, got 2")]
    [InlineData("rewarded.fillRate=half", "fillRate must be a number, got \"half\"")]
    [InlineData("loadFrames=2.5", "loadFrames must be a whole number, got \"2.5\"")]
    [InlineData("rewarded.reward=maybe", "reward must be one of beforeClose, afterClose, never, got \"maybe\"")]
    [InlineData("seed=x", "seed must be a whole number, got \"x\"")]
    public void A_bad_change_says_what_is_wrong(string change, string message)
    {
        var e = Assert.Throws<FormatException>(() => new AdNetworkSettings().With(change));
        Assert.StartsWith(message, e.Message);
    }
}
