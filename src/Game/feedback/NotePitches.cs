using Slingsong.Engine.Assets;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The intended fundamental of every note clip, by sound set, from
/// data/sounds/pitches.json: <c>{ "noteGreenSTO": [261.626, 293.665, ...], ... }</c>
/// in Hz, lowest first, one per clip in the set's folder. The note checker
/// listens for these; the sound tools write them beside the clips they make.
/// </summary>
public sealed class NotePitches
{
    public const string FileName = "pitches.json";
    public const string DataFileName = "sounds/" + FileName;

    /// <summary>The audible range a note's fundamental must lie in, in Hz.</summary>
    public const double MinHz = 20, MaxHz = 20_000;

    /// <summary>Most notes a set may list: a set's clips are indexed by two digits.</summary>
    public const int MaxNotes = 100;

    private readonly Dictionary<string, double[]> _sets;

    private NotePitches(Dictionary<string, double[]> sets) => _sets = sets;

    public static string DefaultFile => Path.Combine(SoundBank.DefaultFolder, FileName);

    public IReadOnlyCollection<string> Sets => _sets.Keys;

    /// <summary>The set's pitches, lowest first; a <see cref="KeyNotFoundException"/> for a set the file does not list.</summary>
    public double[] this[string set] => _sets.TryGetValue(set, out var pitches)
        ? pitches
        : throw new KeyNotFoundException($"{DataFileName} lists no pitches for \"{set}\"");

    /// <summary>Reads the file; a <see cref="DataError"/> names the file and field at the first problem.</summary>
    public static NotePitches Load(string path) => Parse(DataFile.Load(path, DataFileName));

    public static NotePitches Parse(DataNode root)
    {
        root.AllowOnly(SoundBank.SetNames);
        var sets = new Dictionary<string, double[]>(StringComparer.Ordinal);
        foreach (var set in root.Fields())
        {
            if (set.Count is 0 or > MaxNotes) throw set.Error($"lists {set.Count} pitches; a set has 1 to {MaxNotes}");
            var pitches = new double[set.Count];
            var i = 0;
            foreach (var item in set.Items())
            {
                pitches[i] = item.AsDouble(MinHz, MaxHz);
                if (i > 0 && pitches[i] <= pitches[i - 1])
                    throw item.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"must be above the pitch before it ({pitches[i - 1]:0.###} Hz): clips go from low to high"));
                i++;
            }
            sets.Add(set.Name, pitches);
        }
        return new NotePitches(sets);
    }
}
