using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>
/// Walls along the sides and the top of the view: a closed edge loop through
/// the screen's corners, its bottom edge 300 pixels below the screen. Computed
/// once, from the camera as it is on creation. The loop rides on the camera's
/// kinematic body (<see cref="ViewBody"/>).
/// </summary>
public sealed class ScreenEdgeColliders : Behaviour
{
    protected override void Awake() => AddCollider();

    private void AddCollider()
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            Runtime.Log.Error("ScreenEdgeColliders: the main camera was not found; creating the edge colliders failed");
            return;
        }
        var screen = Runtime.Screen;
        Vector2 World(float x, float y)
        {
            var w = camera.ScreenToWorldPoint(new Vector3(x, y, 0f));
            // The loop is handed to the collider in this object's own frame.
            var local = Transform.InverseTransformPoint(new Vector3(w.X, w.Y, Transform.Position.Z));
            return new Vector2(local.X, local.Y);
        }
        var bottomLeft = World(0f, -300f);
        var topLeft = World(0f, screen.Height);
        var topRight = World(screen.Width, screen.Height);
        var bottomRight = World(screen.Width, -300f);

        ViewBody.Of(SceneObject);
        var edge = GetBehaviour<EdgeCollider2D>() ?? SceneObject.AddBehaviour<EdgeCollider2D>();
        edge.points = [bottomLeft, topLeft, topRight, bottomRight, bottomLeft];
    }
}
