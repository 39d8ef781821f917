/*
 * Tests how the catalogue chooses a platform family for a row: which families are available, how
 * they are ordered by weight, and how long a chosen one rests. Each test fills the rig's catalogue
 * with its own families, since the list order matters and the first entry serves as the fallback.
 * Initial is called before picking, as it clears the rows remembered from an earlier level and
 * marks the sort as outdated. GetPlatform is then called row by row, because each choice affects
 * the later ones.
 */
using Slingsong.Engine;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

public sealed class LevelElementsTests
{
    [Fact]
    public void Available_families_are_sorted_by_weight_keeping_designer_order_for_equal_weights()
    {
        using var rig = new GeneratorRig(families: []);
        var a = rig.Family("A", probability: 5);
        var b = rig.Family("B", probability: 2);
        var c = rig.Family("C", probability: 5);
        var late = rig.Family("Late", firstLevel: 9, probability: 1);
        var curved = rig.Family("Curved", probability: 99, curve: Curve.Line(0, 0, 10, 30));
        rig.Catalogue.levelPlatforms = [a, b, c, late, curved];

        rig.Catalogue.FindAndSortAvailablePlatforms(5);

        // At level 5 the weights are B 2, A 5, C 5 and Curved 15. Late is missing because it
        // starts at level 9, and A stays ahead of C as in the list.
        Assert.Equal(["B", "A", "C", "Curved"], rig.Catalogue.SortedPlatfomrsByPercentage.Select(f => f.gameObject.Name));
        // The curve climbs from 0 to 30 over levels 0 to 10, so level 5 gives 15, which replaces
        // the 99 set above.
        Assert.Equal(15f, curved.probability);
        // The available weights add up to 2 + 5 + 5 + 15 = 27, and the multiplier stretches that
        // sum to 100.
        Assert.Equal(100f / 27f, rig.Catalogue.percentageMultiplier);
    }

    // Resting: a family chosen at row r may come again only at rows above max(r, 1) + gap.
    [Theory]
    [InlineData(0, "BFBBBB")]
    [InlineData(1, "BFFBFB")]
    [InlineData(2, "BFFFBFFB")]
    public void A_resting_family_leaves_its_row_to_the_fallback(int gap, string expected)
    {
        using var rig = new GeneratorRig(families: []);
        // A first level of 99 keeps F out of the draw at level 7, so it can come up only as the
        // fallback.
        var fallback = rig.Family("F", firstLevel: 99);
        var only = rig.Family("B", gap: gap);
        rig.Catalogue.levelPlatforms = [fallback, only];
        rig.Catalogue.Initial();

        var picks = string.Concat(Enumerable.Range(0, expected.Length).Select(row => rig.Catalogue.GetPlatform(row * 7 * 9, row, 7)!.Name));

        // With gap 1, B is taken at row 0 and rests through row 2, since max(0, 1) + 1 = 2. It
        // returns at row 3, rests at row 4 and returns at row 5, which reads BFFBFB.
        Assert.Equal(expected, picks);
        // The fallback is used although it is not available at level 7, and it records no row.
        Assert.Equal(0, fallback.lastRow);
        Assert.DoesNotContain(fallback, rig.Catalogue.SortedPlatfomrsByPercentage);
    }

    [Fact]
    public void When_the_drawn_family_and_all_after_it_rest_the_first_family_is_used()
    {
        using var rig = new GeneratorRig(families: []);
        var fallback = rig.Family("F", firstLevel: 50);
        // A gap of 1000 outlasts the 40 rows drawn below, so a family that has been taken cannot
        // return.
        var light = rig.Family("Light", probability: 1, gap: 1000);
        var heavy = rig.Family("Heavy", probability: 3, gap: 1000);
        rig.Catalogue.levelPlatforms = [fallback, light, heavy];
        rig.Catalogue.Initial();

        var picks = Enumerable.Range(0, 40).Select(row => rig.Catalogue.GetPlatform(row * 3 * 9, row, 3)!.Name).ToList();

        // Each family is taken once, then rests for the rest of the level.
        Assert.Single(picks, "Light");
        Assert.Single(picks, "Heavy");
        // Of 40 rows, Light and Heavy take one each, which leaves 38 to the fallback.
        Assert.Equal(38, picks.Count(p => p == "F"));
        Assert.Equal(0, fallback.lastRow);
        // A light family that rests passes its draws on: once Heavy rests too, only F is left.
        var lastFamilyRow = Math.Max(picks.IndexOf("Light"), picks.IndexOf("Heavy"));
        Assert.All(picks.Skip(lastFamilyRow + 1), p => Assert.Equal("F", p));
    }

    [Fact]
    public void Initial_forgets_the_rows_of_the_last_level_and_asks_for_a_new_sort()
    {
        using var rig = new GeneratorRig();
        rig.Build(20);
        // Shows that the build did record rows, so the zeros checked after Initial are the result
        // of a reset.
        Assert.Contains(rig.Catalogue.levelPlatforms, f => f.lastRow > 0);

        rig.Catalogue.Initial();

        Assert.All(rig.Catalogue.levelPlatforms, f => Assert.Equal(0, f.lastRow));
        Assert.False(rig.Catalogue.isNormalized);
    }
}
