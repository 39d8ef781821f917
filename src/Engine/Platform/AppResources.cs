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

    /// <summary>
    /// A resource's text made into <typeparamref name="T"/> by <paramref name="parse"/>, read and parsed once per
    /// process while its file stays as it was (the same time and length): engines in one process (the bot's
    /// tries, tools, tests) share what it returns, so nobody may change it. Null, as <see cref="LoadText"/>,
    /// when there is no such resource or it cannot be read; a failure is not kept, so it is reported every time.
    /// </summary>
    public T? LoadParsed<T>(string resource, Func<string, T> parse, out string? problem) where T : class
    {
        problem = null;
        var info = new FileInfo(Path.GetFullPath(PathOf(resource)));
        if (!info.Exists) return null;
        var key = (info.FullName, typeof(T));
        if (Parsed.TryGet(key, info, out var kept)) return (T)kept;
        var text = LoadText(resource, out problem);
        if (text is null) return null;
        var value = parse(text);
        Parsed.Keep(key, info, value);
        return value;
    }

    private static readonly FileKeptCache<(string Path, Type Type), object> Parsed = new();
}
