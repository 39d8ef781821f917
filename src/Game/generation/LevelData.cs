using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Assets;

namespace Slingsong.Game.Generation;

/// <summary>
/// Reads the level designer's two files: the family catalogue
/// (levels/catalogue.json, a <see cref="LevelElementsSTO"/>) and the
/// generator's settings (levels/generator.json). Templates are named by their
/// template names; every problem is a <see cref="DataError"/> naming the field.
/// </summary>
public static class LevelData
{
    /// <summary>Most rows a level's settings may ask for, from the fixed part and from the curve each: rows size a level's build.</summary>
    public const int MaxRows = 1000;

    /// <summary>Most entries a list in these files may have: families, sections.</summary>
    public const int MaxEntries = 1000;

    /// <summary>Largest weight a family may have; only ratios matter.</summary>
    public const float MaxWeight = 1_000_000f;

    public static LevelElementsSTO ReadCatalogue(DataNode root, TemplateLibrary templates, Action<string>? warn = null)
    {
        root.AllowOnly("levelPlatforms");
        var list = root.Field("levelPlatforms");
        if (list.Count == 0) throw list.Error("the catalogue needs at least one family; the first one is the fallback");
        if (list.Count > MaxEntries) throw list.Error($"has {list.Count} families; at most {MaxEntries}");

        var catalogue = new LevelElementsSTO();
        foreach (var entry in list.Items()) catalogue.levelPlatforms.Add(ReadFamily(entry, templates));

        if (catalogue.levelPlatforms[0].firstLevel != 1)
            throw list[0].Field("firstLevel").Error("the first family is the fallback and must be available from level 1");
        var last = catalogue.levelPlatforms[^1];
        if (last.tutorialLevel is not null)
            warn?.Invoke($"{list[list.Count - 1].Field("tutorialLevel")}: the last family's introduction layout is never played; add a family after it");
        return catalogue;
    }

    public static GeneratorSettings ReadGenerator(DataNode root, TemplateLibrary templates)
    {
        root.AllowOnly("packsMinLevel", "minPlaformNumber", "levelRowIncrease", "daimond", "endPlatform", "wallTrapRight", "wallTrapLeft", "packs");
        var packs = new List<SceneObject>();
        if (root.TryField("packs", out var packList))
        {
            if (packList.Count > MaxEntries) throw packList.Error($"has {packList.Count} sections; at most {MaxEntries}");
            foreach (var item in packList.Items()) packs.Add(Template(item, templates));
        }
        return new GeneratorSettings(
            root.Int("packsMinLevel", 10, min: 0),
            root.Int("minPlaformNumber", 35, min: 0, max: MaxRows),
            root.TryField("levelRowIncrease", out var curve) ? BoundedCurve(curve, 0f, MaxRows, "rows") : Curve.Constant(0f),
            Template(root.Field("daimond"), templates),
            Template(root.Field("endPlatform"), templates),
            Template(root.Field("wallTrapRight"), templates),
            Template(root.Field("wallTrapLeft"), templates),
            packs);
    }

    private static LevelPlatformSTO ReadFamily(DataNode entry, TemplateLibrary templates)
    {
        entry.AllowOnly("gameObject", "firstLevel", "probability", "getPercentageFromCurve", "probabilityCurve", "gap", "tutorialLevel");
        var family = new LevelPlatformSTO
        {
            gameObject = Template(entry.Field("gameObject"), templates),
            firstLevel = entry.Int("firstLevel", 1, min: 1),
            probability = entry.Float("probability", 0f, min: 0f, max: MaxWeight),
            getPercentageFromCurve = entry.Bool("getPercentageFromCurve", false),
            gap = entry.Int("gap", 0, min: 0, max: MaxRows),
            tutorialLevel = entry.TryField("tutorialLevel", out var layout) ? Template(layout, templates) : null,
        };
        if (entry.TryField("probabilityCurve", out var curveNode))
        {
            family.probabilityCurve = BoundedCurve(curveNode, 0f, MaxWeight, "weights");
        }
        else if (family.getPercentageFromCurve)
        {
            throw new DataError(entry.File, $"{entry.Path}.probabilityCurve", "required when getPercentageFromCurve is true");
        }
        return family;
    }

    /// <summary>A curve whose keys' values stay within [min, max]; its tangents may run beyond between keys.</summary>
    private static Curve BoundedCurve(DataNode node, float min, float max, string what)
    {
        var curve = CurveData.Read(node);
        foreach (var key in curve.Keys)
        {
            if (key.Value >= min && key.Value <= max) continue;
            var c = CultureInfo.InvariantCulture;
            throw node.Error(string.Create(c, $"{what} must be from {min} to {max}, got {key.Value} at {key.Time}"));
        }
        return curve;
    }

    private static SceneObject Template(DataNode node, TemplateLibrary templates)
    {
        var name = node.AsString();
        return templates.TryGet(name, out var t) ? t : throw node.Error($"no template named \"{name}\"");
    }
}
