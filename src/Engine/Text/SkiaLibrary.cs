using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slingsong.Engine.Text;

/// <summary>
/// Which build of Skia's native library a process uses on Linux. The one the game ships as its default finds
/// fonts through fontconfig, whose caches make Skia's first use quick (some 20 ms). The build that needs no system
/// library brings its own font code, which opens every font file under /usr/share/fonts at that first use: 80 to
/// 170 ms on a desktop's few hundred fonts, more with more, and the first screen's labels wait for it. A system
/// without fontconfig gets that build all the same (from native/standalone), so the game runs everywhere it ran.
/// The choice is made once per process, before Skia's first call, and every call goes to the library chosen.
/// </summary>
internal static class SkiaLibrary
{
    private const string Name = "libSkiaSharp";
    private static readonly Lazy<IntPtr> Chosen = new(Choose);

    /// <summary>True when this process uses the build that carries its own font code.</summary>
    public static bool Standalone { get; private set; }

    /// <summary>Set as the engine's assembly loads, which is before anything of the game draws.</summary>
#pragma warning disable CA2255 // The choice must stand before Skia's first call, whichever code makes it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SkiaSharp.SKObject).Assembly,
                static (name, assembly, searchPath) => name == Name ? Chosen.Value : IntPtr.Zero);
        }
        catch (InvalidOperationException)
        {
            // Someone chose before us (or this ran twice); the resolver already set stands.
        }
    }

    private static IntPtr Choose()
    {
        var skia = typeof(SkiaSharp.SKObject).Assembly;
        if (NativeLibrary.TryLoad(Name, skia, null, out var handle)) return handle;
        // The default build could not load: most likely no fontconfig on this system.
        if (StandalonePath(AppContext.BaseDirectory, RuntimeInformation.ProcessArchitecture) is { } path
            && NativeLibrary.TryLoad(path, out handle))
        {
            Standalone = true;
            return handle;
        }
        // Nothing to offer: the runtime searches as it would have, and says what is missing.
        return IntPtr.Zero;
    }

    internal static string? StandalonePath(string baseDirectory, Architecture architecture) => architecture switch
    {
        Architecture.X64 => Path.Combine(baseDirectory, "native", "standalone", "linux-x64", Name + ".so"),
        Architecture.Arm64 => Path.Combine(baseDirectory, "native", "standalone", "linux-arm64", Name + ".so"),
        _ => null,
    };
}
