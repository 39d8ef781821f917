/*
 * Loads the shipped level data once per test and checks it against what the game's logic relies
 * on: tags, layers, colliders, and heights that can be climbed. Template tests read LevelContent
 * directly, while the level tests build whole levels through LevelSceneKit. Level 1 is examined as
 * one hand-made layout, sections as templates, and generated levels by their list of spawns. The
 * generated levels share one runtime, so each has to be cleared away before the next is built.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>The designer data that ships with the game: it loads, its templates keep the
/// contract with the game's logic, and its levels can be climbed.</summary>
public sealed class ShippedLevelsTests : IDisposable
{
    private const float HalfWidth = 5.625f;
    /// <summary>
    /// Kept in a field because the data is loaded in the constructor, and a test reads afterwards
    /// what that load logged.
    /// </summary>
    private readonly Log _log = new(null, TextWriter.Null);
    private readonly Runtime _runtime;
    private readonly LevelContent _content;

    public ShippedLevelsTests()
    {
        _runtime = new Runtime(new RuntimeOptions { Log = _log });
        _content = LevelContent.Load(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void The_data_loads_without_a_warning()
    {
        // Anything other than an Info line counts, so errors fail here as well as warnings.
        Assert.DoesNotContain(_log.Recent, l => l.Level != LogLevel.Info);
        Assert.Equal(1, _content.LevelElements.levelPlatforms[0].firstLevel);
        Assert.NotEmpty(_content.Settings.Packs);
    }

    [Fact]
    public void Plain_platforms_are_tagged_simple_on_layer_9_with_a_collider_the_size_of_their_sprite()
    {
        // Picks the templates by tag, so a new platform tagged "simple" falls under these rules
        // without a change here.
        var plain = _content.Templates.Names.Select(_content.Templates.Get).Where(t => t.Tag == "simple").ToList();

        // Also proves that the list is not empty; without it the loop below could pass by checking
        // nothing.
        Assert.Contains(_content.LevelElements.levelPlatforms[0].gameObject, plain);
        foreach (var t in plain)
        {
            Assert.Equal(9, t.Layer);
            Assert.NotNull(t.GetBehaviour<Platform>());
            var sprite = t.GetBehaviour<SpriteRenderer>()!.DrawSize;
            // The sizes must be equal exactly, with no tolerance, so a sprite resized without its
            // collider fails.
            Assert.Equal(sprite, t.GetBehaviour<BoxCollider2D>()!.size);
        }
    }

    [Fact]
    public void The_generator_templates_carry_the_tags_the_game_looks_for()
    {
        var s = _content.Settings;
        Assert.Equal("diamond", s.Daimond.Tag);
        Assert.True(s.Daimond.GetBehaviour<CircleCollider2D>()!.isTrigger);
        Assert.Equal("end", s.EndPlatform.Tag);
        Assert.NotNull(s.EndPlatform.Find("endPosition"));
        Assert.Equal("thorn", s.WallTrapRight.Tag);
        Assert.Equal("thorn", s.WallTrapLeft.Tag);
    }

    [Fact]
    public void Level_1_is_the_tall_introduction_with_an_early_diamond_and_its_own_end()
    {
        var kit = LevelSceneKit.Create(_runtime, _content, HalfWidth);

        // The introduction is one spawn with all its pieces beneath it, which is why the checks
        // below search its descendants and not the spawn list.
        var layout = Assert.Single(kit.Build(1));

        Assert.True(kit.LevelManager.isTutorialLevel);
        var platforms = Descendants(layout.Copy).Where(o => o.Tag == "simple").Select(o => o.Transform.Position).OrderBy(p => p.Y).ToList();
        var diamonds = Descendants(layout.Copy).Where(o => o.Tag == "diamond").Select(o => o.Transform.Position.Y).ToList();
        var end = Assert.Single(Descendants(layout.Copy), o => o.Tag == "end");

        Assert.True(platforms[^1].Y > 100f, "the column rises well above the dash hint at 75");
        Assert.True(end.Transform.Position.Y > platforms[^1].Y);
        // Sorted by height, the last platform is the topmost, and the end must lie 3 to 10 units
        // above it.
        Assert.InRange(end.Transform.Position.Y - platforms[^1].Y, 3f, 10f);
        Assert.InRange(platforms[0].Y, 3f, 5f);
        Assert.Contains(diamonds, y => y < 12f);
        Assert.NotNull(layout.Copy.Find("AnimationsPlatforms"));
        AssertClimbable(platforms, maxStep: 5.6f);
    }

    [Fact]
    public void Every_section_fits_30_units_and_the_view_and_can_be_climbed()
    {
        foreach (var pack in _content.Settings.Packs)
        {
            // Only direct children count, and their positions are relative to the section, so the
            // figures hold wherever it is placed.
            var platforms = pack.Children.Where(c => c.Tag == "simple").Select(c => c.Transform.LocalPosition).OrderBy(p => p.Y).ToList();
            Assert.True(platforms.Count >= 5, pack.Name);
            Assert.Equal(0f, platforms[0].Y);
            // With the first platform at 0, a top between 24 and 28 leaves 2 to 6 of the section's
            // 30 units above it.
            Assert.InRange(platforms[^1].Y, 24f, 28f);
            Assert.All(platforms, p => Assert.InRange(MathF.Abs(p.X), 0f, 3.2f));
            AssertClimbable(platforms, maxStep: 5.6f);
        }
    }

    [Fact]
    public void Generated_levels_build_with_their_rows_apart_and_an_end_platform()
    {
        var kit = LevelSceneKit.Create(_runtime, _content, HalfWidth);
        // Levels that introduce a family are hand-made layouts, tested on their own.
        var introductions = _content.LevelElements.levelPlatforms.SkipLast(1).Where(f => f.tutorialLevel is not null).Select(f => f.firstLevel).ToHashSet();
        // Covers levels 2 to 151 without a gap, then a few far ones up to 1000.
        foreach (var level in Enumerable.Range(2, 150).Concat([200, 303, 304, 500, 999, 1000]).Where(l => !introductions.Contains(l)))
        {
            var spawns = kit.Build(level);
            Assert.False(kit.LevelManager.isTutorialLevel);
            Assert.Equal("EndPlatform", spawns[^1].TemplateName);
            Assert.All(spawns, s => Assert.True(_content.Templates.Contains(s.TemplateName)));
            // A row is counted by its parented spawn; diamonds and thorns are extras and would
            // raise the count.
            var rows = spawns.Count(s => s.Parent is not null && s.Template.Tag != "diamond" && s.Template.Tag != "thorn");
            // The expected number is the curve's value plus 35, rounded up. At level 1000 the
            // curve's key is 35, which gives 70 rows. The 35 added here is written out, so it must
            // follow the minPlaformNumber in generator.json.
            Assert.Equal((int)MathF.Ceiling(_content.Settings.LevelRowIncrease.Evaluate(level) + 35f), rows);
            Clear(spawns);
        }
    }

    /// <summary>
    /// Run after each level so that its pieces do not mix with the next. Copies without a parent
    /// are destroyed one by one, the generator's holder by its name, and a frame of zero length
    /// then runs without moving game time on.
    /// </summary>
    private void Clear(IReadOnlyList<LevelSpawn> spawns)
    {
        foreach (var s in spawns) if (s.Parent is null) s.Copy.Destroy();
        _runtime.Find(MapGenerator.HolderName)?.Destroy();
        _runtime.RunFrame(0f);
    }

    /// <summary>
    /// Expects the list in rising order: a step below zero fails just as one above maxStep does. A
    /// list of one platform has no steps and passes.
    /// </summary>
    private static void AssertClimbable(List<Vector3> sortedByHeight, float maxStep)
    {
        for (var i = 1; i < sortedByHeight.Count; i++)
            Assert.InRange(sortedByHeight[i].Y - sortedByHeight[i - 1].Y, 0f, maxStep);
    }

    /// <summary>
    /// Walks depth first, giving a child before that child's own children, and leaves out the root
    /// itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var c in root.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }
}
