using Slingsong.Engine.Ads;

namespace Slingsong.Game.Ads;

/// <summary>Which ad service the game runs on.</summary>
public enum AdsMode
{
    /// <summary>The mediation provider over the simulated ad network.</summary>
    Sim,

    /// <summary>The pretend panels of the fake service.</summary>
    Fake,

    /// <summary>The service that implements nothing: no ad is ever available.</summary>
    Off,
}

/// <summary>
/// The game's ad options from the command line: <c>--ads sim|fake|off</c> (sim when
/// absent) and <c>--ad-sim field=value,...</c>, changes to the simulated network's
/// designer data for the run. The executable's option table checks each value;
/// this reads them, and refuses <c>--ad-sim</c> beside a mode without the network.
/// </summary>
public sealed record AdsOptions(AdsMode Mode, IReadOnlyList<string> NetworkChanges)
{
    public static readonly AdsOptions Default = new(AdsMode.Sim, []);

    /// <summary>What is wrong with an <c>--ad-sim</c> value (changes separated by commas), or null when every change applies.</summary>
    public static string? ChangesProblem(string text) => new AdsOptions(AdsMode.Sim, Split(text)).Problem();

    /// <summary>What is wrong with the changes, tried on the network's defaults; null when every change applies.</summary>
    private string? Problem()
    {
        try
        {
            Apply(new AdNetworkSettings());
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    /// <summary>Reads the ad options out of <paramref name="args"/>; other arguments are left alone.
    /// A bad value gives false and one line saying what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AdsOptions options, out string? error)
    {
        options = Default;
        error = null;
        AdsMode? mode = null;
        var changes = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--ads":
                    var value = i + 1 < args.Count ? args[++i] : "";
                    mode = value switch
                    {
                        "sim" => AdsMode.Sim,
                        "fake" => AdsMode.Fake,
                        "off" => AdsMode.Off,
                        _ => null,
                    };
                    if (mode is null)
                    {
                        error = value.Length == 0
                            ? "--ads needs sim, fake or off, e.g. --ads fake"
                            : $"--ads must be sim, fake or off, got \"{value}\"";
                        return false;
                    }
                    break;
                case "--ad-sim":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--ad-sim needs field=value, e.g. --ad-sim rewarded.fillRate=0";
                        return false;
                    }
                    changes.AddRange(Split(args[++i]));
                    break;
            }
        }
        if (changes.Count > 0 && mode is AdsMode.Fake or AdsMode.Off)
        {
            error = "--ad-sim only goes with --ads sim";
            return false;
        }
        var candidate = new AdsOptions(mode ?? AdsMode.Sim, changes);
        if (candidate.Problem() is { } problem)
        {
            error = $"--ad-sim: {problem}";
            return false;
        }
        options = candidate;
        return true;
    }

    private static string[] Split(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The designer's network settings with this run's changes on top, in the order given.</summary>
    /// <exception cref="FormatException">A change names no setting or has a bad value.</exception>
    public AdNetworkSettings Apply(AdNetworkSettings settings)
    {
        foreach (var change in NetworkChanges) settings = settings.With(change);
        return settings;
    }
}
