using System.Numerics;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;

namespace Slingsong.Tools.Bot;

/// <summary>What an arc is expected to end on.</summary>
public enum ArcEnd
{
    /// <summary>Comes down on top of a platform.</summary>
    Lands,

    /// <summary>Reaches a side of the view: the bounce frees the ball in the air.</summary>
    Wall,

    /// <summary>Reaches the top edge of the view, which frees it the same way.</summary>
    Ceiling,

    /// <summary>Hits the underside or the end of a platform: freed, but falling.</summary>
    Bump,

    /// <summary>Passes a trigger that throws or frees the ball (pads, pickups).</summary>
    Pickup,

    /// <summary>Reaches the height of the end marker.</summary>
    Win,

    /// <summary>Touches a thorn.</summary>
    Thorn,

    /// <summary>Still in the air when the trace stops.</summary>
    Open,
}

/// <summary>A launch to try: a unit direction in the world (y up), a power in pixels of drag, and
/// where the planner expects it to end (<see cref="Value"/> is comparable to a height in units).</summary>
public sealed record LaunchCandidate(Vector2 Direction, float Power, ArcEnd End, Vector2 Expected, float Value, string Aim)
{
    /// <summary>Where every drag starts: the middle of the screen, clear of the buttons.</summary>
    public static readonly Vector2 PressPoint = new(270f, 620f);

    /// <summary>The drag that throws the ball this way: pulled back from the press point.
    /// A poisoned ball swaps left and right, so the drag is mirrored to keep the throw.</summary>
    public Gesture ToGesture(int frame, bool poisoned)
    {
        var pull = Direction * Power;
        if (poisoned) pull.X = -pull.X;
        return Gesture.Drag(frame, PressPoint, PressPoint - pull);
    }

    /// <summary>Candidates that expect the same end: one failing tells about the others.</summary>
    public string Key => $"{End}:{MathF.Round(Expected.X):0}:{MathF.Round(Expected.Y):0}";
}

/// <summary>
/// Proposes launches from where the ball is: arcs that come down on each
/// platform top within reach, and a fan of directions and powers. Every arc is
/// traced through the layout with the ball's tuning (two gravities, the
/// camera's lag behind the ball) to see what it should end on: a platform, a
/// side or the top of the view (which free the ball in the air), a bump, a
/// pickup, the end marker or a thorn. The candidates come best first by that
/// guess; the simulation has the last word.
/// </summary>
public sealed class LaunchPlanner
{
    /// <summary>Launch speed per pixel of drag with the 4 ms aiming step (units/s).</summary>
    public static readonly float SpeedPerPixel = BallControl.ForcePerPower * TimeManager.SlowMotionScale * TimeManager.StepPerTimeScale / BallTuning.Mass;

    /// <summary>Rising, only the body's own gravity pulls (units/s²).</summary>
    public static readonly float RiseGravity = -BallTuning.WorldGravity.Y * BallTuning.GravityScale;

    /// <summary>Falling, the controller adds twice the world gravity (units/s²).</summary>
    public static readonly float FallGravity = RiseGravity - 2f * BallTuning.WorldGravity.Y;

    public const float MaxPower = 150f;
    public const float BallRadius = LevelBall.Radius;

    /// <summary>Half the width of the column the camera shows, in world units.</summary>
    public const float HalfWidth = 5.625f;

    /// <summary>Orthographic size of the level camera; how far above the ball it aims and its smoothing rate per second.</summary>
    public const float ViewHalfHeight = 10f;

    private const float CameraLead = 3.5f, CameraRate = 4f;

    private const float TraceStep = 1f / 120f, TraceSeconds = 3f;

    private static readonly float[] ApexMargins = [0.9f, 2.2f];
    private static readonly float[] FanPowers = [150f, 130f, 110f, 90f, 70f, 50f, 35f];

    public static float MaxRise => MaxPower * SpeedPerPixel * (MaxPower * SpeedPerPixel) / (2f * RiseGravity);

    /// <summary>What the candidates are planned against.</summary>
    public sealed record Situation(Vector2 Ball, float CameraY, IReadOnlyList<LayoutBox> Layout, float? EndHeight);

    /// <summary>Every candidate that does not end on a thorn, best guess first.</summary>
    public List<LaunchCandidate> Plan(Situation s)
    {
        var near = s.Layout.Where(b => b.Max.Y > s.Ball.Y - 30f && b.Min.Y < s.Ball.Y + 25f).ToList();
        var all = new List<LaunchCandidate>();

        foreach (var box in near)
        {
            if (box.Trigger || box.Tag == "thorn") continue;
            var top = box.Max.Y + BallRadius;
            if (top < s.Ball.Y - 1.5f || top - s.Ball.Y > MaxRise) continue;
            foreach (var landX in LandingPoints(box.Centre.X, box.Max.X - box.Min.X, s.Ball.X))
            {
                foreach (var margin in ApexMargins)
                {
                    if (Arc(s.Ball, new Vector2(landX, top), top + margin) is not { } v) continue;
                    all.Add(Traced(s, near, v, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"land on {box.Tag} at ({box.Centre.X:0.0}, {top:0.0})")));
                }
            }
        }

        // Upwards in fine steps; sideways and down in coarse ones, for a ball that must go round something.
        var angles = Enumerable.Range(0, 31).Select(i => 15 + 5 * i).Concat([0, 180, -30, -60, -90, -120, -150]);
        foreach (var angle in angles)
        {
            var a = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            foreach (var power in FanPowers)
                all.Add(Traced(s, near, dir * power * SpeedPerPixel, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"throw at {angle}° with {power:0} px")));
        }

        return all
            .Where(c => c.End != ArcEnd.Thorn)
            .OrderByDescending(c => c.Value)
            .ThenBy(c => c.Power)
            .ToList();
    }

    /// <summary>How good an end is, as a height: a platform top counts fully, a free ball in the air a little
    /// less (more when it is on a side wall, from where the next throw is plain), a pad more.</summary>
    public static float ValueOf(ArcEnd end, Vector2 at, float? endHeight) => end switch
    {
        ArcEnd.Win => 1e5f,
        ArcEnd.Lands => at.Y,
        ArcEnd.Wall => at.Y - 0.5f,
        ArcEnd.Ceiling => at.Y - 1f,
        ArcEnd.Pickup => at.Y + 4f,
        ArcEnd.Bump => at.Y - 2.5f,
        ArcEnd.Open => at.Y - 4f,
        _ => -1e6f,
    };

    /// <summary>The centre of a platform, then towards either end, nearest to the ball first after the centre.</summary>
    private static IEnumerable<float> LandingPoints(float centre, float width, float ballX)
    {
        yield return centre;
        var offset = MathF.Max(0f, width / 2f - 0.45f);
        if (offset < 0.2f) yield break;
        var toward = ballX < centre ? -1f : 1f;
        yield return centre + toward * offset;
        yield return centre - toward * offset;
    }

    /// <summary>The launch velocity of an arc from the ball that peaks at <paramref name="apexY"/> and
    /// comes down on <paramref name="land"/>; null when no drag is strong enough.</summary>
    private static Vector2? Arc(Vector2 ball, Vector2 land, float apexY)
    {
        var rise = apexY - ball.Y;
        var drop = apexY - land.Y;
        if (rise <= 0.1f || drop < 0f) return null;
        var vy = MathF.Sqrt(2f * RiseGravity * rise);
        var flight = vy / RiseGravity + MathF.Sqrt(2f * drop / FallGravity);
        var v = new Vector2((land.X - ball.X) / flight, vy);
        return v.Length() / SpeedPerPixel <= MaxPower ? v : null;
    }

    private static LaunchCandidate Traced(Situation s, List<LayoutBox> near, Vector2 velocity, string aim)
    {
        var (end, at) = Trace(s, near, velocity);
        var speed = velocity.Length();
        return new LaunchCandidate(velocity / speed, MathF.Min(MaxPower, speed / SpeedPerPixel), end, at, ValueOf(end, at, s.EndHeight), aim);
    }

    /// <summary>Follows the ball's flight in small steps until it ends on something.</summary>
    public static (ArcEnd End, Vector2 At) Trace(Situation s, IReadOnlyList<LayoutBox> near, Vector2 velocity)
    {
        var p = s.Ball;
        var v = velocity;
        var camera = s.CameraY;
        const float r = BallRadius;
        // Boxes the ball is inside already (a shielded or thrown ball passing through a bar; more than the
        // touch of a ball resting on one) do not stop it until it has come out of them: otherwise every
        // arc from there would end where it starts.
        List<LayoutBox>? inside = null;
        foreach (var box in near)
            if (!box.Trigger && Overlaps(p, r - 0.05f, box)) (inside ??= []).Add(box);
        for (var t = 0f; t < TraceSeconds; t += TraceStep)
        {
            v.Y -= (v.Y > 0f ? RiseGravity : FallGravity) * TraceStep;
            var before = p;
            p += v * TraceStep;
            camera += (p.Y + CameraLead - camera) * MathF.Min(1f, CameraRate * TraceStep);
            if (s.EndHeight is { } endY && p.Y >= endY) return (ArcEnd.Win, p);
            if (MathF.Abs(p.X) >= HalfWidth - r) return (ArcEnd.Wall, p);
            if (p.Y + r >= camera + ViewHalfHeight) return (ArcEnd.Ceiling, p);
            foreach (var box in near)
            {
                if (!Overlaps(p, r, box))
                {
                    inside?.Remove(box);
                    continue;
                }
                if (inside is not null && inside.Contains(box)) continue;
                if (box.Tag is "thorn" or "thornX") return (ArcEnd.Thorn, p);
                if (box.Trigger)
                {
                    if (box.Tag is "jumper" or "jumperx" or "shield" or "electric" or "poison" or "hammer" or "supernote") return (ArcEnd.Pickup, p);
                    continue;
                }
                // The platform the ball stands on, as it leaves.
                if (t < 0.05f && before.Y - r >= box.Max.Y - 0.05f) continue;
                if (v.Y < 0f && before.Y - r >= box.Max.Y - 0.05f) return (ArcEnd.Lands, new Vector2(p.X, box.Max.Y + r));
                return (ArcEnd.Bump, p);
            }
        }
        return (ArcEnd.Open, p);
    }

    private static bool Overlaps(Vector2 p, float r, LayoutBox b) =>
        p.X + r > b.Min.X && p.X - r < b.Max.X && p.Y + r > b.Min.Y && p.Y - r < b.Max.Y;
}
