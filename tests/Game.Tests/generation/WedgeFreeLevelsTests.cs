using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// No level leaves a slot the ball can wedge in: a gap a little narrower than
/// the ball between a platform's end and a side wall, or between two solids
/// side by side. The ball climbing a wall is pushed up into such a gap by
/// every new contact with the wall, and no throw gets it out again. A gap up
/// to <see cref="FlushGap"/> is no trap (the corner is on the wall's side of
/// the ball's centre and turns it away), nor is one the ball passes through.
/// </summary>
public sealed class WedgeFreeLevelsTests : IDisposable
{
    /// <summary>The narrowest slot the ball passes without catching: its width of 0.7 and a margin.</summary>
    public const float PassGap = 0.8f;

    /// <summary>A gap this narrow counts as flush: the ball cannot get a hold in it.</summary>
    public const float FlushGap = 0.3f;

    private readonly LevelColumnRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void No_level_from_1_to_1000_has_a_slot_that_wedges_the_ball()
    {
        var traps = new List<string>();
        for (var level = 1; level <= 1000; level++)
        {
            _rig.Build(level);
            traps.AddRange(Traps(Solids(_rig.Objects()), LevelColumnRig.HalfWidth).Select(t => $"level {level}: {t}"));
        }

        Assert.True(traps.Count == 0, $"{traps.Count} slots wedge the ball, the first: {string.Join("; ", traps.Take(8))}");
        Assert.Empty(_rig.Warnings);
    }

    [Theory]
    [InlineData(0.7f, 0.65f, true)]    // just under the ball's width: the classic wedge
    [InlineData(0.5f, 0.45f, true)]
    [InlineData(0.25f, 0.0f, false)]   // flush
    [InlineData(0.1f, 0.2f, false)]
    [InlineData(1.0f, 0.9f, false)]    // wide enough to pass
    public void A_platform_end_is_a_trap_only_between_flush_and_a_ball_width_from_the_wall(float gapRight, float gapLeft, bool trap)
    {
        const float halfWidth = 5.625f;
        var bars = new List<Box>
        {
            new("right", new Vector2(2f, 10f), new Vector2(halfWidth - gapRight, 10.36f)),
            new("left", new Vector2(-halfWidth + gapLeft, 20f), new Vector2(-2f, 20.36f)),
        };

        var found = Traps(bars, halfWidth).ToList();

        Assert.Equal(trap, found.Any(t => t.Contains("right", StringComparison.Ordinal)));
        Assert.Equal(gapLeft > FlushGap && gapLeft < PassGap, found.Any(t => t.Contains("left", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_bars_side_by_side_with_a_ball_width_slot_between_them_are_a_trap_and_one_above_the_other_are_not()
    {
        var side = new List<Box> { new("a", new(-2f, 5f), new(0f, 5.36f)), new("b", new(0.6f, 5.1f), new(2.6f, 5.46f)) };
        var stacked = new List<Box> { new("a", new(-2f, 5f), new(0f, 5.36f)), new("b", new(0.6f, 9f), new(2.6f, 9.36f)) };

        Assert.Single(Traps(side, 5.625f));
        Assert.Empty(Traps(stacked, 5.625f));
    }

    internal readonly record struct Box(string Name, Vector2 Min, Vector2 Max);

    /// <summary>Every slot between flush and a ball's width, against a wall or between two solids whose heights overlap.</summary>
    internal static IEnumerable<string> Traps(IReadOnlyList<Box> solids, float halfWidth)
    {
        static bool Catches(float gap) => gap > FlushGap && gap < PassGap;
        foreach (var b in solids)
        {
            if (Catches(b.Min.X + halfWidth)) yield return $"{b.Name} at y {b.Min.Y:0.0} ends {b.Min.X + halfWidth:0.00} from the left wall";
            if (Catches(halfWidth - b.Max.X)) yield return $"{b.Name} at y {b.Min.Y:0.0} ends {halfWidth - b.Max.X:0.00} from the right wall";
        }
        var byHeight = solids.OrderBy(b => b.Min.Y).ToList();
        for (var i = 0; i < byHeight.Count; i++)
        {
            for (var j = i + 1; j < byHeight.Count && byHeight[j].Min.Y < byHeight[i].Max.Y; j++)
            {
                var (a, b) = byHeight[i].Min.X <= byHeight[j].Min.X ? (byHeight[i], byHeight[j]) : (byHeight[j], byHeight[i]);
                if (Catches(b.Min.X - a.Max.X)) yield return $"{a.Name} and {b.Name} at y {a.Min.Y:0.0} leave {b.Min.X - a.Max.X:0.00} between them";
            }
        }
    }

    /// <summary>The world box of every solid the ball can be pushed against: bars, pads' mounts, the end
    /// platform; thorns are left out (touching one ends the run, it never holds the ball).</summary>
    private static List<Box> Solids(IEnumerable<SceneObject> objects)
    {
        var boxes = new List<Box>();
        foreach (var o in objects)
        {
            if (o.Tag is "thorn" or "thornX") continue;
            if (o.GetBehaviour<BoxCollider2D>() is not { isTrigger: false } box || !box.Enabled) continue;
            var t = o.Transform;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var k = 0; k < 4; k++)
            {
                var corner = box.offset + new Vector2(k % 2 == 0 ? -box.size.X : box.size.X, k < 2 ? -box.size.Y : box.size.Y) / 2f;
                var w = t.TransformPoint(new Vector3(corner, 0f));
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            boxes.Add(new Box(o.Name, min, max));
        }
        return boxes;
    }
}
