/*
 * Sets up a small, fully known world in which the generator's output can be predicted, and offers
 * helpers to read that output. The constructor builds the log, the runtime, the catalogue and the
 * scene kit in that order, since each later step uses an earlier one. Tests may then change the
 * catalogue or the generator's fields before calling Build, which passes the level on to the kit
 * and returns the spawns in order. The static helpers sort spawns into rows, traps and sections by
 * template name, or reduce a whole layout to one hash.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// A level scene with a small catalogue made in code: empty templates whose
/// names are all that matter, three families ("Plank_M" the fallback, "Plank_L"
/// weighted by a curve, "Plank_S" from level 8), three sections, and a row
/// curve of 0 so every generated level has 35 rows.
/// </summary>
internal sealed class GeneratorRig : IDisposable
{
    /// <summary>
    /// One template per name, so repeated requests return the same object and tests can compare
    /// against it.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _templates = new();

    public GeneratorRig(float cameraWidth = 5.625f, List<LevelPlatformSTO>? families = null)
    {
        // The runtime gets this same log, which is how Warnings can see what the engine and the
        // generator report.
        Log = new Log(null, TextWriter.Null);
        Runtime = new Runtime(new RuntimeOptions { Log = Log });
        // Null selects the three default families, while an empty list stays empty for tests that
        // fill it themselves. Plank_L's weight falls along its curve from 40 at level 1 to 10 at
        // level 100.
        Catalogue = new LevelElementsSTO
        {
            levelPlatforms = families ?? [Family("Plank_M", probability: 30), Family("Plank_L", gap: 1, curve: Curve.Line(1, 40, 100, 10)), Family("Plank_S", firstLevel: 8, probability: 20, gap: 2)],
        };
        Kit = LevelSceneKit.Create(Runtime, cameraWidth, g =>
        {
            g.levelElements = Catalogue;
            g.levelRowIncrease = Curve.Constant(0f);
            g.daimond = Template("Diamond");
            g.endPlatform = Template("EndPlatform");
            g.wallTrapRight = Template("WallTrap_Right");
            g.wallTrapLeft = Template("WallTrap_Left");
            g.packs = [Template("Pack_A"), Template("Pack_B"), Template("Pack_C")];
        });
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public LevelElementsSTO Catalogue { get; }
    public LevelSceneKit Kit { get; }
    public MapGenerator Generator => Kit.MapGenerator;

    public SceneObject Template(string name)
    {
        if (!_templates.TryGetValue(name, out var t)) _templates[name] = t = Runtime.CreateTemplate(name);
        return t;
    }

    /// <summary>
    /// Passing a curve also switches the family to it, so a probability given alongside is only a
    /// starting value that the sort overwrites.
    /// </summary>
    public LevelPlatformSTO Family(string template, int firstLevel = 1, float probability = 1f, int gap = 0, Curve? curve = null, string? tutorial = null) => new()
    {
        gameObject = Template(template),
        firstLevel = firstLevel,
        probability = probability,
        gap = gap,
        getPercentageFromCurve = curve is not null,
        probabilityCurve = curve ?? Curve.Constant(0f),
        tutorialLevel = tutorial is null ? null : Template(tutorial),
    };

    public IReadOnlyList<LevelSpawn> Build(int level) => Kit.Build(level);

    /// <summary>
    /// Everything above or below Info counts, so errors are included as well as warnings.
    /// </summary>
    public IEnumerable<string> Warnings => Log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    public void Dispose() => Runtime.Dispose();

    // ---- reading a build ----

    public static bool IsRow(LevelSpawn s) => s.Parent is not null && s.TemplateName is not ("Diamond" or "WallTrap_Right" or "WallTrap_Left");

    public static bool IsTrap(LevelSpawn s) => s.TemplateName is "WallTrap_Right" or "WallTrap_Left";

    public static bool IsSection(LevelSpawn s) => s.TemplateName.StartsWith("Pack_", StringComparison.Ordinal);

    /// <summary>FNV-1a over names, position bits and parenthood: equal only for bit-identical layouts.</summary>
    public static ulong Hash(IEnumerable<LevelSpawn> spawns)
    {
        // The hash depends on the order of the spawns as well as on their values, so the same
        // objects built in another order give another number.
        var h = 14695981039346656037UL;
        void Mix(uint v)
        {
            // Feeds the value in byte by byte, lowest byte first. The product has to wrap at 64
            // bits.
            for (var i = 0; i < 4; i++)
            {
                h ^= (v >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
        foreach (var s in spawns)
        {
            foreach (var c in s.TemplateName) Mix(c);
            // Raw bits are used because they differ for the smallest rounding change, and even
            // between 0 and -0, which compare as equal.
            Mix(BitConverter.SingleToUInt32Bits(s.Position.X));
            Mix(BitConverter.SingleToUInt32Bits(s.Position.Y));
            Mix(s.Parent is null ? 0u : 1u);
        }
        return h;
    }

    public static Vector3 At(float x, float y) => new(x, y, 0f);
}
