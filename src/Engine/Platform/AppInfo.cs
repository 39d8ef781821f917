using System.Reflection;

namespace Slingsong.Engine.Platform;

/// <summary>
/// What the app says about itself: its version, as the build sets it on the
/// executable's assembly, and its package identifier (the name stores know it by).
/// </summary>
public sealed class AppInfo
{
    public AppInfo(string version, string packageId)
    {
        Version = version;
        PackageId = packageId;
    }

    /// <summary>The version the build gave, e.g. "1.0"; the commit suffix the SDK appends ("+abc123") is left off.</summary>
    public string Version { get; }

    public string PackageId { get; }

    /// <summary>Read from an assembly's informational version (the project's &lt;Version&gt;), else its assembly version.</summary>
    public static AppInfo From(Assembly assembly, string packageId)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? assembly.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        return new AppInfo(version, packageId);
    }

    /// <summary>The running executable's, for hosts.</summary>
    public static AppInfo OfEntryAssembly(string packageId) =>
        From(Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly, packageId);
}
