using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

/// <summary>The committed sound clips, as the build copies them next to the tests.</summary>
internal static class SoundsData
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "data", "sounds");

    public static string MusicPath => Path.Combine(Root, "music.wav");

    /// <summary>Every clip list of the piano player with the fewest clips the game may have in it.</summary>
    public static IReadOnlyDictionary<string, int> MinimumCounts { get; } = new Dictionary<string, int>
    {
        ["noteGreenSTO"] = 16,
        ["noteRedSTO"] = 16,
        ["noteBlueSTO"] = 16,
        ["noteDiamondSTO"] = 8,
        ["gameOverSTO"] = 2,
        ["victorySTO"] = 2,
        ["poisonSTO"] = 2,
        ["electricSTO"] = 1,
        ["hammerSTO"] = 2,
        ["superNoteSTO"] = 2,
    };

    public static string[] ClipPaths(string folder)
    {
        var path = Path.Combine(Root, folder);
        Assert.True(Directory.Exists(path), $"no sound folder {path}");
        return Directory.GetFiles(path, "*.wav").Order(StringComparer.Ordinal).ToArray();
    }

    public static IEnumerable<string> AllClipPaths() =>
        MinimumCounts.Keys.SelectMany(ClipPaths).Append(MusicPath);

    /// <summary>The intended fundamental of every note clip, by folder, from pitches.json.</summary>
    public static IReadOnlyDictionary<string, double[]> IntendedPitches()
    {
        var pitches = NotePitches.Load(Path.Combine(Root, NotePitches.FileName));
        return pitches.Sets.ToDictionary(set => set, set => pitches[set]);
    }

    public static AudioClipData Clip(string folder, int index) =>
        WavFile.Read(Path.Combine(Root, folder, $"{index:00}.wav"));
}
