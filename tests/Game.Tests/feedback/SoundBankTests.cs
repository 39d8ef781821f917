using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

/// <summary>Banks of one folder share their decoded samples within the process, a broken file is said by every engine
/// that loads it, and loading reads the clips' headers only.</summary>
public sealed class SoundBankTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slingsong-sounds-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TwoBanksOfOneFolderShareSamplesAndBothSayWhatIsBroken()
    {
        File.Copy(SoundsData.MusicPath, Path.Combine(_folder, "music.wav"));
        var set = Directory.CreateDirectory(Path.Combine(_folder, "noteGreenSTO")).FullName;
        File.Copy(SoundsData.ClipPaths("noteGreenSTO")[0], Path.Combine(set, "00.wav"));
        File.WriteAllText(Path.Combine(set, "01.wav"), "not a wave file");

        var logs = new[] { new Log(null, TextWriter.Null), new Log(null, TextWriter.Null) };
        var banks = logs.Select(log => SoundBank.Load(_folder, log)).ToArray();

        // The music plays from its file: loading reads its header, not its samples.
        Assert.All(banks, b => Assert.Equal(Path.Combine(_folder, "music.wav"), b.Music!.Stream!.Path));
        Assert.Equal(WavFile.Read(SoundsData.MusicPath).DurationSeconds, banks[0].Music!.Length, 3);
        Assert.NotSame(banks[0].Music, banks[1].Music); // each engine's output keeps its own device state on the clip
        Assert.Single(banks[1].Set("noteGreenSTO").notes);
        Assert.Same(banks[0].Set("noteGreenSTO").notes[0].Data, banks[1].Set("noteGreenSTO").notes[0].Data);
        foreach (var log in logs)
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("01.wav", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bank_reads_only_headers_and_a_clip_whose_file_breaks_before_it_plays_is_silence_said_once()
    {
        var set = Directory.CreateDirectory(Path.Combine(_folder, "noteRedSTO")).FullName;
        var path = Path.Combine(set, "00.wav");
        File.Copy(SoundsData.ClipPaths("noteRedSTO")[0], path);
        var expected = WavFile.Read(path);
        var log = new Log(null, TextWriter.Null);

        var clip = SoundBank.Load(_folder, log).Set("noteRedSTO").notes.Single();
        // Known from the header alone; the samples are decoded when the clip first plays.
        Assert.Equal("noteRedSTO/00", clip.Name);
        Assert.Equal(expected.DurationSeconds, clip.Length, 4);
        File.WriteAllText(path, "not a wave file any more");

        Assert.Equal(0f, clip.Data.Peak());
        var lines = log.Recent.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("00.wav", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Equal(0f, clip.Data.Peak());
        Assert.Single(log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("00.wav", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("float")]   // a format the device does not take as stored: decoded whole instead
    [InlineData("broken")]  // not a WAV at all: one line, and the game plays without music
    [InlineData("missing")]
    public void Music_that_cannot_be_streamed_is_decoded_or_left_out_with_one_line(string kind)
    {
        var path = Path.Combine(_folder, "music.wav");
        if (kind == "float") WriteFloatWav(path, [0.5f, -0.5f, 0.25f, 0f]);
        if (kind == "broken") File.WriteAllText(path, "not a wave file");
        var log = new Log(null, TextWriter.Null);

        var music = SoundBank.Load(_folder, log).Music;

        var lines = log.Recent.Where(l => l.Message.Contains("music.wav", StringComparison.Ordinal)).ToList();
        if (kind == "float")
        {
            Assert.Null(music!.Stream);
            Assert.Equal(4, music.Data.FrameCount);
            Assert.Empty(lines);
        }
        else
        {
            Assert.Null(music);
            Assert.Single(lines);
        }
    }

    private static void WriteFloatWav(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((ushort)3); w.Write((ushort)1); w.Write(44100); w.Write(44100 * 4); w.Write((ushort)4); w.Write((ushort)32);
        w.Write("data"u8); w.Write(samples.Length * 4);
        foreach (var x in samples) w.Write(x);
    }
}
