namespace Slingsong.Engine;

/// <summary>Whether the display may dim and sleep while the game runs.</summary>
public enum SleepTimeout
{
    /// <summary>The platform's own setting: the screen saver and power saving as the user set them.</summary>
    SystemSetting,

    /// <summary>Kept awake, for a video or an ad the player is watching without touching anything.</summary>
    NeverSleep,
}

/// <summary>
/// The keep-the-screen-awake switch. The engine records the wish; a host that can
/// act on it (the desktop window, through the screen saver) attaches a platform
/// switch, and headless hosts only record it.
/// </summary>
public sealed class ScreenSleep
{
    private SleepTimeout _timeout;
    private Action<bool>? _platform;

    internal ScreenSleep() { }

    /// <summary>The current wish. Setting it tells the platform switch, if one is attached.</summary>
    public SleepTimeout Timeout
    {
        get => _timeout;
        set
        {
            if (_timeout == value) return;
            _timeout = value;
            _platform?.Invoke(value == SleepTimeout.NeverSleep);
        }
    }

    /// <summary>True while a platform switch acts on the wish; false when it is only recorded.</summary>
    public bool HasPlatformSwitch => _platform is not null;

    /// <summary>Attaches the host's switch (true: keep awake) and applies the current wish to it at once.</summary>
    public void UsePlatform(Action<bool> keepAwake)
    {
        ArgumentNullException.ThrowIfNull(keepAwake);
        _platform = keepAwake;
        keepAwake(_timeout == SleepTimeout.NeverSleep);
    }
}
