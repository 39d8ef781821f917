namespace Slingsong.Engine.Audio;

/// <summary>
/// A sound ready to play: its samples in memory, or for a long clip (the music)
/// its file, played from disk as it goes; and a slot where the output keeps its
/// own device copy so a clip is uploaded once, however often it plays.
/// </summary>
public sealed class AudioClip
{
    private AudioClipData? _data;
    private readonly Func<AudioClipData>? _decode;
    private readonly string? _name;
    private readonly double _seconds;

    public AudioClip(AudioClipData data) => _data = data;

    /// <summary>A clip played from its file; its samples are decoded only if someone asks for <see cref="Data"/>.</summary>
    public AudioClip(WavStream stream) => Stream = stream;

    /// <summary>A clip held in memory whose samples are decoded the first time they are wanted: a bank is then
    /// loaded from its files' headers, and the samples may be decoded meanwhile on another thread.</summary>
    /// <param name="decode">Gives the samples; called at most once per thread that finds none yet.</param>
    public AudioClip(string name, double seconds, Func<AudioClipData> decode)
    {
        _name = name;
        _seconds = seconds;
        _decode = decode;
    }

    /// <summary>The samples; for a streamed clip they are read from the file on first use (tools only).</summary>
    public AudioClipData Data => _data ??= _decode is { } decode ? decode() : Stream!.Decode();

    /// <summary>The file a streamed clip plays from; null for a clip held in memory.</summary>
    public WavStream? Stream { get; }

    public string Name => Stream?.Name ?? _name ?? _data!.Name;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)(Stream?.DurationSeconds ?? (_decode is not null ? _seconds : _data!.DurationSeconds));

    /// <summary>The output's device-side copy; owned by the output.</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
