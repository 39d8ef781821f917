using System.Globalization;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine.Ads;

/// <summary>When the simulated network reports the reward of a rewarded ad watched to its end.</summary>
public enum RewardReport
{
    /// <summary>As the countdown ends, before the player closes the ad.</summary>
    BeforeClose,

    /// <summary>A little after the close (<see cref="AdFormatSettings.RewardLagSeconds"/>), as slow networks do.</summary>
    AfterClose,

    /// <summary>Not at all: the ad closes and no reward is ever reported.</summary>
    Never,
}

/// <summary>How one ad format of the simulated network behaves. Rates are chances from 0 to 1.</summary>
public sealed record AdFormatSettings
{
    /// <summary>Chance that a load finds an ad; otherwise it fails with "no fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Frames from a load request to its answer on the frame clock; null: <see cref="LoadSeconds"/> at 60 frames a second.</summary>
    public int? LoadFrames { get; init; }

    /// <summary>Chance that showing a ready ad fails.</summary>
    public float DisplayFailRate { get; init; }

    /// <summary>Chance that a load is never answered at all.</summary>
    public float NoAnswerRate { get; init; }

    /// <summary>Rewarded ads only: when the reward is reported.</summary>
    public RewardReport Reward { get; init; } = RewardReport.BeforeClose;

    /// <summary>Real seconds between the close and the reward, for <see cref="RewardReport.AfterClose"/>.</summary>
    public float RewardLagSeconds { get; init; } = 0.3f;

    /// <summary>Real seconds a full-screen ad runs before it counts as watched.</summary>
    public float AdSeconds { get; init; } = 5f;

    public int LoadFramesOrDefault => LoadFrames ?? FramesOf(LoadSeconds);

    public int RewardLagFrames => FramesOf(RewardLagSeconds);

    private static int FramesOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds * 60f));
}

/// <summary>
/// The simulated ad network's behaviour: per format, fill, latency, display
/// failures, silent loads and the reward report; the consent rules it reports;
/// a seed for its dice; and its clock. On the frame clock every wait is counted
/// in engine frames and callbacks are delivered before the frame goes on, so a
/// seeded run always gives the same callbacks in the same frames.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string RewardedName = "rewarded", InterstitialName = "interstitial", BannerName = "banner";

    public AdFormatSettings Rewarded { get; init; } = new();
    public AdFormatSettings Interstitial { get; init; } = new();
    public AdFormatSettings Banner { get; init; } = new();

    /// <summary>Seeds the network's dice; null draws a fresh seed each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Counts waits in engine frames and delivers each frame's callbacks before the frame goes on.</summary>
    public bool FrameClock { get; init; }

    /// <summary>What initialisation reports about the consent rules.</summary>
    public ConsentDialogState ConsentDialog { get; init; } = ConsentDialogState.DoesNotApply;

    private static readonly string[] TopFields = ["seed", "clock", "consentDialog", RewardedName, InterstitialName, BannerName];
    private static readonly string[] FormatFields =
        ["fillRate", "loadSeconds", "loadFrames", "displayFailRate", "noAnswerRate", "reward", "rewardLagSeconds", "adSeconds"];

    /// <summary>
    /// <code>{ "seed": 7, "clock": "seconds", "consentDialog": "doesNotApply",
    ///   "rewarded": { "fillRate": 0.9, "loadSeconds": 2, "displayFailRate": 0.05, "noAnswerRate": 0.01,
    ///                 "reward": "beforeClose", "rewardLagSeconds": 0.3, "adSeconds": 5 },
    ///   "interstitial": { ... }, "banner": { "fillRate": 1, "loadSeconds": 0.8 } }</code>
    /// Every field may be left out. Throws a <see cref="DataError"/> at the first problem.
    /// </summary>
    public static AdNetworkSettings Parse(DataNode root)
    {
        root.AllowOnly(TopFields);
        var s = new AdNetworkSettings();
        if (root.TryField("seed", out var seed)) s = s with { Seed = seed.AsInt() };
        if (root.TryField("clock", out var clock)) s = s with { FrameClock = Choice(clock, ClockNames) == 1 };
        if (root.TryField("consentDialog", out var dialog)) s = s with { ConsentDialog = (ConsentDialogState)Choice(dialog, DialogNames) };
        if (root.TryField(RewardedName, out var r)) s = s with { Rewarded = ParseFormat(r, s.Rewarded) };
        if (root.TryField(InterstitialName, out var i)) s = s with { Interstitial = ParseFormat(i, s.Interstitial) };
        if (root.TryField(BannerName, out var b)) s = s with { Banner = ParseFormat(b, s.Banner) };
        return s;
    }

    /// <summary>
    /// The settings with one change written as on the command line: "field=value" for every format
    /// ("fillRate=0"), "format.field=value" for one ("rewarded.reward=never"), or a top field
    /// ("seed=3", "clock=frames", "consentDialog=applies"). Field names and values are those of the file.
    /// </summary>
    /// <exception cref="FormatException">The change names no known field or has a value out of range.</exception>
    public AdNetworkSettings With(string assignment)
    {
        var eq = assignment.IndexOf('=');
        if (eq <= 0 || eq == assignment.Length - 1)
            throw new FormatException($"\"{assignment}\" is not field=value (e.g. rewarded.fillRate=0)");
        var key = assignment[..eq].Trim();
        var value = assignment[(eq + 1)..].Trim();
        var dot = key.IndexOf('.');
        if (dot < 0)
        {
            switch (key)
            {
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new FormatException($"seed must be a whole number, got \"{value}\"");
                    return this with { Seed = seed };
                case "clock":
                    return this with { FrameClock = ChoiceOf(key, value, ClockNames) == 1 };
                case "consentDialog":
                    return this with { ConsentDialog = (ConsentDialogState)ChoiceOf(key, value, DialogNames) };
            }
            if (Array.IndexOf(FormatFields, key) < 0) throw UnknownField(key);
            return this with
            {
                Rewarded = SetField(Rewarded, key, value),
                Interstitial = SetField(Interstitial, key, value),
                Banner = SetField(Banner, key, value),
            };
        }
        var format = key[..dot];
        var field = key[(dot + 1)..];
        if (Array.IndexOf(FormatFields, field) < 0) throw UnknownField(key);
        return format switch
        {
            RewardedName => this with { Rewarded = SetField(Rewarded, field, value) },
            InterstitialName => this with { Interstitial = SetField(Interstitial, field, value) },
            BannerName => this with { Banner = SetField(Banner, field, value) },
            _ => throw new FormatException($"\"{format}\" is not an ad format; the formats are rewarded, interstitial and banner"),
        };
    }

    // ------------------------------------------------------------------ fields

    private static readonly string[] ClockNames = ["seconds", "frames"];
    private static readonly string[] DialogNames = ["unknown", "applies", "doesNotApply"];
    private static readonly string[] RewardNames = ["beforeClose", "afterClose", "never"];

    // Upper bounds keep a typing slip from turning into an ad that never loads or never ends.
    private const float MaxSeconds = 600f;
    private const int MaxFrames = 36000;

    private static AdFormatSettings ParseFormat(DataNode node, AdFormatSettings s)
    {
        node.AllowOnly(FormatFields);
        foreach (var field in node.Fields())
        {
            s = field.Name switch
            {
                "fillRate" => s with { FillRate = field.AsFloat(0f, 1f) },
                "loadSeconds" => s with { LoadSeconds = field.AsFloat(0f, MaxSeconds) },
                "loadFrames" => s with { LoadFrames = field.AsInt(0, MaxFrames) },
                "displayFailRate" => s with { DisplayFailRate = field.AsFloat(0f, 1f) },
                "noAnswerRate" => s with { NoAnswerRate = field.AsFloat(0f, 1f) },
                "reward" => s with { Reward = (RewardReport)Choice(field, RewardNames) },
                "rewardLagSeconds" => s with { RewardLagSeconds = field.AsFloat(0f, MaxSeconds) },
                "adSeconds" => s with { AdSeconds = field.AsFloat(0f, MaxSeconds) },
                _ => s,
            };
        }
        return s;
    }

    private static AdFormatSettings SetField(AdFormatSettings s, string field, string value) => field switch
    {
        "fillRate" => s with { FillRate = Number(field, value, 0f, 1f) },
        "loadSeconds" => s with { LoadSeconds = Number(field, value, 0f, MaxSeconds) },
        "loadFrames" => s with { LoadFrames = (int)Number(field, value, 0f, MaxFrames, whole: true) },
        "displayFailRate" => s with { DisplayFailRate = Number(field, value, 0f, 1f) },
        "noAnswerRate" => s with { NoAnswerRate = Number(field, value, 0f, 1f) },
        "reward" => s with { Reward = (RewardReport)ChoiceOf(field, value, RewardNames) },
        "rewardLagSeconds" => s with { RewardLagSeconds = Number(field, value, 0f, MaxSeconds) },
        "adSeconds" => s with { AdSeconds = Number(field, value, 0f, MaxSeconds) },
        _ => throw UnknownField(field),
    };

    private static float Number(string field, string value, float min, float max, bool whole = false)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)
            || (whole && v != MathF.Floor(v)))
            throw new FormatException($"{field} must be a {(whole ? "whole number" : "number")}, got \"{value}\"");
        if (v < min || v > max)
            throw new FormatException($"{field} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {value}");
        return v;
    }

    private static int Choice(DataNode node, string[] names)
    {
        var index = node.Kind == System.Text.Json.JsonValueKind.String ? Array.IndexOf(names, node.AsString()) : -1;
        if (index < 0) throw node.Expected(string.Join(", ", names.Select(n => $"\"{n}\"")));
        return index;
    }

    private static int ChoiceOf(string field, string value, string[] names)
    {
        var index = Array.IndexOf(names, value);
        if (index < 0) throw new FormatException($"{field} must be one of {string.Join(", ", names)}, got \"{value}\"");
        return index;
    }

    private static FormatException UnknownField(string key) =>
        new($"\"{key}\" is not a setting of the ad network; the settings are seed, clock, consentDialog and, "
            + $"for all formats or one (rewarded., interstitial., banner.), {string.Join(", ", FormatFields)}");
}
