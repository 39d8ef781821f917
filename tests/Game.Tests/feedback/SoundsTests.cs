/*
 * Checks the sound files on disk rather than the code that makes them. SoundsData supplies the
 * folders, minimum counts, paths and intended pitches, and the theories turn these into one case
 * per folder or per file. The folder tests look at numbering and scale lengths, the clip test
 * reads a WAV back and checks its format, level and ends, and the music tests check the length and
 * the join between the last sample and the first.
 */
using Slingsong.Engine.Audio;

namespace Slingsong.Game.Tests.Feedback;

public sealed class SoundsTests
{
    public static TheoryData<string, int> ClipLists()
    {
        var data = new TheoryData<string, int>();
        foreach (var (folder, minimum) in SoundsData.MinimumCounts)
            data.Add(folder, minimum);
        return data;
    }

    public static TheoryData<string> AllClips() => new(SoundsData.AllClipPaths().Select(p => Path.GetRelativePath(SoundsData.Root, p)));

    [Theory]
    [MemberData(nameof(ClipLists))]
    public void Every_clip_list_has_enough_clips_numbered_from_00_without_gaps(string folder, int minimum)
    {
        var names = SoundsData.ClipPaths(folder).Select(Path.GetFileName).ToArray();

        Assert.True(names.Length >= minimum, $"{folder} has {names.Length} clips, at least {minimum} needed");
        // Names and order must both match: three clips must be 00.wav, 01.wav and 02.wav, so a
        // list of 00, 02 and 03 fails.
        Assert.Equal(Enumerable.Range(0, names.Length).Select(i => $"{i:00}.wav"), names);
    }

    [Fact]
    public void The_red_and_blue_scales_are_as_long_as_the_green_one_that_bounds_the_walk()
    {
        var green = SoundsData.ClipPaths("noteGreenSTO").Length;
        Assert.True(SoundsData.ClipPaths("noteRedSTO").Length >= green);
        Assert.True(SoundsData.ClipPaths("noteBlueSTO").Length >= green);
    }

    [Fact]
    public void Pitch_list_covers_every_note_clip_and_rises_through_each_scale()
    {
        foreach (var (folder, pitches) in SoundsData.IntendedPitches())
        {
            Assert.Equal(SoundsData.ClipPaths(folder).Length, pitches.Length);
            // Each pitch is paired with the next one. A scale of 440, 494, 494 fails on its second
            // pair, because equal is not rising.
            Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second > p.First), $"{folder} does not rise: index 0 must be lowest");
        }

        Assert.Equal(
            ["noteBlueSTO", "noteDiamondSTO", "noteGreenSTO", "noteRedSTO"],
            SoundsData.IntendedPitches().Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_16_bit_mono_44k_audible_unclipped_and_starts_and_ends_on_silence(string relativePath)
    {
        var path = Path.Combine(SoundsData.Root, relativePath);
        var bytes = File.ReadAllBytes(path);
        var clip = WavFile.Read(path);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // Writing what was read gives the file back only if it is plain 16-bit PCM with nothing else in it.
        using var rewritten = new MemoryStream();
        WavFile.Write(rewritten, clip);
        Assert.Equal(bytes, rewritten.ToArray());

        var peak = clip.Peak();
        // A sample of 32767 over 32768 equals the limit, so merely touching the top is enough to
        // fail.
        Assert.True(peak < 32767f / 32768, $"{relativePath} reaches full scale: it clips");
        Assert.True(peak > 0.1, $"{relativePath} peaks at {peak:F4}: too quiet to hear over the music");
        // The music may begin and end on a sounding sample because it loops; the seam test below
        // covers its ends.
        if (relativePath != "music.wav")
        {
            Assert.True(Math.Abs(clip.Samples[0]) < 1e-3, $"{relativePath} starts with a click");
            Assert.True(Math.Abs(clip.Samples[^1]) < 1e-3, $"{relativePath} ends with a click");
        }
    }

    [Fact]
    public void Music_lasts_at_least_a_minute()
    {
        var music = WavFile.Read(SoundsData.MusicPath);
        Assert.True(music.DurationSeconds >= 60, $"music lasts {music.DurationSeconds:F1} s");
    }

    [Fact]
    public void Music_loops_without_a_step_or_a_kink_at_the_seam()
    {
        var x = WavFile.Read(SoundsData.MusicPath).Samples.ToArray();
        var n = x.Length;

        // The seam must be no rougher than the track is almost everywhere else.
        var steps = Enumerable.Range(0, n - 1).Select(i => Math.Abs(x[i + 1] - x[i])).Order().ToArray();
        // The second difference measures how much the slope changes: 0.1, 0.2, 0.3 gives 0, while
        // 0.1, 0.2, 0.1 gives 0.2.
        var bends = Enumerable.Range(1, n - 2).Select(i => Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1])).Order().ToArray();
        // The array is sorted, so with 100,000 steps this takes index 99,900. The few sharpest
        // jumps in the track therefore do not set the limit.
        var usualStep = steps[(int)(0.999 * steps.Length)];
        var usualBend = bends[(int)(0.999 * bends.Length)];

        // In a loop x[0] follows x[n - 1], so the seam has one step and two bends, one centred on
        // each of these two samples.
        var seamStep = Math.Abs(x[0] - x[n - 1]);
        var bendBeforeSeam = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        var bendAfterSeam = Math.Abs(x[1] - 2 * x[0] + x[n - 1]);
        Assert.True(seamStep <= usualStep, $"seam jumps by {seamStep:F5}, the track's 99.9th percentile step is {usualStep:F5}");
        Assert.True(bendBeforeSeam <= usualBend && bendAfterSeam <= usualBend,
            $"slopes do not meet at the seam: bends {bendBeforeSeam:F5} and {bendAfterSeam:F5}, usual {usualBend:F5}");
    }
}
