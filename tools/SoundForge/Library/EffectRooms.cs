using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Library;

/// <summary>The rooms the effect clips are heard in: a small one for knocks and zaps, a larger one for the musical stings.</summary>
internal static class EffectRooms
{
    public static RoomReverb Small() => new(decaySeconds: 0.5, size: 0.45, dampingHz: 5000);

    public static RoomReverb Hall() => new(decaySeconds: 1.6, size: 0.8, dampingHz: 4500);
}
