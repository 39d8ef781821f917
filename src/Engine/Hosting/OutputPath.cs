using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Hosting;

/// <summary>
/// Checks that a tool can write where it was told to before it does any work:
/// a long run that fails at its last step, or a stack trace for a typing error
/// in a path, helps nobody. Each check returns the problem as one line, or null.
/// </summary>
public static class OutputPath
{
    /// <summary>Whether a file can be written at <paramref name="path"/>: its folder exists and takes a new file, and the path is no folder.</summary>
    public static string? FileProblem(string path)
    {
        if (Unusable(path, out var full) is { } unusable) return unusable;
        if (Directory.Exists(full)) return $"'{Excerpt.Of(path, 200)}' is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return $"'{Excerpt.Of(path, 200)}' has no folder";
        if (File.Exists(folder)) return $"'{Excerpt.Of(folder, 200)}' is a file, not a folder";
        if (!Directory.Exists(folder)) return $"the folder '{Excerpt.Of(folder, 200)}' does not exist";
        return Probe(folder);
    }

    /// <summary>Creates the folder if needed and checks that it takes new files.</summary>
    public static string? FolderProblem(string path)
    {
        if (Unusable(path, out var full) is { } unusable) return unusable;
        if (File.Exists(full)) return $"'{Excerpt.Of(path, 200)}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{Excerpt.Of(path, 200)}' cannot be made ({Excerpt.Of(e.Message, 120)})";
        }
        return Probe(full);
    }

    /// <summary>Why the path cannot be used at all (null when it can), and its full form.</summary>
    private static string? Unusable(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return $"'{Excerpt.Of(path)}' is not a usable path ({Excerpt.Of(e.Message, 120)})";
        }
    }

    // Writing is the only sure test: permissions, read-only mounts and quotas all show up here.
    private static string? Probe(string folder)
    {
        var probe = Path.Combine(folder, $".slingsong-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the probe, which means nothing to the user; the folder is what counts.
            var why = e is UnauthorizedAccessException ? " (permission denied)" : "";
            return $"nothing can be written in '{Excerpt.Of(folder, 200)}'{why}";
        }
    }
}
