using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Feedback;

// The two bounds as the level scene places them.
public sealed partial class ParticlesBound
{
    /// <summary>How far beyond the top and bottom edges of the view the bounds sit, in world units.</summary>
    public const float ViewMargin = 1.5f;

    /// <summary>
    /// Puts the <see cref="BounType.Activator"/> just above the view and the
    /// <see cref="BounType.DeActivator"/> just below it, as children of
    /// <paramref name="camera"/>, each a trigger strip wider than the view on
    /// <paramref name="layer"/>. The scene's layer rules must let that layer meet
    /// the platforms' layer and nothing else. The strips are colliders of the camera's
    /// kinematic body (made here if it has none), whose triggers meet the fixed and
    /// the moving platforms alike.
    /// </summary>
    public static (ParticlesBound Activator, ParticlesBound DeActivator) CreatePair(Runtime runtime, SceneObject camera, int layer)
    {
        Slingsong.Game.Ball.ViewBody.Of(camera);
        var view = camera.GetBehaviour<Camera>();
        var halfHeight = view?.orthographicSize ?? 10f;
        var width = 2f * halfHeight * runtime.Screen.Aspect + 4f;
        ParticlesBound top = null!, bottom = null!;
        runtime.Assemble(() =>
        {
            top = Make(runtime, camera, "ParticlesBound Activator", BounType.Activator, halfHeight + ViewMargin, width, layer);
            bottom = Make(runtime, camera, "ParticlesBound DeActivator", BounType.DeActivator, -halfHeight - ViewMargin, width, layer);
        });
        return (top, bottom);
    }

    private static ParticlesBound Make(Runtime runtime, SceneObject camera, string name, BounType type, float y, float width, int layer)
    {
        var o = runtime.CreateObject(name, camera);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(0f, y, 10f);
        var area = o.AddBehaviour<BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(width, 0.4f);
        var bound = o.AddBehaviour<ParticlesBound>();
        bound.bounType = type;
        return bound;
    }
}
