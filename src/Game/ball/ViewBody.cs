using Slingsong.Engine;
using Slingsong.Engine.Physics;

namespace Slingsong.Game.Ball;

/// <summary>
/// The one kinematic body that rides along with the camera: the screen's walls and the particle bounds
/// are colliders on it, so the physics moves them together as the view follows the ball. It rubs as a
/// fixed wall would, so a ball sliding along the edge of the view is not dragged up or down by it.
/// </summary>
public static class ViewBody
{
    /// <summary>The camera's body, made the first time it is asked for.</summary>
    public static Rigidbody2D Of(SceneObject camera)
    {
        var body = camera.GetBehaviour<Rigidbody2D>();
        if (body is not null) return body;
        body = camera.AddBehaviour<Rigidbody2D>();
        body.bodyType = BodyKind.Kinematic;
        body.gravityScale = 0f;
        body.fixedRotation = true;
        body.rubsAsStill = true;
        return body;
    }
}
