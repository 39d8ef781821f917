namespace Slingsong.Engine.Audio;

/// <summary>
/// A sound ready to play: its samples in memory, or for a long clip (the music)
/// its file, played from disk as it goes; and a slot where the output keeps its
/// own device copy so a clip is uploaded once, however often it plays.
/// </summary>
public sealed class AudioClip
{
    private AudioClipData? _data;

    public AudioClip(AudioClipData data) => _data = data;

    /// <summary>A clip played from its file; its samples are decoded only if someone asks for <see cref="Data"/>.</summary>
    public AudioClip(WavStream stream) => Stream = stream;

    /// <summary>The samples; for a streamed clip they are read from the file on first use (tools only).</summary>
    public AudioClipData Data => _data ??= Stream!.Decode();

    /// <summary>The file a streamed clip plays from; null for a clip held in memory.</summary>
    public WavStream? Stream { get; }

    public string Name => Stream?.Name ?? _data!.Name;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)(Stream?.DurationSeconds ?? _data!.DurationSeconds);

    /// <summary>The output's device-side copy; owned by the output.</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
