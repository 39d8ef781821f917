using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

/// <summary>Banks of one folder share their decoded samples within the process, and a broken file is said by every engine that loads it.</summary>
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

        Assert.Same(banks[0].Music!.Data, banks[1].Music!.Data);
        Assert.NotSame(banks[0].Music, banks[1].Music); // each engine's output keeps its own device copy on the clip
        Assert.Single(banks[1].Set("noteGreenSTO").notes);
        Assert.Same(banks[0].Set("noteGreenSTO").notes[0].Data, banks[1].Set("noteGreenSTO").notes[0].Data);
        foreach (var log in logs)
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("01.wav", StringComparison.Ordinal));
    }
}
