/*
 * Checks which native build of Skia gets loaded on Linux, with and without a usable fontconfig.
 * That choice is made while a process loads its libraries, so each case runs in a fresh child:
 * SkiaChild.Run starts this test assembly again with a marker variable, RunIfAsked draws a label
 * there and prints one line, and Run parses that line into the build used and the pixels drawn.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Slingsong.Engine.Tests.Storage;
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

public sealed class SkiaLibraryTests
{
    [Fact]
    public void A_system_without_fontconfig_gets_the_standalone_build_and_its_text_draws()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A broken fontconfig found first stands for none at all: the default build cannot load.
        using var system = new TempFolder();
        // The loader searches LD_LIBRARY_PATH before the system folders, so it meets this file
        // first even where a real fontconfig is installed.
        File.WriteAllText(system.File("libfontconfig.so.1"), "not a library");

        var (standalone, ink) = SkiaChild.Run(system.Path);

        Assert.True(standalone);
        Assert.True(ink > 100, $"the label drew {ink} pixels");
    }

    [Fact]
    public void A_system_with_fontconfig_keeps_the_default_build()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The library is loaded only to learn whether this machine has it, because the expected
        // build depends on that.
        var hasFontconfig = NativeLibrary.TryLoad("libfontconfig.so.1", out var handle);
        if (hasFontconfig) NativeLibrary.Free(handle);

        var (standalone, ink) = SkiaChild.Run(libraryPath: null);

        Assert.Equal(!hasFontconfig, standalone);
        Assert.True(ink > 100, $"the label drew {ink} pixels");
    }

    [Fact]
    public void The_standalone_build_ships_beside_the_engine_for_this_machine()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = SkiaLibrary.StandalonePath(AppContext.BaseDirectory, RuntimeInformation.ProcessArchitecture);

        Assert.NotNull(path);
        Assert.True(File.Exists(path), path);
    }
}

/// <summary>A child process that draws one label and says which build of Skia drew it.</summary>
internal static class SkiaChild
{
    /// <summary>
    /// Only a child started by Run carries this variable, so RunIfAsked does nothing in an ordinary
    /// test run.
    /// </summary>
    private const string Variable = "SLINGSONG_TEST_SKIA_CHILD";

    public static (bool Standalone, int Ink) Run(string? libraryPath)
    {
        var start = new ProcessStartInfo(WriterProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SkiaChild).Assembly.Location);
        // The same assembly is both the program and its startup hook, which lets code run before
        // the entry point.
        start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(SkiaChild).Assembly.Location;
        start.Environment[Variable] = "1";
        // Without a path the child inherits the parent's environment unchanged.
        if (libraryPath is not null) start.Environment["LD_LIBRARY_PATH"] = libraryPath;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the child did not end");
        // Other output may surround the answer, so only a line with this prefix counts.
        var answer = output.Split('\n').FirstOrDefault(l => l.StartsWith("skia ", StringComparison.Ordinal))
                     ?? throw new InvalidOperationException($"the child said nothing: {output} {errors}");
        // For example, "skia True 5321" gives true and 5321.
        var parts = answer.Split(' ');
        return (bool.Parse(parts[1]), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>In the child, before its empty entry point: draws a label and prints "skia STANDALONE INK".</summary>
    public static bool RunIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return false;
        using var fonts = new FontLibrary(static _ => { });
        var bitmap = new TextRenderer(fonts).Render(new TextStyle(32f), "Slingsong");
        var ink = 0;
        // Alpha is the fourth byte of each pixel, so the loop starts at 3 and steps by 4.
        for (var i = 3; i < bitmap.Pixels.Length; i += 4)
            if (bitmap.Pixels[i] != 0) ink++;
        Console.Out.WriteLine($"skia {SkiaLibrary.Standalone} {ink}");
        return true;
    }
}
