namespace Slingsong.Engine.Platform;

/// <summary>
/// How often the host draws a frame. With vertical sync on, frames wait for
/// the display; <see cref="TargetFrameRate"/> -1 then means the display's own
/// rate. The window also holds to that rate itself, because on a virtual
/// display or with some drivers vertical sync does not wait at all, and an
/// idle menu should not keep a core busy.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Used when the display's rate cannot be read.</summary>
    public const int DefaultRate = 60;

    /// <summary>1 to wait for the display's vertical blank, 0 not to.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second to hold to; -1 for the platform's default (the display's rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The rate the host should hold to, given the display's refresh rate (0 when unknown).</summary>
    public int EffectiveRate(int displayRate)
    {
        if (TargetFrameRate > 0) return TargetFrameRate;
        return displayRate > 0 ? displayRate : DefaultRate;
    }
}
