using System.Numerics;
using CustomRandom;
using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Generation;

/// <summary>
/// Builds the level scene's column from the level number alone: a hand-made
/// introduction layout when a family is introduced at this level, otherwise
/// rows of platforms, diamonds, wall traps and hand-made sections from the
/// sine hash, topped by the end platform. The whole column is spawned in one
/// go, before the level's first frame. Every value is a 32-bit float computed
/// one operation per statement in the order the layout depends on.
/// </summary>
public sealed class MapGenerator : Behaviour
{
    public const string HolderName = "Platforms Holder";

    /// <summary>Hand-made sections appear only at levels above this.</summary>
    public int packsMinLevel = 10;

    /// <summary>Base number of rows of every generated level.</summary>
    public int minPlaformNumber = 35;

    /// <summary>Extra rows as a function of the level number.</summary>
    public Curve levelRowIncrease = Curve.Constant(0f);

    public LevelElementsSTO? levelElements;
    public SceneObject? daimond;
    public SceneObject? endPlatform;
    public SceneObject? wallTrapRight;
    public SceneObject? wallTrapLeft;
    public SceneObject[] packs = [];

    /// <summary>Run time: half the visible width in world units, from the level controller.</summary>
    public float cameraWidth;

    /// <summary>Run time: the level being built.</summary>
    public int level;

    /// <summary>Run time: the level scene's controller.</summary>
    public LevelManager? levelManager;

    private SceneObject? _holder;
    private bool _warnedNoPacks;

    /// <summary>Every spawn as it happens, in order (tools and tests listen here).</summary>
    public event Action<LevelSpawn>? Spawned;

    public void GenerateMap(float cameraWidth, int level)
    {
        InitialVariables(cameraWidth, level);
        if (!HasDesignerData()) return;
        SetTutorialLevel(true);

        // The last family is never looked at for an introduction layout.
        var families = levelElements!.levelPlatforms;
        for (var i = 0; i < families.Count - 1; i++)
        {
            var family = families[i];
            if (family.firstLevel != level || family.tutorialLevel is null) continue;
            var layout = family.tutorialLevel;
            Place(layout, Vector3.Zero, layout.Transform.LocalRotation, null);
            return;
        }

        SetTutorialLevel(false);
        GenerateRandomMap();
    }

    public void InitialVariables(float cameraWidth, int level)
    {
        this.cameraWidth = cameraWidth;
        this.level = level;
        levelElements?.Initial();
        // Hidden objects count: the headless tools keep the controller's object hidden
        // so that its own start-up does not run.
        levelManager = Runtime.FindObjectOfType<LevelManager>(includeHidden: true);
        if (levelManager is null) Runtime.Log.Error("MapGenerator: the scene has no LevelManager to tell whether this is an introduction level");
    }

    public void GenerateRandomMap()
    {
        _holder = Runtime.CreateObject(HolderName);
        var packsLeft = level / 60 + 1;
        var y = 5f;
        var lastY = 0f;
        var edge = cameraWidth - 2f;
        var trapPercentage = level * 99 / 300;
        var trapRotation = wallTrapRight!.Transform.LocalRotation;

        for (var i = 1; (float)(i - 1) < RowLimit(); i++)
        {
            var rowSeed = RandomGenerator.Random((float)i, 0f, 10f);
            var s = rowSeed * (float)level;

            var yLow = y + 3f;
            var yHigh = y + 10f;
            y = RandomGenerator.Random(s, yLow, yHigh);

            var xSeed = s * 2f;
            var x = RandomGenerator.Random(xSeed, -edge, edge);

            var sectionSeed = s * 3f;
            if (level > packsMinLevel && packsLeft > 0 && RandomGenerator.RandomBool(sectionSeed, 1) && HasPacks())
            {
                var choiceSeed = s * 4f;
                var k = (int)RandomGenerator.Random(choiceSeed, 0f, (float)packs.Length);
                // A fraction that rounds to exactly 1 would pick one past the end.
                if (k >= packs.Length) k = packs.Length - 1;
                var pack = packs[k];
                Place(pack, new Vector3(0f, y, 0f), pack.Transform.LocalRotation, _holder);
                packsLeft = packsLeft - 1;
                y = y + 30f;
            }
            else
            {
                var template = FindPlatform(i - 1);
                if (template is not null)
                {
                    Place(template, new Vector3(x, y, 0f), template.Transform.LocalRotation, _holder);
                    var diamondSeed = s * 5f;
                    if (RandomGenerator.RandomBool(diamondSeed, 26) && template.Name != "P_Jump" && template.Name != "P_Jump_X")
                    {
                        var diamondY = y + 1.8f;
                        Place(daimond!, new Vector3(x, diamondY, 0f), daimond!.Transform.LocalRotation, _holder);
                    }
                }
            }

            var trapSeed = s * 6f;
            if (RandomGenerator.RandomBool(trapSeed, trapPercentage))
            {
                var sideSeed = s * 7f;
                if (RandomGenerator.RandomBool(sideSeed, 50))
                {
                    var trapX = cameraWidth - 0.17f;
                    Place(wallTrapRight, new Vector3(trapX, y, 0f), trapRotation, _holder);
                }
                else
                {
                    var trapX = 0.17f - cameraWidth;
                    Place(wallTrapLeft!, new Vector3(trapX, y, 0f), trapRotation, _holder);
                }
            }

            lastY = y;
        }

        var endY = lastY + 15f;
        Place(endPlatform!, new Vector3(0f, endY, 0f), endPlatform!.Transform.LocalRotation, null);
    }

    public SceneObject? FindPlatform(int row)
    {
        var seed = row * level * 9;
        return levelElements!.GetPlatform(seed, row, level);
    }

    private float RowLimit()
    {
        var extra = levelRowIncrease.Evaluate((float)level);
        return extra + (float)minPlaformNumber;
    }

    private void Place(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var copy = Runtime.Spawn(template, position, rotation, parent);
        Spawned?.Invoke(new LevelSpawn(template, copy, position, parent));
    }

    private void SetTutorialLevel(bool value)
    {
        if (levelManager is not null) levelManager.isTutorialLevel = value;
    }

    /// <summary>An empty section list skips the section: the row gets its platform as usual.</summary>
    private bool HasPacks()
    {
        if (packs.Length > 0) return true;
        if (!_warnedNoPacks)
        {
            _warnedNoPacks = true;
            Runtime.Log.Warning("MapGenerator: a section was drawn but the section list is empty; the row gets a platform instead");
        }
        return false;
    }

    private bool HasDesignerData()
    {
        if (levelElements is not null && daimond is not null && endPlatform is not null && wallTrapRight is not null && wallTrapLeft is not null)
            return true;
        var missing = new List<string>();
        if (levelElements is null) missing.Add(nameof(levelElements));
        if (daimond is null) missing.Add(nameof(daimond));
        if (endPlatform is null) missing.Add(nameof(endPlatform));
        if (wallTrapRight is null) missing.Add(nameof(wallTrapRight));
        if (wallTrapLeft is null) missing.Add(nameof(wallTrapLeft));
        Runtime.Log.Error($"MapGenerator: no level is built because {string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} not set");
        return false;
    }
}
