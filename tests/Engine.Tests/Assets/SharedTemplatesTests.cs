/*
 * Checks SharedTemplates, which builds a folder's templates once and hands the same objects to
 * several engines, while spawned copies get the sprites and materials of the engine that spawns
 * them. Each test writes a small folder, creates runtimes, paints sprites for them and loads
 * through the private Load helper. The later tests cover changed files, building ahead with Warm,
 * and broken data, where a failure must reach the engine that loads.
 */
using System.Numerics;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Assets;

/// <summary>One build of a data folder's templates serves every engine, each copy naming its own engine's sprites and materials.</summary>
public sealed class SharedTemplatesTests : IDisposable
{
    private const string Materials = """{ "materials": [ { "name": "ground", "color": "#336699" } ] }""";

    /// <summary>
    /// Tests edit this text with Replace on "bar" and "first", quotes included. Each must stay in
    /// it exactly once, or an edit would change nothing or too much.
    /// </summary>
    private const string Plank = """
        {
          "name": "Plank",
          "components": [
            { "type": "SpriteRenderer", "sprite": "bar" },
            { "type": "MaterialTint", "material": "ground" },
            { "type": "Gadget", "sprite": "gem", "label": "first" }
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, filled
    /// by the constructor and deleted by Dispose. A build cached for one test cannot be mistaken
    /// for another's.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("shared-templates-").FullName;

    public SharedTemplatesTests()
    {
        File.WriteAllText(Path.Combine(_folder, "materials.json"), Materials);
        File.WriteAllText(Path.Combine(_folder, "plank.json"), Plank);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static TypeRegistry Types()
    {
        var types = new TypeRegistry();
        types.Register<Gadget>();
        return types;
    }

    /// <summary>Two sprites on textures of their own, after <paramref name="before"/> other textures: engines number them apart.</summary>
    private static SpriteLibrary Paint(TextureStore store, int before = 0)
    {
        // Each filler takes a place in the store ahead of bar and gem. Two engines with different
        // counts therefore give the same sprite name different texture numbers, and a sprite
        // borrowed from the wrong engine would not go unnoticed. A 1 by 1 texture takes four
        // bytes.
        for (var i = 0; i < before; i++) store.Add($"other{i}", 1, 1, new byte[4]);
        var sprites = new SpriteLibrary();
        sprites.Add(Sprite.Whole("bar", store.Add("bar", 1, 1, new byte[4]), new Vector2(2f, 0.4f)));
        sprites.Add(Sprite.Whole("gem", store.Add("gem", 1, 1, new byte[4]), new Vector2(0.7f, 0.7f)));
        return sprites;
    }

    /// <summary>
    /// Two sets of sprites go in: the callback paints those the shared build needs on whatever
    /// store it is handed, and own holds the ones this engine's copies must end up with.
    /// </summary>
    private TemplateLibrary Load(Runtime runtime, SpriteLibrary own) =>
        SharedTemplates.Load(runtime, _folder, "templates", Types, store => Paint(store), own);

    [Fact]
    public void Engines_share_one_build_and_each_copy_names_its_own_engines_sprites_and_materials()
    {
        using var first = TestEngine.Create();
        using var second = TestEngine.Create();
        var firstSprites = Paint(first.Textures, before: 3);
        var secondSprites = Paint(second.Textures, before: 7);
        var fromFirst = Load(first, firstSprites);
        var fromSecond = Load(second, secondSprites);
        // Identity, not equality, shows that the second load reused the first one's build.
        Assert.Same(fromFirst["Plank"], fromSecond["Plank"]);

        var a = first.Spawn(fromFirst["Plank"], Vector3.Zero, Quaternion.Identity);
        var b = second.Spawn(fromSecond["Plank"], Vector3.Zero, Quaternion.Identity);
        // The spawned copies hold the very sprite objects painted for their engine, although both
        // come from one template.
        Assert.Same(firstSprites.Get("bar"), a.GetBehaviour<SpriteRenderer>()!.sprite);
        Assert.Same(secondSprites.Get("bar"), b.GetBehaviour<SpriteRenderer>()!.sprite);
        Assert.Same(secondSprites.Get("gem"), b.GetBehaviour<Gadget>()!.sprite);
        // The name ground is already declared in materials.json, so GetOrCreate returns the
        // existing material here.
        Assert.Same(second.Services.Get<MaterialLibrary>()!.GetOrCreate("ground"), b.GetBehaviour<MaterialTint>()!.material);

        // One engine's theme recolours its own copies only.
        first.Services.Get<MaterialLibrary>()!.GetOrCreate("ground").color = Color.FromHex("#FF0000");
        Assert.Equal(Color.FromHex("#336699"), b.GetBehaviour<MaterialTint>()!.material!.color);
    }

    [Fact]
    public void A_folder_written_again_is_built_afresh()
    {
        using var runtime = TestEngine.Create();
        var before = Load(runtime, Paint(runtime.Textures))["Plank"];
        // The new label is longer than the old, so the file differs in length as well as in
        // content.
        File.WriteAllText(Path.Combine(_folder, "plank.json"), Plank.Replace("\"first\"", "\"second, longer\""));

        var after = Load(runtime, Paint(runtime.Textures))["Plank"];
        Assert.NotSame(before, after);
        Assert.Equal("second, longer", after.GetBehaviour<Gadget>()!.label);
    }

    [Fact]
    public void Templates_built_ahead_are_the_ones_an_engine_loads()
    {
        // Counts how often the type registry is made, which stands for how many builds take place.
        // Both callbacks below add to it.
        var types = 0;
        SharedTemplates.Warm(_folder, "templates", () => { types++; return Types(); }, store => Paint(store));
        using var runtime = TestEngine.Create();
        var sprites = Paint(runtime.Textures, before: 2);

        var plank = SharedTemplates.Load(runtime, _folder, "templates", () => { types++; return Types(); }, store => Paint(store), sprites)["Plank"];

        // One call means that Load took the templates prepared by Warm, even though it was given
        // callbacks of its own.
        Assert.Equal(1, types);
        // The build made ahead knew nothing of this engine, yet the copy must show this engine's
        // sprite.
        Assert.Same(sprites.Get("bar"), runtime.Spawn(plank, Vector3.Zero, Quaternion.Identity).GetBehaviour<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Broken_data_built_ahead_is_still_reported_by_the_engine_that_loads_it()
    {
        File.WriteAllText(Path.Combine(_folder, "plank.json"), Plank.Replace("\"bar\"", "\"no-such-sprite\""));
        // Warm must not throw on broken data: an exception here would fail the test before Load is
        // reached. The error is left for the load below to report.
        SharedTemplates.Warm(_folder, "templates", Types, store => Paint(store));
        using var runtime = TestEngine.Create();

        var e = Assert.Throws<DataError>(() => Load(runtime, Paint(runtime.Textures)));
        Assert.Contains("no-such-sprite", e.Message);
    }

    [Fact]
    public void Broken_data_fails_every_load_until_it_is_mended()
    {
        using var runtime = TestEngine.Create();
        File.WriteAllText(Path.Combine(_folder, "plank.json"), Plank.Replace("\"bar\"", "\"no-such-sprite\""));
        // Two rounds show that a failed build is neither remembered as a success nor reported only
        // the first time.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<DataError>(() => Load(runtime, Paint(runtime.Textures)));
            Assert.Contains("no-such-sprite", e.Message);
        }

        // Restoring the good text must be enough to recover within the same runtime.
        File.WriteAllText(Path.Combine(_folder, "plank.json"), Plank);
        Assert.NotNull(Load(runtime, Paint(runtime.Textures))["Plank"].GetBehaviour<SpriteRenderer>()!.sprite);
    }
}
