using Slingsong.Engine.Audio;

namespace Slingsong.SoundForge.Library;

/// <summary>
/// The clips of one sound list, written to a folder named after the sound list it fills.
/// Note sets also carry each clip's intended fundamental, in Hz, so the pitches can be checked.
/// </summary>
internal sealed record SoundSet(string Folder, IReadOnlyList<AudioClipData> Clips, IReadOnlyList<double>? PitchesHz = null);
