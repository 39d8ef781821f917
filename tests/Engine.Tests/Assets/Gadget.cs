/*
 * Supplies what the asset tests share: a component whose public fields cover the kinds of value a
 * template can set, and a rig that builds a TemplateLoader around it. AssetRig.Load adds the given
 * files in order and then calls Build once.
 */
using Slingsong.Engine.Assets;
using System.Numerics;

namespace Slingsong.Engine.Tests.Assets;

public enum GadgetMood
{
    /// <summary>
    /// Data must match these names in exact case: "wild" is refused.
    /// </summary>
    Calm,
    Wild,
}

/// <summary>A behaviour with a field of every kind that designer data can set.</summary>
public sealed class Gadget : Behaviour
{
    /// <summary>
    /// Error messages list these fields in the order declared here, so adding, renaming or moving
    /// one breaks expected texts in DataErrorTests and TemplateLoaderExtrasTests.
    /// </summary>
    public float speed;
    public int count;
    public bool on;
    public string label = "";
    public GadgetMood mood;
    public Vector2 size;
    public Vector3 offset;
    public Color tint;
    public Curve? curve;
    public Sprite? sprite;
    public SceneObject? target;
    public Transform? marker;
    public Gadget? partner;
    public SceneObject[] targets = [];
    public List<float> weights = new();
    public Vector2[] points = [];
}

/// <summary>The loader's inputs: an engine, the test's types and two named sprites.</summary>
internal static class AssetRig
{
    public static TemplateLoader Loader(Runtime runtime)
    {
        var types = new TypeRegistry();
        types.Register<Gadget>();
        var sprites = new SpriteLibrary();
        // Error tests expect the list "bar, gem", so both the names and their number matter.
        sprites.Add(Sprite.Whole("bar", 0, new Vector2(2f, 0.4f)));
        sprites.Add(Sprite.Whole("gem", 0, new Vector2(0.7f, 0.7f)));
        return new TemplateLoader(runtime, types, sprites);
    }

    public static TemplateLibrary Load(Runtime runtime, string file, string json) => Load(runtime, [(file, json)]);

    public static TemplateLibrary Load(Runtime runtime, (string File, string Json)[] files)
    {
        var loader = Loader(runtime);
        foreach (var (file, json) in files) loader.AddFile(file, json);
        return loader.Build();
    }
}
