using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Assets;

/// <summary>
/// The templates of a data folder, built once per process and shared by every engine that loads the folder (a
/// bot's tries, the tools, tests): building them binds thousands of fields by reflection, most of what a new
/// engine cost. They are built in an engine of their own, from its own copy of the painted sprites; templates
/// are inert, only ever read and copied, and a copy spawned in an engine names that engine's sprites and
/// materials, never the builder's (<see cref="Runtime.OwnAssets"/>), so a theme that recolours one engine's
/// materials leaves the others alone. A folder whose files were written again since (a designer's edit, a
/// test's) is told by their times and lengths and built afresh.
/// </summary>
public static class SharedTemplates
{
    private sealed record Built(TemplateLibrary Library, SpriteLibrary Sprites, MaterialLibrary Materials, (string Name, Color Color)[] Declared);

    private static readonly ConcurrentDictionary<(string Folder, string Display, string Files), Lazy<Built>> Cache = new();

    /// <summary>The templates of <paramref name="folder"/> for <paramref name="runtime"/>, whose own sprites are
    /// <paramref name="own"/>; throws <see cref="DataError"/> for broken data, as every engine that loads it would.</summary>
    /// <param name="types">The behaviour types the data may name.</param>
    /// <param name="paint">Paints the sprites the data names into a texture store, as <paramref name="own"/> was painted.</param>
    public static TemplateLibrary Load(Runtime runtime, string folder, string displayPrefix, Func<TypeRegistry> types,
        Func<TextureStore, SpriteLibrary> paint, SpriteLibrary own)
    {
        var built = Obtain(folder, displayPrefix, types, paint);
        var materials = runtime.Services.Get<MaterialLibrary>();
        if (materials is null)
        {
            materials = new MaterialLibrary();
            runtime.Services.Set(materials);
        }
        foreach (var (name, color) in built.Declared)
        {
            var mine = materials.GetOrCreate(name, color);
            if (built.Materials.TryGet(name, out var shared)) runtime.UseOwnAsset(shared, mine);
        }
        foreach (var shared in built.Sprites.All)
            if (own.TryGet(shared.Name, out var mine)) runtime.UseOwnAsset(shared, mine);
        return built.Library;
    }

    /// <summary>Builds the templates of <paramref name="folder"/> ahead of the first engine that loads them (on a
    /// worker thread at start-up); that engine then finds them built, or waits only for the rest of the build.
    /// Broken data is left for that engine to find and report.</summary>
    public static void Warm(string folder, string displayPrefix, Func<TypeRegistry> types, Func<TextureStore, SpriteLibrary> paint)
    {
        try
        {
            Obtain(folder, displayPrefix, types, paint);
        }
        catch (DataError)
        {
            // Said by the engine that loads them.
        }
    }

    /// <summary>The folder's build as its files stand, made by the first to ask and waited for by the others.</summary>
    private static Built Obtain(string folder, string displayPrefix, Func<TypeRegistry> types, Func<TextureStore, SpriteLibrary> paint)
    {
        var key = (Path.GetFullPath(folder), displayPrefix, Fingerprint(folder, displayPrefix));
        var lazy = Cache.GetOrAdd(key, k => new Lazy<Built>(() => Build(k.Folder, k.Display, types, paint)));
        try
        {
            return lazy.Value;
        }
        catch (DataError)
        {
            // Not kept: the data may be mended, and every engine says what is wrong with it.
            Cache.TryRemove(new KeyValuePair<(string, string, string), Lazy<Built>>(key, lazy));
            throw;
        }
    }

    private static Built Build(string folder, string displayPrefix, Func<TypeRegistry> types, Func<TextureStore, SpriteLibrary> paint)
    {
        var builder = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var sprites = paint(builder.Textures);
        var loader = new TemplateLoader(builder, types(), sprites);
        loader.AddFolder(folder, displayPrefix);
        var library = loader.Build();
        // Placed once here, so engines reading a template's placement on many threads only ever read it.
        foreach (var name in library.Names) Settle(library.Get(name));
        return new Built(library, sprites, builder.Services.Get<MaterialLibrary>() ?? new MaterialLibrary(), loader.DeclaredMaterials.ToArray());
    }

    private static void Settle(SceneObject o)
    {
        _ = o.Transform.WorldMatrix;
        foreach (var child in o.ChildList) Settle(child);
    }

    /// <summary>The folder's files with their lengths and times of writing: another fingerprint, another build.</summary>
    private static string Fingerprint(string folder, string displayPrefix)
    {
        var text = new StringBuilder();
        foreach (var (path, display) in TemplateLoader.Files(folder, displayPrefix))
        {
            var info = new FileInfo(path);
            text.Append(display).Append('|').Append(info.Length.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
