/*
 * Writes the game's sound clips and music to a folder as WAV files and returns a process exit
 * code. Run checks the folder argument, makes it a full path and passes it to Export, which loads
 * the bank, writes the clips set by set and then the music if there is any. The code is 2 for a
 * missing argument, 1 for a refused folder, a failed write or an empty result, and 0 otherwise.
 */
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Game.Feedback;

namespace Slingsong.Tools;

/// <summary>`--export-sounds DIR`: every clip of the game as DIR/&lt;set&gt;/NN.wav and the music as DIR/music.wav, 16-bit PCM.</summary>
internal static class SoundExport
{
    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--export-sounds");
        // A following option is not taken for the folder: `--export-sounds --min` prints the usage
        // and returns 2.
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: --export-sounds DIR");
            return 2;
        }
        if (OutputPath.FolderProblem(args[at + 1]) is { } problem)
        {
            Console.Error.WriteLine($"--export-sounds: {problem}");
            return 1;
        }
        var dir = Path.GetFullPath(args[at + 1]);
        try
        {
            return Export(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--export-sounds: the clips could not all be written to {dir}: {Excerpt.Of(e.Message, 200)}");
            return 1;
        }
    }

    private static int Export(string dir)
    {
        using var log = new Log();
        var bank = SoundBank.Load(SoundBank.DefaultFolder, log);
        var written = 0;
        foreach (var name in SoundBank.SetNames)
        {
            var set = bank.Set(name);
            for (var i = 0; i < set.notes.Length; i++)
            {
                var path = Path.Combine(dir, name, $"{i:00}.wav");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                WavFile.Write(path, set.notes[i].Data);
                written++;
            }
        }
        if (bank.Music is not null)
        {
            Directory.CreateDirectory(dir);
            WavFile.Write(Path.Combine(dir, "music.wav"), bank.Music.Data);
            written++;
        }
        Console.WriteLine($"wrote {written} clips to {dir}");
        // A bank that yields no clips at all counts as a failure, so a calling script does not go
        // on with an empty folder.
        return written > 0 ? 0 : 1;
    }
}
