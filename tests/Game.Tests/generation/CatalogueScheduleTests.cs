using Slingsong.Game.Elements;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// The shipped catalogue brings the elements in a few at a time, in the order
/// the introductions teach them, and every generated level stays climbable.
/// </summary>
public sealed class CatalogueScheduleTests : IDisposable
{
    private readonly LevelColumnRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LevelElementsSTO Catalogue => _rig.Content.LevelElements;

    [Fact]
    public void Each_element_first_appears_at_its_level_and_never_before()
    {
        // Tags the contact handler reacts to, and the moving platforms by behaviour.
        var expected = new Dictionary<string, int>
        {
            ["jumper"] = 4, ["thorn"] = 6, [nameof(MovablePlatform)] = 9, ["hammer"] = 12, ["poison"] = 15,
            ["electric"] = 18, ["shield"] = 21, ["supernote"] = 25, ["jumperx"] = 28, [nameof(Rotate)] = 31,
            ["thornX"] = 33, [nameof(RouteFollow)] = 36,
        };
        var first = new Dictionary<string, int>();
        for (var level = 1; level <= 60; level++)
        {
            _rig.Build(level);
            foreach (var o in _rig.Objects())
            {
                // Wall traps are thorns too, but they come with the level number, not the catalogue.
                if (o.Name.StartsWith("WallTrap_", StringComparison.Ordinal)) continue;
                foreach (var key in o.Behaviours.Select(b => b.GetType().Name).Prepend(o.Tag))
                    first.TryAdd(key, level);
            }
        }

        Assert.Equal(expected, first.Where(k => expected.ContainsKey(k.Key)).ToDictionary());
    }

    [Fact]
    public void Introductions_come_one_at_a_time_a_few_levels_apart_after_the_first_plain_levels()
    {
        var families = Catalogue.levelPlatforms;
        var introduced = families.SkipLast(1).Where(f => f.tutorialLevel is not null).Select(f => f.firstLevel).ToList();

        Assert.Equal(1, introduced[0]);
        Assert.Equal(introduced.Order(), introduced);
        Assert.True(introduced[1] >= 4, "the first levels after the first are plain");
        for (var i = 2; i < introduced.Count; i++)
            Assert.InRange(introduced[i] - introduced[i - 1], 2, 6);
        // Entry 0 is the plain fallback and a plain family stays last, where no introduction is looked for.
        Assert.Equal("simple", families[0].gameObject.Tag);
        Assert.Equal(1, families[0].firstLevel);
        Assert.Equal("simple", families[^1].gameObject.Tag);
        Assert.Null(families[^1].tutorialLevel);
    }

    [Theory]
    [InlineData("Hammer_M")]
    [InlineData("P_Shield")]
    [InlineData("Platform_SuperNote")]
    public void The_rarest_elements_rest_long_after_each_appearance(string template)
    {
        var family = Catalogue.levelPlatforms.Single(f => f.gameObject.Name == template);

        Assert.InRange(family.gap, 8, 15);
        for (var level = family.firstLevel + 1; level <= 200; level += 7)
        {
            var count = _rig.Build(level).Count(s => s.TemplateName == template);
            Assert.True(count <= 4, $"level {level} has {count} of {template}");
        }
    }

    [Fact]
    public void Special_rows_grow_from_rare_to_common_slowly()
    {
        var shares = new[] { 5, 20, 50, 150 }.Select(SpecialShare).ToList();

        Assert.Equal(shares.Order(), shares);
        Assert.InRange(shares[0], 0.02f, 0.15f);
        Assert.InRange(shares[^1], 0.3f, 0.65f);
    }

    [Fact]
    public void Every_generated_level_to_1000_climbs_in_steps_a_full_launch_clears()
    {
        for (var level = 2; level <= 1000; level++)
        {
            _rig.Build(level);
            if (_rig.IsIntroduction) continue;
            var survey = _rig.Survey();
            // A full launch climbs about 15.2 units; 12 leaves room to move sideways on the way.
            // (The climb from the start platform to the first row is the generator's: 8 to 15.)
            var (gap, from) = survey.LargestClimb(fromStart: false);
            Assert.True(gap <= 12.01f, $"level {level}: a climb of {gap} from {from}");
            Assert.True(survey.NarrowestPassage(LevelColumnRig.HalfWidth).Width >= 2f, $"level {level}: thorns close the way up");
        }
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void Every_section_in_the_list_is_drawn_somewhere_between_levels_11_and_600()
    {
        var drawn = new HashSet<string>();
        for (var level = 11; level <= 600; level++)
            foreach (var s in _rig.Build(level))
                if (s.TemplateName.StartsWith("Pack_", StringComparison.Ordinal)) drawn.Add(s.TemplateName);

        Assert.Equal(_rig.Content.Settings.Packs.Select(p => p.Name).ToHashSet(), drawn);
    }

    /// <summary>The share of a level's rows whose template is not a plain bar.</summary>
    private float SpecialShare(int level)
    {
        var total = 0;
        var special = 0;
        for (var l = level; l < level + 10; l++)
        {
            var rows = _rig.Build(l).Where(s => s.Parent is not null && s.TemplateName.StartsWith("Pack_", StringComparison.Ordinal) is false
                && s.TemplateName is not ("Diamond" or "WallTrap_Right" or "WallTrap_Left")).ToList();
            if (_rig.IsIntroduction) continue;
            total += rows.Count;
            special += rows.Count(s => !s.TemplateName.StartsWith("Platform_", StringComparison.Ordinal) || s.Template.Tag != "simple"
                || s.Template.GetBehaviour<MovablePlatform>() is not null || s.Template.GetBehaviour<Rotate>() is not null);
        }
        return (float)special / total;
    }
}
