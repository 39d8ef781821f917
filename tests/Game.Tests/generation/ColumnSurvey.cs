using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// Reads a built level the way a climber sees it: the heights from which the
/// ball can launch (bars, pads, hammers, a lift at either end of its ride),
/// the goal, and the thorns in the way. Positions are world units as spawned.
/// </summary>
internal sealed class ColumnSurvey
{
    /// <summary>The ball's radius in the level scene.</summary>
    public const float BallRadius = 0.35f;

    /// <summary>The top of the start platform the ball begins on.</summary>
    public const float StartTop = 0.25f;

    private ColumnSurvey(List<float> launchHeights, float goal, List<(Vector2 Min, Vector2 Max)> thorns, List<Jumper> pads)
    {
        LaunchHeights = launchHeights;
        Goal = goal;
        Thorns = thorns;
        Pads = pads;
    }

    /// <summary>Heights of everything that frees a launch, ascending.</summary>
    public IReadOnlyList<float> LaunchHeights { get; }

    /// <summary>The height of the end marker; NaN when there is no end platform.</summary>
    public float Goal { get; }

    /// <summary>World boxes of every thorn collider, solid or trigger.</summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> Thorns { get; }

    public IReadOnlyList<Jumper> Pads { get; }

    public static ColumnSurvey Of(IEnumerable<SceneObject> roots)
    {
        var heights = new List<float>();
        var thorns = new List<(Vector2, Vector2)>();
        var pads = new List<Jumper>();
        var goal = float.NaN;
        foreach (var o in roots.SelectMany(ElementTemplatesTests.SelfAndDescendants))
        {
            var y = o.Transform.Position.Y;
            switch (o.Tag)
            {
                case "simple" when o.GetBehaviour<RouteFollow>() is { } lift:
                    foreach (var route in lift.routes)
                        foreach (var point in route.SceneObject.Children)
                            heights.Add(point.Transform.Position.Y);
                    break;
                case "simple" or "hammer":
                    heights.Add(y);
                    break;
                case "jumper" or "jumperx" or "shield":
                    heights.Add(y);
                    pads.Add(o.GetBehaviour<Jumper>()!);
                    break;
                case "thorn" or "thornX":
                    thorns.Add(Box(o));
                    break;
                case "end":
                    goal = o.Find("endPosition")!.Transform.Position.Y;
                    break;
            }
        }
        heights.Sort();
        return new ColumnSurvey(heights, goal, thorns, pads);
    }

    /// <summary>The largest climb from one launch height to the next, from the start platform up to the goal.</summary>
    public (float Gap, float From) LargestClimb(bool fromStart = true)
    {
        var steps = new List<float>();
        if (fromStart) steps.Add(StartTop);
        steps.AddRange(LaunchHeights.Where(h => h < Goal));
        steps.Add(Goal);
        var worst = (Gap: 0f, From: 0f);
        for (var i = 1; i < steps.Count; i++)
            if (steps[i] - steps[i - 1] > worst.Gap) worst = (steps[i] - steps[i - 1], steps[i - 1]);
        return worst;
    }

    /// <summary>
    /// The narrowest way past the thorns: at every height where a thorn is, the
    /// widest stretch of x where the ball's centre touches no thorn and no wall.
    /// </summary>
    public (float Width, float AtHeight) NarrowestPassage(float halfWidth)
    {
        var narrowest = (Width: float.MaxValue, AtHeight: float.NaN);
        foreach (var (min, max) in Thorns)
        {
            foreach (var y in new[] { min.Y, (min.Y + max.Y) / 2f, max.Y })
            {
                var blocked = Thorns
                    .Where(t => t.Min.Y - BallRadius <= y && t.Max.Y + BallRadius >= y)
                    .Select(t => (Left: t.Min.X - BallRadius, Right: t.Max.X + BallRadius))
                    .OrderBy(t => t.Left)
                    .ToList();
                var widest = 0f;
                var x = -(halfWidth - BallRadius);
                foreach (var (left, right) in blocked)
                {
                    widest = MathF.Max(widest, left - x);
                    x = MathF.Max(x, right);
                }
                widest = MathF.Max(widest, halfWidth - BallRadius - x);
                if (widest < narrowest.Width) narrowest = (widest, y);
            }
        }
        return narrowest;
    }

    private static (Vector2, Vector2) Box(SceneObject o)
    {
        var p = new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
        var scale = o.Transform.LossyScale;
        switch (o.GetBehaviour<Collider2D>())
        {
            case BoxCollider2D box:
            {
                var half = new Vector2(box.size.X * MathF.Abs(scale.X), box.size.Y * MathF.Abs(scale.Y)) / 2f;
                var centre = p + box.offset;
                return (centre - half, centre + half);
            }
            case CircleCollider2D circle:
            {
                var r = circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                var centre = p + circle.offset;
                return (centre - new Vector2(r), centre + new Vector2(r));
            }
            default:
                throw new InvalidOperationException($"the thorn {o.Name} has no collider");
        }
    }
}
