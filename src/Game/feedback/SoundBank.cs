using Slingsong.Engine;
using Slingsong.Engine.Audio;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The game's sound data, read once from data/sounds: one folder per sound set
/// (named after the piano player's fields) of numbered clips, and the music.
/// A missing or broken file is logged and left out; the game plays on without it.
/// </summary>
public sealed class SoundBank
{
    public static readonly string[] SetNames =
    [
        "noteGreenSTO", "noteRedSTO", "noteBlueSTO", "noteDiamondSTO", "gameOverSTO",
        "victorySTO", "poisonSTO", "electricSTO", "hammerSTO", "superNoteSTO",
    ];

    private readonly Dictionary<string, PianoSTO> _sets = new(StringComparer.Ordinal);

    private SoundBank(AudioClip? music) => Music = music;

    public AudioClip? Music { get; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "sounds");

    public PianoSTO Set(string name) => _sets.TryGetValue(name, out var set) ? set : new PianoSTO(name, []);

    /// <summary>The bank of this engine, loaded on first use.</summary>
    public static SoundBank For(Runtime runtime)
    {
        var bank = runtime.Services.Get<SoundBank>();
        if (bank is null)
        {
            bank = Load(DefaultFolder, runtime.Log);
            runtime.Services.Set(bank);
        }
        return bank;
    }

    public static SoundBank Load(string folder, Engine.Diagnostics.Log log)
    {
        var bank = new SoundBank(ReadClip(Path.Combine(folder, "music.wav"), "music", log));
        foreach (var name in SetNames)
        {
            var dir = Path.Combine(folder, name);
            var clips = new List<AudioClip>();
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal))
                {
                    var clip = ReadClip(file, $"{name}/{Path.GetFileNameWithoutExtension(file)}", log);
                    if (clip is not null) clips.Add(clip);
                }
            }
            if (clips.Count == 0) log.Warning($"sound set '{name}' has no clips in {dir}; it stays silent");
            bank._sets[name] = new PianoSTO(name, clips.ToArray());
        }
        return bank;
    }

    // Decoded samples never change, so every engine in the process (the window, a bot's tries, tools) shares one
    // copy of each file's; a file that could not be read is remembered as such, and said once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClipData?>> Decoded = new(StringComparer.Ordinal);

    private static AudioClip? ReadClip(string path, string name, Engine.Diagnostics.Log log)
    {
        var data = Decoded.GetOrAdd(Path.GetFullPath(path) + "|" + name, _ => new Lazy<AudioClipData?>(() => Decode(path, name, log))).Value;
        return data is null ? null : new AudioClip(data);
    }

    private static AudioClipData? Decode(string path, string name, Engine.Diagnostics.Log log)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return WavFile.Read(stream, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WavFormatException)
        {
            log.Warning($"sound '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
