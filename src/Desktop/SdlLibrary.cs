using System.Runtime.InteropServices;

namespace Slingsong.Desktop;

/// <summary>The SDL library that MonoGame's window runs on, for the few calls MonoGame does not pass on.</summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so"];

    /// <summary>The addresses of the named calls, in their order, from the first SDL library that has them
    /// all; false where none does.</summary>
    public static bool TryGetCalls(ReadOnlySpan<string> calls, Span<nint> addresses)
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out var library)) continue;
            var all = true;
            for (var i = 0; i < calls.Length && all; i++) all = NativeLibrary.TryGetExport(library, calls[i], out addresses[i]);
            if (all) return true;
        }
        return false;
    }
}
