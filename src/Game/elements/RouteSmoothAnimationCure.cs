using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Elements;

/// <summary>
/// A designer's aid on a route object: it traces the route's curve, with the
/// same formula <see cref="RouteFollow"/> moves by, for a preview tool to draw.
/// It does nothing while the game runs.
/// </summary>
public sealed class RouteSmoothAnimationCure : Behaviour
{
    /// <summary>The control points P0 to P3.</summary>
    public Transform[] controlpoints = [];

    /// <summary>The last curve point traced.</summary>
    public Vector2 gizmosPosition;

    public const float SphereRadius = 0.25f;
    public const float Step = 0.05f;

    /// <summary>
    /// Traces the curve as spheres of <see cref="SphereRadius"/> at every
    /// <see cref="Step"/> of the parameter up to 1, then the two handles P0–P1
    /// and P2–P3 as lines. Nothing is traced without four control points.
    /// </summary>
    public void DrawGizmos(Action<Vector3, float> sphere, Action<Vector3, Vector3> line)
    {
        if (controlpoints.Length < 4 || Array.Exists(controlpoints, p => p is null)) return;
        var p0 = controlpoints[0].Position;
        var p1 = controlpoints[1].Position;
        var p2 = controlpoints[2].Position;
        var p3 = controlpoints[3].Position;
        var a = new Vector2(p0.X, p0.Y);
        var b = new Vector2(p1.X, p1.Y);
        var c = new Vector2(p2.X, p2.Y);
        var d = new Vector2(p3.X, p3.Y);
        // t grows by repeated addition, so float rounding decides whether the point at t = 1 is traced.
        for (var t = 0f; t <= 1f; t += Step)
        {
            gizmosPosition = RouteFollow.Bezier(a, b, c, d, t);
            sphere(new Vector3(gizmosPosition, 0f), SphereRadius);
        }
        line(p0, p1);
        line(p2, p3);
    }
}
