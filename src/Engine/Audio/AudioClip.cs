namespace Slingsong.Engine.Audio;

/// <summary>
/// A sound ready to play: its samples, and a slot where the output keeps its
/// own device copy so a clip is uploaded once, however often it plays.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(AudioClipData data) => Data = data;

    public AudioClipData Data { get; }

    public string Name => Data.Name;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Data.DurationSeconds;

    /// <summary>The output's device-side copy; owned by the output.</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
