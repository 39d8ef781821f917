using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slingsong.Desktop;

/// <summary>
/// Holds the window to a frame rate by sleeping out what is left of each
/// frame's time. Vertical sync usually does this by itself; on a virtual
/// display or with some drivers it does not wait at all, and an idle menu
/// would then keep a core busy drawing hundreds of frames a second.
/// </summary>
internal sealed class FramePacer
{
    private long _due;

    /// <summary>Sleeps until the next frame is due at <paramref name="rate"/> frames a second.</summary>
    public void Wait(int rate)
    {
        var period = Stopwatch.Frequency / Math.Max(1, rate);
        var now = Stopwatch.GetTimestamp();
        // Late by more than a frame (a hitch, a pause): start counting again from now, never catch up.
        if (_due == 0 || now - _due > period) _due = now;
        var left = _due - now;
        if (left > 0)
        {
            var ms = (int)(left * 1000 / Stopwatch.Frequency);
            // Sleep is coarse; wake a millisecond early and yield the rest.
            if (ms > 1) Thread.Sleep(ms - 1);
            while (Stopwatch.GetTimestamp() < _due) Thread.Yield();
        }
        _due += period;
    }

    /// <summary>The next frame starts a fresh count (after a pause of the window).</summary>
    public void Reset() => _due = 0;

    /// <summary>The refresh rate of the display the window is on, from SDL; 0 when it cannot be read.</summary>
    public static int DisplayRate()
    {
        try
        {
            var path = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native",
                OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0");
            if (!NativeLibrary.TryLoad(path, out var sdl) && !NativeLibrary.TryLoad(Path.GetFileName(path), out sdl)) return 0;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentDisplayMode", out var address)) return 0;
            unsafe
            {
                var get = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)address;
                DisplayMode mode;
                return get(0, &mode) == 0 && mode.RefreshRate is > 0 and < 1000 ? mode.RefreshRate : 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }
}
