namespace Slingsong.Engine.Animation;

/// <summary>One animated property: <see cref="Path"/> names the target object by child names
/// below the animator's object ("Shield/Glow"; "" for the animator's own object).
/// The curve's time is seconds into the clip.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, Curve Curve);

/// <summary>
/// Keyframed tracks played together. <see cref="Length"/> in seconds; zero or less
/// means up to the last key of any track. A looping clip wraps around; one that
/// does not holds its last pose.
/// </summary>
public sealed record AnimationClip(string Name, IReadOnlyList<AnimationTrack> Tracks, bool Loop = false, float Length = 0f)
{
    /// <summary>The playing length in seconds: <see cref="Length"/> when set, else the last key's time.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f) return Length;
            var last = 0f;
            foreach (var track in Tracks)
            {
                var keys = track.Curve.Keys;
                if (keys.Count > 0) last = MathF.Max(last, keys[^1].Time);
            }
            return last;
        }
    }
}
