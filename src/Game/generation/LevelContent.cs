using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Assets;
using Slingsong.Game.Art;

namespace Slingsong.Game.Generation;

/// <summary>
/// Everything the level scene builds from: the painted sprites, the templates
/// of data/templates, the family catalogue and the generator's settings of
/// data/levels. Load it once per engine at start; templates are inert and
/// outlive scene loads (one build of them serves every engine in the process),
/// and the catalogue, the engine's own, keeps its run-time fields across
/// levels as the generator expects.
/// </summary>
public sealed class LevelContent
{
    public const string CatalogueFile = "levels/catalogue.json";
    public const string GeneratorFile = "levels/generator.json";
    public const string TemplatesFolder = "templates";

    private LevelContent(SpriteLibrary sprites, TemplateLibrary templates, LevelElementsSTO levelElements, GeneratorSettings settings)
    {
        Sprites = sprites;
        Templates = templates;
        LevelElements = levelElements;
        Settings = settings;
    }

    public SpriteLibrary Sprites { get; }
    public TemplateLibrary Templates { get; }
    public LevelElementsSTO LevelElements { get; }
    public GeneratorSettings Settings { get; }

    /// <summary>The data folder beside the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Behaviour types that templates may name: the engine's and all of the game's.</summary>
    public static TypeRegistry GameTypes()
    {
        var types = new TypeRegistry();
        types.RegisterAll(typeof(LevelContent).Assembly);
        return types;
    }

    /// <summary>Paints the sprites into the engine's texture store and loads the data; throws <see cref="DataError"/>.</summary>
    public static LevelContent Load(Runtime runtime, string? dataFolder = null)
    {
        var folder = dataFolder ?? DefaultFolder;
        var sprites = GameArt.Paint(runtime.Textures);
        var templates = SharedTemplates.Load(runtime, Path.Combine(folder, TemplatesFolder), TemplatesFolder, GameTypes, store => GameArt.Paint(store), sprites);
        var catalogue = LevelData.ReadCatalogue(DataFile.Load(Path.Combine(folder, CatalogueFile), CatalogueFile), templates, runtime.Log.Warning);
        var settings = LevelData.ReadGenerator(DataFile.Load(Path.Combine(folder, GeneratorFile), GeneratorFile), templates);
        return new LevelContent(sprites, templates, catalogue, settings);
    }

    /// <summary>Builds the level templates of <paramref name="dataFolder"/> for the engines to come (see <see cref="SharedTemplates.Warm"/>).</summary>
    public static void Warm(string dataFolder) =>
        SharedTemplates.Warm(Path.Combine(dataFolder, TemplatesFolder), TemplatesFolder, GameTypes, store => GameArt.Paint(store));

    /// <summary>
    /// Places one copy of everything the level data can place, in a quiet engine of its own that is then let go,
    /// so the process has set up every kind of element once (its behaviours, colliders and effects) before a
    /// player's first level. A level's first build in a fresh process otherwise pays for that setup: level 1000
    /// took 7 to 12 ms the first time and 3 ms after. Run it on a worker thread once the templates are warm.
    /// </summary>
    public static void WarmFirstBuild(string dataFolder)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var content = Load(runtime, dataFolder);
        var camera = LevelSceneKit.AddCamera(runtime);
        var height = -20f;
        foreach (var template in content.Placeable())
        {
            runtime.Spawn(template, new Vector3(0f, height, 0f), template.Transform.LocalRotation);
            height -= 20f;
        }

        // And the generator's own run, at a plain level past every family's first.
        var kit = LevelSceneKit.Create(runtime, content, camera.HalfWidth);
        var level = Math.Max(content.Settings.PacksMinLevel, content.LevelElements.levelPlatforms.Max(f => f.firstLevel)) + 1;
        kit.MapGenerator.GenerateMap(camera.HalfWidth, level);
    }

    /// <summary>Every template the generator may place: each family's rows and layout, the packs and the fixed pieces.</summary>
    private IEnumerable<SceneObject> Placeable()
    {
        foreach (var family in LevelElements.levelPlatforms)
        {
            yield return family.gameObject;
            if (family.tutorialLevel is { } layout) yield return layout;
        }
        foreach (var pack in Settings.Packs) yield return pack;
        yield return Settings.Daimond;
        yield return Settings.EndPlatform;
        yield return Settings.WallTrapRight;
        yield return Settings.WallTrapLeft;
    }

    /// <summary>As <see cref="Load"/>, but a broken file is null, and one error line in the log however often it is met.</summary>
    public static LevelContent? TryLoad(Runtime runtime, string? dataFolder = null)
    {
        try
        {
            return Load(runtime, dataFolder);
        }
        catch (DataError e)
        {
            runtime.Log.ErrorOnce($"level data cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>Gives a generator its designer-set fields.</summary>
    public void Configure(MapGenerator generator)
    {
        var s = Settings;
        generator.packsMinLevel = s.PacksMinLevel;
        generator.minPlaformNumber = s.MinPlaformNumber;
        generator.levelRowIncrease = s.LevelRowIncrease;
        generator.levelElements = LevelElements;
        generator.daimond = s.Daimond;
        generator.endPlatform = s.EndPlatform;
        generator.wallTrapRight = s.WallTrapRight;
        generator.wallTrapLeft = s.WallTrapLeft;
        generator.packs = s.Packs.ToArray();
    }
}
