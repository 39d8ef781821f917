using System.Runtime.InteropServices;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Desktop;

/// <summary>
/// The desktop's keep-the-screen-awake switch: SDL's screen-saver switch, from the
/// SDL library the window already runs on. "Back to the system setting" restores
/// what SDL had when the window opened, so the game never turns the screen saver
/// on where it was off before.
/// </summary>
internal sealed class SdlScreenSaver
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void VoidCall();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BoolCall();

    private readonly VoidCall _disable;
    private readonly VoidCall _enable;
    private readonly bool _enabledAtStart;

    private SdlScreenSaver(VoidCall disable, VoidCall enable, bool enabledAtStart)
    {
        _disable = disable;
        _enable = enable;
        _enabledAtStart = enabledAtStart;
    }

    /// <summary>The switch, or null (with one log line) where SDL's screen-saver calls cannot be reached.</summary>
    public static SdlScreenSaver? TryOpen(Log log)
    {
        Span<nint> calls = stackalloc nint[3];
        if (SdlLibrary.TryGetCalls(["SDL_DisableScreenSaver", "SDL_EnableScreenSaver", "SDL_IsScreenSaverEnabled"], calls))
        {
            var enabled = Marshal.GetDelegateForFunctionPointer<BoolCall>(calls[2])() != 0;
            return new SdlScreenSaver(
                Marshal.GetDelegateForFunctionPointer<VoidCall>(calls[0]),
                Marshal.GetDelegateForFunctionPointer<VoidCall>(calls[1]),
                enabled);
        }
        log.Info("the screen saver cannot be switched here; keeping the screen awake is only recorded");
        return null;
    }

    /// <summary>Main thread (SDL's video calls belong there).</summary>
    public void KeepAwake(bool awake)
    {
        if (awake) _disable();
        else if (_enabledAtStart) _enable();
    }
}
