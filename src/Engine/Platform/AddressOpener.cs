using System.Diagnostics;
using System.Runtime.InteropServices;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Platform;

/// <summary>
/// Opens a web page in the player's browser through the desktop's own opener
/// (xdg-open on Linux, open on macOS, the shell on Windows). Only absolute
/// https addresses are opened; anything else is refused with a log line. The
/// address goes to the opener as one argument, never through a shell command line.
/// </summary>
public sealed class AddressOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; replaced in tests so no browser opens.</param>
    public AddressOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    /// <summary>Opens the address with the engine's opener, or says in the log that this engine has none.</summary>
    public static void OpenWith(Runtime runtime, string address)
    {
        var opener = runtime.Services.Get<AddressOpener>();
        if (opener is null) runtime.Log.Warning($"no way to open {address} here");
        else opener.Open(address);
    }

    /// <summary>True when the opener was started (whether a browser then shows the page is up to the desktop).</summary>
    public bool Open(string address)
    {
        if (!IsSafe(address, out var why))
        {
            _log.Warning($"refused to open \"{Excerpt.Of(address, 80)}\": {why}");
            return false;
        }
        var info = OpenerFor(address);
        try
        {
            if (_start(info))
            {
                _log.Info($"opened {address}");
                return true;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"could not open {address}: {e.Message}");
            return false;
        }
        _log.Warning($"could not open {address}: {info.FileName} did not start");
        return false;
    }

    /// <summary>An absolute https address with a host, and nothing a program could mistake for an option.</summary>
    public static bool IsSafe(string address, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(address)) why = "the address is empty";
        else if (address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) why = "the address contains spaces or control characters";
        else if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) why = "it is not an absolute address";
        else if (uri.Scheme != Uri.UriSchemeHttps) why = $"only https addresses are opened, not {uri.Scheme}";
        else if (uri.Host.Length == 0) why = "the address has no host";
        return why.Length == 0;
    }

    private static ProcessStartInfo OpenerFor(string address)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
