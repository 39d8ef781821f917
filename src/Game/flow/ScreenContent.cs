using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Game.Art;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Flow;

/// <summary>
/// The screens of every scene, as designer data: the templates of data/scenes
/// (shared controls in ui.json, one file per scene), drawn with the painted
/// screen sprites. Loaded once per engine; a broken file is one error line and
/// the scenes then open without their screens, so the game still runs.
/// </summary>
public sealed class ScreenContent
{
    public const string Folder = "scenes";

    private ScreenContent(TemplateLibrary templates, SpriteLibrary sprites)
    {
        Templates = templates;
        Sprites = sprites;
    }

    public TemplateLibrary Templates { get; }
    public SpriteLibrary Sprites { get; }

    /// <summary>This engine's screens, loaded on first use; null when the data is broken (logged once).</summary>
    public static ScreenContent? For(Runtime runtime)
    {
        var content = runtime.Services.Get<ScreenContent>();
        if (content is not null) return content;
        if (runtime.Services.Get<BrokenScreens>() is not null) return null;
        try
        {
            content = Load(runtime, LevelContent.DefaultFolder);
            runtime.Services.Set(content);
            return content;
        }
        catch (DataError e)
        {
            runtime.Log.Error($"screen data cannot be used: {e.Message}");
            runtime.Services.Set(new BrokenScreens());
            return null;
        }
    }

    /// <summary>Paints the screen sprites and builds the templates of <paramref name="dataFolder"/>/scenes; throws <see cref="DataError"/>.</summary>
    public static ScreenContent Load(Runtime runtime, string dataFolder)
    {
        var sprites = UiArt.Paint(runtime.Textures);
        var templates = SharedTemplates.Load(runtime, Path.Combine(dataFolder, Folder), Folder, LevelContent.GameTypes, store => UiArt.Paint(store), sprites);
        return new ScreenContent(templates, sprites);
    }

    /// <summary>Builds the screen templates of <paramref name="dataFolder"/> for the engines to come (see <see cref="SharedTemplates.Warm"/>).</summary>
    public static void Warm(string dataFolder) =>
        SharedTemplates.Warm(Path.Combine(dataFolder, Folder), Folder, LevelContent.GameTypes, store => UiArt.Paint(store));

    /// <summary>A copy of the screen template <paramref name="name"/> under <paramref name="parent"/>; null (logged) when there is none.</summary>
    public static SceneObject? Spawn(Runtime runtime, string name, SceneObject? parent = null)
    {
        var content = For(runtime);
        if (content is null) return null;
        if (!content.Templates.TryGet(name, out var template))
        {
            runtime.Log.Error($"no screen \"{name}\" in data/{Folder}");
            return null;
        }
        return runtime.Spawn(template, parent);
    }

    /// <summary>Remembers that loading failed, so the error is said once per engine.</summary>
    private sealed class BrokenScreens;
}
