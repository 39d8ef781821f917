/*
 * Renders sound clips again and compares them, byte for byte, with the WAV files kept in the
 * sounds folder. Regenerate picks the generator for a folder and index, WavFile writes the clip
 * into memory, and the two byte arrays must match. A second test renders the same clips twice,
 * since the comparison with the files can hold only if rendering is repeatable.
 */
using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Library;

namespace Slingsong.Game.Tests.Feedback;

/// <summary>The committed clips are what the synthesiser makes today, to the byte.</summary>
public sealed class SoundsForgeTests
{
    public static TheoryData<string, int> Samples => new()
    {
        { "noteGreenSTO", 0 },
        { "noteRedSTO", 9 },
        { "noteBlueSTO", 15 },
        { "noteDiamondSTO", 7 },
        { "hammerSTO", 1 },
        { "poisonSTO", 0 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Regenerating_a_clip_reproduces_the_committed_file(string folder, int index)
    {
        var clip = Regenerate(folder, index);
        using var made = new MemoryStream();
        WavFile.Write(made, clip);

        var committed = File.ReadAllBytes(Path.Combine(SoundsData.Root, folder, $"{index:00}.wav"));
        Assert.True(committed.AsSpan().SequenceEqual(made.ToArray()),
            $"{folder}/{index:00}.wav differs from what tools/SoundForge makes now: regenerate the sounds");
    }

    [Fact]
    public void Rendering_twice_gives_identical_samples()
    {
        Assert.Equal(Regenerate("noteRedSTO", 3).Samples.ToArray(), Regenerate("noteRedSTO", 3).Samples.ToArray());
        Assert.Equal(ElectricClips.Zap().Samples.ToArray(), ElectricClips.Zap().Samples.ToArray());
    }

    /// <summary>
    /// The note generators render one clip by index, while hammer and poison build a set and take
    /// one entry from it. A new folder in Samples needs an arm here, or its test throws.
    /// </summary>
    private static AudioClipData Regenerate(string folder, int index) => folder switch
    {
        "noteGreenSTO" => NoteClips.Green(index),
        "noteRedSTO" => NoteClips.Red(index),
        "noteBlueSTO" => NoteClips.Blue(index),
        "noteDiamondSTO" => NoteClips.Diamond(index),
        "hammerSTO" => HammerClips.Set().Clips[index],
        "poisonSTO" => PoisonClips.Set().Clips[index],
        _ => throw new ArgumentOutOfRangeException(nameof(folder), folder, null),
    };
}
