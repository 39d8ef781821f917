using System.Runtime.InteropServices;

namespace Slingsong.Desktop;

/// <summary>
/// Whether an X11 window manager runs: one that follows the desktop conventions names its check window on the
/// root window (_NET_SUPPORTING_WM_CHECK). Without one nobody grants a window's request to go fullscreen, and
/// SDL reports the new size all the same. Null where it cannot be told (no X display, no libX11: Wayland,
/// Windows, macOS), where the platform's own fullscreen is to be trusted.
/// </summary>
internal static partial class X11WindowManager
{
    private const string X11 = "libX11.so.6";

    public static bool? IsRunning()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", onlyIfExists: 1);
                if (atom == IntPtr.Zero) return false;
                var status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, IntPtr.Zero, 1, 0, IntPtr.Zero,
                    out _, out _, out var items, out _, out var data);
                if (data != IntPtr.Zero) _ = XFree(data);
                return status == 0 && items != IntPtr.Zero;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, nint length,
        int delete, IntPtr requestedType, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
