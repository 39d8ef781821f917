/*
 * Checks the levels the generator builds from the rig's small catalogue, from exact layouts down
 * to single rules. Most tests create a rig, adjust its catalogue or generator if needed, build one
 * or more levels and sort the returned spawns with the rig's static helpers. The spawn order
 * matters to them: a platform comes before its diamond, and the end platform comes last.
 * Generation is repeatable for a given level, so fixed level numbers can stand for known
 * situations, such as level 37 for one with a section.
 */
using Slingsong.Engine;
using Slingsong.Game.Generation;
using static Slingsong.Game.Tests.Generation.GeneratorRig;

namespace Slingsong.Game.Tests.Generation;

public sealed class MapGeneratorTests
{
    /// <summary>
    /// Has to equal the rig's default camera width, because tests that create a rig without
    /// arguments compute their limits from it.
    /// </summary>
    private const float DefaultWidth = 5.625f;

    // Golden layouts of the rig's catalogue, computed independently in single precision with the
    // C library's sinf: (level, spawns, hash of names and position bits).
    [Theory]
    [InlineData(2, 49, 0xECB8F388437A5A4BUL)]
    [InlineData(37, 52, 0x1856C9FC0D597BBBUL)]
    [InlineData(61, 59, 0x7C99255F5A7E074FUL)]
    [InlineData(304, 83, 0x3DC419DED0CF36B4UL)]
    [InlineData(1000, 80, 0xCCB7E51E32A160D0UL)]
    public void A_level_is_built_bit_for_bit_as_the_hash_says(int level, int count, ulong hash)
    {
        using var rig = new GeneratorRig();

        var spawns = rig.Build(level);

        // The count is compared first because it says more than a hash mismatch when spawns are
        // missing or added.
        Assert.Equal(count, spawns.Count);
        Assert.Equal(hash, Hash(spawns));
    }

    [Fact]
    public void The_first_spawns_of_level_37_are_the_known_ones()
    {
        using var rig = new GeneratorRig();

        var spawns = rig.Build(37);

        // The tuple holds the template, x, y and whether the spawn has a parent.
        Assert.Equal(("Plank_S", -0.22649217f, 8.2726736f, true), Describe(spawns[0]));
        // The trap shares its row's height and stands 0.17 inside the edge: 5.625 - 0.17 = 5.455.
        Assert.Equal(("WallTrap_Left", -5.455f, 8.2726736f, true), Describe(spawns[1]));
        Assert.Equal(("Pack_C", 0f, 18.27253f, true), Describe(spawns[2]));
        // This trap belongs to the section's row but stands at the section's top, 30 units above
        // its foot: 18.27 + 30 = 48.27.
        Assert.Equal(("WallTrap_Right", 5.455f, 48.27253f, true), Describe(spawns[3]));
        Assert.Equal("EndPlatform", spawns[^1].TemplateName);
        Assert.Null(spawns[^1].Parent);
    }

    [Fact]
    public void Two_builds_in_two_engines_are_identical_and_a_rebuild_in_the_same_engine_too()
    {
        using var a = new GeneratorRig();
        using var b = new GeneratorRig();

        // Each build is turned into plain tuples at once, so the comparison does not depend on
        // scene objects that a later build may affect.
        var first = a.Build(123).Select(Describe).ToList();
        var again = a.Build(123).Select(Describe).ToList();
        var other = b.Build(123).Select(Describe).ToList();

        Assert.Equal(first, again);
        Assert.Equal(first, other);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(7.5f)]
    public void Another_width_moves_only_the_horizontal_positions_scaled_by_width_minus_two(float width)
    {
        using var wide = new GeneratorRig(DefaultWidth);
        using var other = new GeneratorRig(width);

        var a = wide.Build(250);
        var b = other.Build(250);

        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].TemplateName, b[i].TemplateName);
            // Heights must match exactly, since the width has no part in them.
            Assert.Equal(a[i].Position.Y, b[i].Position.Y);
            if (IsTrap(a[i]))
            {
                // Traps keep a fixed distance of 0.17 from the edge instead of scaling: a width of
                // 4 puts them at 3.83 and 7.5 at 7.33, on the same side as before.
                Assert.Equal(MathF.Sign(a[i].Position.X) * (width - 0.17f), b[i].Position.X);
            }
            else
            {
                // Other positions are the same fraction of the usable half width. An x of 1.8125
                // at the default width is half of 3.625, so at width 4 it becomes half of 2, which
                // is 1. Five decimals allow for rounding in the scaling.
                Assert.Equal(a[i].Position.X / (DefaultWidth - 2f), b[i].Position.X / (width - 2f), 5);
            }
        }
    }

    [Fact]
    public void Platforms_stay_inside_the_width_minus_two_and_rows_climb_three_to_ten_units()
    {
        using var rig = new GeneratorRig();
        for (var level = 2; level < 200; level += 3)
        {
            // The climb starts from height 5, so the first row lies between 8 and 15.
            var previous = 5f;
            foreach (var row in rig.Build(level).Where(IsRow))
            {
                Assert.InRange(row.Position.X, -(DefaultWidth - 2f), DefaultWidth - 2f);
                Assert.InRange(row.Position.Y - previous, 3f, 10f);
                // A section fills 30 units, so the next row's step is measured from its top and
                // not from its foot.
                previous = row.Position.Y + (IsSection(row) ? 30f : 0f);
            }
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(304, 35)]
    [InlineData(305, 35)]
    [InlineData(999, 35)]
    public void Wall_traps_come_from_level_4_and_stand_in_every_row_from_304(int level, int traps)
    {
        using var rig = new GeneratorRig();

        var spawns = rig.Build(level);

        // The rig's levels have 35 rows, so 35 traps together with the next test's pairing means
        // one for each row.
        Assert.Equal(traps, spawns.Count(IsTrap));
        foreach (var trap in spawns.Where(IsTrap))
        {
            var right = trap.TemplateName == "WallTrap_Right";
            Assert.Equal(right ? DefaultWidth - 0.17f : 0.17f - DefaultWidth, trap.Position.X);
            // Both sides are compared with the right-hand template's rotation, so a left trap must
            // have it too.
            Assert.Equal(rig.Template("WallTrap_Right").Transform.LocalRotation, trap.Copy.Transform.Rotation);
        }
    }

    [Fact]
    public void A_trap_stands_at_the_height_of_its_row_even_after_a_section()
    {
        using var rig = new GeneratorRig();
        // In this range each row has a trap, so rows and traps pair up by index. Over so many
        // levels the pairs can include sections as well as platforms.
        for (var level = 304; level < 420; level++)
        {
            var spawns = rig.Build(level);
            var rows = spawns.Where(IsRow).ToList();
            var traps = spawns.Where(IsTrap).ToList();
            Assert.Equal(rows.Count, traps.Count);
            for (var i = 0; i < rows.Count; i++)
                Assert.Equal(rows[i].Position.Y + (IsSection(rows[i]) ? 30f : 0f), traps[i].Position.Y);
        }
    }

    [Fact]
    public void Sections_appear_above_level_10_one_at_most_below_60_and_two_at_most_from_60()
    {
        using var rig = new GeneratorRig();
        var counts = new Dictionary<int, int>();
        for (var level = 2; level < 120; level++)
            counts[level] = rig.Build(level).Count(IsSection);

        Assert.All(counts.Where(c => c.Key <= 10), c => Assert.Equal(0, c.Value));
        Assert.All(counts.Where(c => c.Key is > 10 and < 60), c => Assert.InRange(c.Value, 0, 1));
        Assert.All(counts.Where(c => c.Key >= 60), c => Assert.InRange(c.Value, 0, 2));
        // The ranges above would also accept levels without sections, so this and the next line
        // show that the upper limits of one and two are really reached.
        Assert.Contains(counts, c => c.Key < 60 && c.Value == 1);
        Assert.Contains(counts, c => c.Key >= 60 && c.Value == 2);
    }

    [Fact]
    public void A_section_stands_at_x_0_takes_a_row_and_moves_the_next_row_30_units_up()
    {
        using var rig = new GeneratorRig();
        var spawns = rig.Build(37);
        var rows = spawns.Where(IsRow).ToList();
        // Level 37 is known to hold a section that is not its last row, so both k and k + 1 are
        // valid indices.
        var k = rows.FindIndex(IsSection);

        Assert.Equal(35, rows.Count);
        Assert.Equal(0f, rows[k].Position.X);
        // The section's 30 units plus an ordinary step of 3 to 10 give 33 to 40.
        Assert.InRange(rows[k + 1].Position.Y - rows[k].Position.Y, 33f, 40f);
        Assert.DoesNotContain(spawns, s => s.TemplateName == "Diamond" && s.Position.Y == rows[k].Position.Y + 1.8f);
    }

    [Fact]
    public void An_empty_section_list_gives_the_row_its_platform_and_warns_once()
    {
        using var rig = new GeneratorRig();
        // Level 37 would normally place a section, so the build has to meet the empty list.
        rig.Generator.packs = [];

        var spawns = rig.Build(37);

        Assert.DoesNotContain(spawns, IsSection);
        Assert.Equal(35, spawns.Count(IsRow));
        Assert.Single(rig.Warnings, w => w.Contains("section list is empty"));
    }

    [Theory]
    [InlineData(0f, 35, 35)]
    [InlineData(0.5f, 35, 36)]
    [InlineData(1f, 35, 36)]
    [InlineData(2.25f, 35, 38)]
    [InlineData(-0.5f, 35, 35)]
    [InlineData(3f, 0, 3)]
    [InlineData(0f, 0, 0)]
    [InlineData(-4f, 2, 0)]
    public void The_row_count_is_the_smallest_whole_number_not_below_curve_plus_minimum(float curve, int minimum, int rows)
    {
        using var rig = new GeneratorRig();
        rig.Generator.levelRowIncrease = Curve.Constant(curve);
        rig.Generator.minPlaformNumber = minimum;

        var spawns = rig.Build(2);

        // For example 35 + 0.5 gives 36 rows, 35 - 0.5 = 34.5 gives 35, and 2 - 4 = -2 gives none,
        // because a negative count builds no rows.
        Assert.Equal(rows, spawns.Count(IsRow));
    }

    [Fact]
    public void The_row_curve_is_sampled_at_the_level()
    {
        using var rig = new GeneratorRig();
        // The curve adds a tenth of a row per level, so level 30 adds 3 whole rows and nothing is
        // rounded.
        rig.Generator.levelRowIncrease = Curve.Line(0f, 0f, 100f, 10f);

        Assert.Equal(35 + 3, rig.Build(30).Count(IsRow));
        Assert.Equal(35 + 4, rig.Build(31).Count(IsRow)); // 3.1 extra rows round up
    }

    [Fact]
    public void With_zero_rows_the_end_platform_stands_at_15_with_no_parent_and_the_holder_is_empty()
    {
        using var rig = new GeneratorRig();
        // The rig's row curve is 0, so a minimum of 0 leaves no rows at all.
        rig.Generator.minPlaformNumber = 0;

        var spawns = rig.Build(50);

        var end = Assert.Single(spawns);
        Assert.Equal("EndPlatform", end.TemplateName);
        Assert.Equal(At(0f, 15f), end.Position);
        Assert.Null(end.Copy.Parent);
        // The holder is created even when there is nothing to put under it.
        var holder = rig.Runtime.Find(MapGenerator.HolderName);
        Assert.NotNull(holder);
        Assert.Empty(holder.Children);
    }

    [Fact]
    public void The_end_platform_stands_15_above_the_last_row()
    {
        using var rig = new GeneratorRig();
        var spawns = rig.Build(12);

        var lastRow = spawns.Last(IsRow);
        // If the last row is a section, the distance to the end platform counts from its top, 30
        // units above its position.
        var top = lastRow.Position.Y + (IsSection(lastRow) ? 30f : 0f);
        Assert.Equal(top + 15f, spawns[^1].Position.Y);
    }

    [Fact]
    public void Every_row_object_diamond_and_trap_hangs_under_the_holder_at_the_origin()
    {
        using var rig = new GeneratorRig();
        // At level 320 there is a trap in every row, so traps are certain to be among the objects
        // checked.
        var spawns = rig.Build(320);

        var holder = rig.Runtime.Find(MapGenerator.HolderName)!;
        Assert.Equal(System.Numerics.Vector3.Zero, holder.Transform.Position);
        // The last spawn is the end platform, which has no parent and is left out.
        Assert.All(spawns.Take(spawns.Count - 1), s => Assert.Same(holder, s.Copy.Parent));
        // Equal counts show that nothing hangs under the holder that the build did not report.
        Assert.Equal(spawns.Count - 1, holder.Children.Count);
    }

    [Fact]
    public void About_a_quarter_of_the_platforms_carry_a_diamond_1_8_units_above_them()
    {
        using var rig = new GeneratorRig();
        int platforms = 0, diamonds = 0;
        for (var level = 2; level < 100; level++)
        {
            var spawns = rig.Build(level);
            for (var i = 0; i < spawns.Count; i++)
            {
                if (spawns[i].TemplateName != "Diamond") continue;
                diamonds++;
                // A diamond is spawned directly after the platform it belongs to, ahead of any
                // trap in that row, so the entry before it is its platform.
                var under = spawns[i - 1];
                Assert.True(IsRow(under) && !IsSection(under));
                Assert.Equal(At(under.Position.X, under.Position.Y + 1.8f), spawns[i].Position);
            }
            platforms += spawns.Count(s => IsRow(s) && !IsSection(s));
        }
        // The share is taken over levels 2 to 99, and the range leaves room around a quarter for
        // the uneven spread of the draws. Sections are left out of the total since they carry no
        // diamonds.
        Assert.InRange(diamonds / (float)platforms, 0.18f, 0.34f);
    }

    [Fact]
    public void No_diamond_is_put_over_a_jump_pad()
    {
        // The comparison group: pads with similar names but no exact match, built over the same
        // levels. It shows that diamonds do appear there, so their absence over real pads is due
        // to the name.
        var plain = new List<LevelSpawn>();
        using (var rig = new GeneratorRig())
        {
            rig.Catalogue.levelPlatforms = [rig.Family("P_Jump_Y"), rig.Family("P_JumpX")];
            for (var level = 2; level < 40; level++) plain.AddRange(rig.Build(level));
        }
        using var pads = new GeneratorRig();
        pads.Catalogue.levelPlatforms = [pads.Family("P_Jump"), pads.Family("P_Jump_X")];
        var padSpawns = new List<LevelSpawn>();
        for (var level = 2; level < 40; level++) padSpawns.AddRange(pads.Build(level));

        // Both pads must really have been placed, or the missing diamonds would prove nothing.
        Assert.Contains(padSpawns, s => s.TemplateName == "P_Jump");
        Assert.Contains(padSpawns, s => s.TemplateName == "P_Jump_X");
        Assert.DoesNotContain(padSpawns, s => s.TemplateName == "Diamond");
        // Names that only look alike still get their diamonds.
        Assert.Contains(plain, s => s.TemplateName == "Diamond");
    }

    [Fact]
    public void A_family_introduced_at_the_level_with_a_layout_replaces_the_whole_level()
    {
        using var rig = new GeneratorRig();
        // Inserted second and not appended, because the last family in the list is not searched
        // for a layout.
        rig.Catalogue.levelPlatforms.Insert(1, rig.Family("Plank_Ice", firstLevel: 4, tutorial: "Intro_Ice"));

        var spawns = rig.Build(4);

        var layout = Assert.Single(spawns);
        Assert.Equal("Intro_Ice", layout.TemplateName);
        Assert.Equal(At(0f, 0f), layout.Position);
        Assert.Null(layout.Parent);
        Assert.True(rig.Kit.LevelManager.isTutorialLevel);
        // No holder exists, which shows that the layout took the place of the row building and was
        // not added to it.
        Assert.Null(rig.Runtime.Find(MapGenerator.HolderName));
    }

    [Fact]
    public void The_last_family_is_never_looked_at_for_a_layout()
    {
        using var rig = new GeneratorRig();
        // Same family as in the test above but added at the end, so the list position alone makes
        // the difference: the level gets its normal 35 rows.
        rig.Catalogue.levelPlatforms.Add(rig.Family("Plank_Ice", firstLevel: 4, tutorial: "Intro_Ice"));

        var spawns = rig.Build(4);

        Assert.DoesNotContain(spawns, s => s.TemplateName == "Intro_Ice");
        Assert.Equal(35, spawns.Count(IsRow));
        Assert.False(rig.Kit.LevelManager.isTutorialLevel);
    }

    [Fact]
    public void A_layout_plays_only_at_its_first_level_and_the_flag_follows_each_build()
    {
        using var rig = new GeneratorRig();
        // The first default family starts at level 1, so its layout belongs to that level only.
        rig.Catalogue.levelPlatforms[0].tutorialLevel = rig.Template("Intro_First");

        Assert.Equal("Intro_First", Assert.Single(rig.Build(1)).TemplateName);
        Assert.True(rig.Kit.LevelManager.isTutorialLevel);
        Assert.Equal(35, rig.Build(2).Count(IsRow));
        // The second build has to clear the flag that the first one set.
        Assert.False(rig.Kit.LevelManager.isTutorialLevel);
    }

    [Fact]
    public void Families_join_at_their_first_level()
    {
        using var rig = new GeneratorRig();

        Assert.DoesNotContain(rig.Build(7), s => s.TemplateName == "Plank_S");
        // Range(8, 10) covers levels 8 to 17. Being a matter of weight, the family need not appear
        // at level 8 itself, only somewhere among these.
        Assert.Contains(Enumerable.Range(8, 10).SelectMany(rig.Build), s => s.TemplateName == "Plank_S");
    }

    [Fact]
    public void Without_a_level_controller_the_level_is_still_built_and_the_problem_logged()
    {
        using var rig = new GeneratorRig();
        rig.Kit.LevelManager.SceneObject.Destroy();
        // A frame of zero length lets the destroy take effect before the build looks for the
        // controller.
        rig.Runtime.RunFrame(0f);

        var spawns = rig.Build(5);

        Assert.Equal(35, spawns.Count(IsRow));
        Assert.Contains(rig.Warnings, w => w.Contains("no LevelManager"));
    }

    /// <summary>
    /// Value tuples compare member by member, and the floats must be exactly equal, so two lists of
    /// these match only if the layouts agree in order and position.
    /// </summary>
    private static (string, float, float, bool) Describe(LevelSpawn s) => (s.TemplateName, s.Position.X, s.Position.Y, s.Parent is not null);
}
