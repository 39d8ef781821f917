using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Assets;

namespace Slingsong.Game.Elements;

/// <summary>
/// Moves its object along a chain of cubic Bézier routes, one after another,
/// and starts over after the last. Every route takes 1 ÷ <see cref="speedModifire"/>
/// seconds of game time however long it is. The object jumps to each route's
/// first control point when the route starts, so routes that join end to start
/// make one continuous path.
/// </summary>
public sealed class RouteFollow : Behaviour
{
    /// <summary>The routes in order; each has its control points P0 to P3 as its first four children.</summary>
    public Transform[] routes = [];

    /// <summary>Index of the route to run next.</summary>
    public int routeToGo;

    /// <summary>Curve parameter of the running route, 0 to 1.</summary>
    public float tParam;

    /// <summary>The curve point of the latest step.</summary>
    public Vector2 playerPosition;

    /// <summary>Growth of the curve parameter per second of game time.</summary>
    [DataRange(0, 100)] public float speedModifire = 0.5f;

    /// <summary>No route is running; the next one may start.</summary>
    public bool routeStartAllowed;

    protected override void Start()
    {
        routeToGo = 0;
        tParam = 0f;
        routeStartAllowed = true;
        if (routes.Length == 0)
        {
            Runtime.Log.Warning($"RouteFollow on '{Name}': it has no routes, so the object stays still");
            routeStartAllowed = false;
        }
    }

    protected override void Update()
    {
        if (routeStartAllowed) StartRoutine(GoByRoute(routeToGo));
    }

    private RouteRun? _run;

    protected override void OnCloned() => _run = null;

    /// <summary>Runs one route: a step when it starts, then one at the end of every frame. The routine object
    /// is this follower's own and is reused route after route, so a mover in play makes no garbage.</summary>
    public IEnumerator GoByRoute(int routeNumber)
    {
        _run ??= new RouteRun(this);
        _run.Begin(routeNumber);
        return _run;
    }

    /// <summary>The steps of one route, written out as the routine an iterator would make.</summary>
    private sealed class RouteRun(RouteFollow follower) : IEnumerator
    {
        private int _route;
        private bool _started;
        private Vector2 _p0, _p1, _p2, _p3;

        public object? Current { get; private set; }

        public void Begin(int route)
        {
            _route = route;
            _started = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var f = follower;
            if (!_started)
            {
                _started = true;
                f.routeStartAllowed = false;
                var route = f.routes[_route];
                if (route is null || route.SceneObject.Children.Count < 4)
                {
                    // routeStartAllowed stays false, so this is one log line rather than one per frame.
                    f.Runtime.Log.Warning($"RouteFollow on '{f.Name}': route {_route} needs four control points as children; the object stops here");
                    return false;
                }
                var points = route.SceneObject.Children;
                _p0 = Flat(points[0].Transform.Position);
                _p1 = Flat(points[1].Transform.Position);
                _p2 = Flat(points[2].Transform.Position);
                _p3 = Flat(points[3].Transform.Position);
            }

            if (f.tParam < 1f)
            {
                f.tParam += f.Time.DeltaTime * f.speedModifire;
                // Not clamped: the last step may land a little past P3 along the curve.
                f.playerPosition = Bezier(_p0, _p1, _p2, _p3, f.tParam);
                f.Transform.Position = new Vector3(f.playerPosition, 0f);
                Current = Wait.EndOfFrame;
                return true;
            }

            f.routeToGo++;
            f.tParam = 0f;
            if (f.routeToGo > f.routes.Length - 1) f.routeToGo = 0;
            f.routeStartAllowed = true;
            Current = null;
            return false;
        }

        public void Reset() => Begin(_route);
    }

    /// <summary>The cubic Bézier curve of four control points at parameter <paramref name="t"/>.</summary>
    public static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
