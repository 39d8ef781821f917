using Slingsong.Engine;

namespace Slingsong.Game.Flow;

/// <summary>Asks the host for vertical sync, or for a fixed frame rate without it.</summary>
public sealed class FrameRateSetting : Behaviour
{
    /// <summary>Frames per second to ask for when <see cref="vsync"/> is off.</summary>
    public int targetFrame = 60;

    public bool vsync = true;

    protected override void Awake()
    {
        var pacing = Runtime.Pacing;
        if (vsync)
        {
            pacing.VSyncCount = 1;
            pacing.TargetFrameRate = -1;
        }
        else
        {
            pacing.VSyncCount = 0;
            pacing.TargetFrameRate = targetFrame;
        }
    }
}
