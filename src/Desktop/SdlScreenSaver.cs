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
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlScreenSaver).Assembly, null, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "SDL_DisableScreenSaver", out var disable)
                && NativeLibrary.TryGetExport(library, "SDL_EnableScreenSaver", out var enable)
                && NativeLibrary.TryGetExport(library, "SDL_IsScreenSaverEnabled", out var isEnabled))
            {
                var enabled = Marshal.GetDelegateForFunctionPointer<BoolCall>(isEnabled)() != 0;
                return new SdlScreenSaver(
                    Marshal.GetDelegateForFunctionPointer<VoidCall>(disable),
                    Marshal.GetDelegateForFunctionPointer<VoidCall>(enable),
                    enabled);
            }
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
