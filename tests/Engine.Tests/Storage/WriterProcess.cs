using System.Diagnostics;
using System.Reflection;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>
/// Starts a test assembly again as a child process whose startup hook writes and writes until it is killed:
/// the kill tests of the store and of the shop's purchases share it.
/// </summary>
internal static class WriterProcess
{
    /// <param name="assembly">The test assembly that holds the startup hook.</param>
    /// <param name="folderVariable">The environment variable the hook reads its folder from.</param>
    public static Process Start(Assembly assembly, string folderVariable, string folder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly.Location);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly.Location;
        start.Environment[folderVariable] = folder;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the writer process");
    }

    internal static string DotnetHost()
    {
        // The SDK names itself for child processes; the test host may be dotnet itself or an apphost.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
