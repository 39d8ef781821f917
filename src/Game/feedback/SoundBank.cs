using Slingsong.Engine;
using Slingsong.Engine.Audio;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The game's sound data, read once from data/sounds: one folder per sound set
/// (named after the piano player's fields) of numbered clips, and the music, which
/// plays from its file.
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
        var bank = new SoundBank(ReadMusic(Path.Combine(folder, "music.wav"), log));
        foreach (var name in SetNames)
        {
            var clips = new List<AudioClip>();
            foreach (var (file, clipName) in ClipFiles(folder, name))
            {
                var clip = BankClip(file, clipName, log);
                if (clip is not null) clips.Add(clip);
            }
            if (clips.Count == 0) log.Warning($"sound set '{name}' has no clips in {Path.Combine(folder, name)}; it stays silent");
            bank._sets[name] = new PianoSTO(name, clips.ToArray());
        }
        return bank;
    }

    // Decoded samples never change, so every engine in the process (the window, a bot's tries, tools) shares one
    // copy of each file's. A file that could not be read is remembered with its reason, which every engine that
    // asks for it logs.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<(AudioClipData? Data, string? Error)>> Decoded =
        new(StringComparer.Ordinal);

    /// <summary>Decodes every sound of <paramref name="folder"/> but the music (which plays from its file) into the
    /// process's shared copies, two files at a time: the start-up does it on worker threads while the window opens,
    /// and a sound asked for before its turn is decoded then. More at once only took cores from the window.</summary>
    public static void Warm(string folder)
    {
        if (!Directory.Exists(folder)) return;
        Parallel.ForEach(SetNames.SelectMany(set => ClipFiles(folder, set)), new ParallelOptions { MaxDegreeOfParallelism = 2 },
            f => _ = Shared(f.Path, f.Name));
    }

    /// <summary>A set's clip files in name order, each with the name its clip goes by ("noteGreenSTO/03"),
    /// which is also the key of its shared decoded copy.</summary>
    private static IEnumerable<(string Path, string Name)> ClipFiles(string folder, string set)
    {
        var dir = new DirectoryInfo(Path.Combine(folder, set));
        if (!dir.Exists) return [];
        // Listed once per process while the folder stands as it was: a file added, removed or renamed changes its time.
        if (Listed.TryGet(dir.FullName, dir, out var kept)) return kept;
        var files = Directory.GetFiles(dir.FullName, "*.wav").Order(StringComparer.Ordinal)
            .Select(file => (file, $"{set}/{Path.GetFileNameWithoutExtension(file)}")).ToArray();
        Listed.Keep(dir.FullName, dir, files);
        return files;
    }

    private static readonly Engine.Assets.FileKeptCache<string, (string Path, string Name)[]> Listed = new(StringComparer.Ordinal);

    private static (AudioClipData? Data, string? Error) Shared(string path, string name) =>
        Decoded.GetOrAdd(Path.GetFullPath(path) + "|" + name, _ => new Lazy<(AudioClipData?, string?)>(() => Decode(path, name))).Value;

    /// <summary>
    /// The music plays from its file a piece at a time, so the start reads only its header (it is over 5 MB of
    /// samples). A file that cannot be streamed as it is (not 16-bit) is decoded whole as any other clip.
    /// </summary>
    private static AudioClip? ReadMusic(string path, Engine.Diagnostics.Log log)
    {
        try
        {
            return new AudioClip(WavStream.Open(path, "music"));
        }
        catch (WavFormatException) when (File.Exists(path))
        {
            return ReadClip(path, "music", log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"sound '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A clip of a set, from its file's header: its samples are decoded the first time it plays, or before by the
    /// start's warm-up, into the copy every engine shares. So the first scene, which sets up the piano, waits for
    /// no samples. A file whose header cannot be read is decoded now, which says what is wrong with it.
    /// </summary>
    private static AudioClip? BankClip(string path, string name, Engine.Diagnostics.Log log)
    {
        WavStream header;
        try
        {
            header = WavStream.Open(path, name);
        }
        catch (Exception e) when (e is WavFormatException or IOException or UnauthorizedAccessException)
        {
            return ReadClip(path, name, log);
        }
        return new AudioClip(name, header.DurationSeconds, () =>
        {
            var (data, error) = Shared(path, name);
            if (data is not null) return data;
            // Changed or cut short since its header was read: it plays as silence, said once.
            log.WarningOnce($"sound '{path}' could not be read: {error}");
            return new AudioClipData(name, header.SampleRate, header.Channels, new float[header.Channels]);
        });
    }

    private static AudioClip? ReadClip(string path, string name, Engine.Diagnostics.Log log)
    {
        var (data, error) = Shared(path, name);
        if (error is not null) log.Warning($"sound '{path}' could not be read: {error}");
        return data is null ? null : new AudioClip(data);
    }

    private static (AudioClipData? Data, string? Error) Decode(string path, string name)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return (WavFile.Read(stream, name), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WavFormatException)
        {
            return (null, e.Message);
        }
    }
}
