/*
 * Runs the tools through GameTools.TryRun with bad paths, bad files and bad values, and checks the
 * exit code and what is printed. The constructor fills a temp folder with one faulty file for each
 * kind of mistake, and the theory's cases point into it. Run swaps the console streams for string
 * writers during the call, so that a case can examine errors and normal output apart.
 */
using Slingsong.Engine.Audio;

namespace Slingsong.Tools.Tests;

/// <summary>
/// The tools on the game's executable, given what a user or a script may give
/// them by mistake: each says what is wrong in one line and exits non-zero,
/// with no stack trace and no work done first.
/// </summary>
public sealed class ToolFailureTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"slingsong-tools-{Guid.NewGuid():N}");

    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    public ToolFailureTests()
    {
        Directory.CreateDirectory(_folder);
        // A plain file to stand where a path needs a folder.
        File.WriteAllText(Path.Combine(_folder, "afile"), "not a folder");
        File.WriteAllText(Path.Combine(_folder, "dup.replay.json"), """{"version": 1, "level": 2, "level": 3, "seed": 1, "gestures": []}""");
        File.WriteAllText(Path.Combine(_folder, "type.replay.json"), """{"version": 1, "level": 2, "seed": "one", "gestures": []}""");
        // In a raw string the backslash is kept, so the file holds the escape itself and the JSON
        // reader has to deal with the lone surrogate.
        File.WriteAllText(Path.Combine(_folder, "surrogate.replay.json"), """{"version": 1, "level": 2, "seed": 1, "outcome": "won", "reason": "\uDC00", "gestures": []}""");
        // One second of silence; only the low sample rate is wrong with it.
        WavFile.Write(Path.Combine(_folder, "slow.wav"), new AudioClipData("slow", 4000, 1, new float[4000]));
        // 121 seconds is one more than the limit, at a rate that is not the reason for the
        // refusal.
        WavFile.Write(Path.Combine(_folder, "long.wav"), new AudioClipData("long", 8000, 1, new float[8000 * 121]));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// F stands for the temp folder in both the arguments and the expected text. Exit code 1 goes
    /// with a path or file that cannot be used, 2 with an option value out of range.
    /// </summary>
    [Theory]
    [InlineData(1, "--preview-level: 'F/afile' is a file, not a folder", "--preview-level", "5", "F/afile/x.png")]
    [InlineData(1, "--preview-level: 'F' is a folder, not a file", "--preview-level", "5", "F")]
    [InlineData(1, "--preview-level: the folder 'F/missing' does not exist", "--preview-level", "5", "F/missing/x.png")]
    [InlineData(1, "--export-sounds: 'F/afile' is a file, not a folder", "--export-sounds", "F/afile")]
    [InlineData(1, "--export-sounds: the folder 'F/afile/sounds' cannot be made", "--export-sounds", "F/afile/sounds")]
    [InlineData(1, "--out: 'F/afile' is a file, not a folder", "--playtest", "1", "--out", "F/afile")]
    [InlineData(1, "--playtest-plot: 'F' is a folder, not a file", "--playtest-plot", "F", "F")]
    [InlineData(1, "F/dup.replay.json: the field \"level\" is written twice", "--replay-check", "F/dup.replay.json")]
    [InlineData(1, "F/type.replay.json: seed: expected an integer, got \"one\"", "--replay-check", "F/type.replay.json")]
    [InlineData(1, "F/surrogate.replay.json: reason: this string is not valid text (a lone surrogate)", "--replay-check", "F/surrogate.replay.json")]
    [InlineData(1, "F: is a folder, not a file", "--replay-check", "F")]
    [InlineData(1, "WAV file 'slow.wav' cannot be read: its sample rate of 4000 Hz is too low to hear the notes", "--check-notes", "F/slow.wav")]
    [InlineData(1, "WAV file 'long.wav' cannot be read: it lasts 121 s; at most 120 s are listened to", "--check-notes", "F/long.wav")]
    [InlineData(1, "F: holds no note clips (none of noteBlueSTO, noteDiamondSTO, noteGreenSTO, noteRedSTO)", "--check-notes", "F")]
    [InlineData(2, "--min needs a number of notes from 1 to 1000", "--check-notes", "F/slow.wav", "--min", "-1")]
    public void A_tool_given_bad_input_says_so_in_one_line(int exit, string expected, params string[] args)
    {
        // Every capital F is replaced, so a new case must not use that letter for anything else.
        // The same holds for its expected text.
        var given = args.Select(a => a.Replace("F", _folder, StringComparison.Ordinal)).ToArray();
        var (code, errors, output) = Run(given);

        Assert.Equal(exit, code);
        Assert.Contains(expected.Replace("F", _folder, StringComparison.Ordinal), errors[0]);
        // Lines of a .NET stack trace begin with "at ".
        Assert.DoesNotContain(errors, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // Only exit code 1 is held to a single line; for 2 just the first line is compared.
        if (exit == 1) Assert.Single(errors);
        Assert.Equal("", output);
        // The export into a folder below a plain file must not have made anything.
        Assert.False(Directory.Exists(Path.Combine(_folder, "afile", "sounds")));
    }

    /// <summary>
    /// The console streams belong to the whole process, so they are put back in the finally block.
    /// The texts are collected before that. TryRun must return true, meaning that a tool took the
    /// arguments, or the case fails here.
    /// </summary>
    private static (int Exit, string[] Errors, string Output) Run(string[] args)
    {
        var (error, output) = (Console.Error, Console.Out);
        var errors = new StringWriter();
        var outputs = new StringWriter();
        Console.SetError(errors);
        Console.SetOut(outputs);
        try
        {
            Assert.True(GameTools.TryRun(args, out var exit));
            return (exit, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), outputs.ToString());
        }
        finally
        {
            Console.SetError(error);
            Console.SetOut(output);
        }
    }
}
