using Slingsong.Engine.Assets;

namespace Slingsong.Engine.Platform;

/// <summary>
/// Text resources that ship with the app, by path without an extension:
/// "Localization/fr" is the file data/Localization/fr.txt beside the program.
/// </summary>
public sealed class AppResources(string folder)
{
    /// <summary>The data folder beside the game's binaries.</summary>
    public static AppResources Shipped { get; } = new(Path.Combine(AppContext.BaseDirectory, "data"));

    public string Folder { get; } = folder;

    /// <summary>The file a resource path stands for.</summary>
    public string PathOf(string resource) => Path.Combine(Folder, resource.Replace('/', Path.DirectorySeparatorChar) + ".txt");

    /// <summary>Largest resource read: far above any language file, far below what would hurt.</summary>
    public const long MaxBytes = 4L << 20;

    /// <summary>The text of a resource, or null when there is none (or it cannot be read, which <paramref name="problem"/> says:
    /// too big, not valid UTF-8 at a line and column, or unreadable).</summary>
    public string? LoadText(string resource, out string? problem)
    {
        problem = null;
        var path = PathOf(resource);
        if (!File.Exists(path)) return null;
        try
        {
            return DataFile.ReadText(path, resource, MaxBytes);
        }
        catch (DataError e)
        {
            problem = e.Problem;
            return null;
        }
    }
}
