using System.Numerics;

namespace Slingsong.Engine;

/// <summary>
/// An orthographic camera looking down -z at the xy plane. Viewport points run
/// from (0, 0) bottom-left to (1, 1) top-right; screen points are pixels from
/// the bottom-left, y up, over <see cref="Runtime.Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 10f;

    public Color backgroundColor = new(0.1f, 0.12f, 0.2f);

    public float Aspect => Runtime.Screen.Aspect;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * Aspect;

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        return new Vector3(
            c.X + (viewport.X * 2f - 1f) * HalfWidth,
            c.Y + (viewport.Y * 2f - 1f) * orthographicSize,
            viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        return new Vector3(
            ((world.X - c.X) / HalfWidth + 1f) * 0.5f,
            ((world.Y - c.Y) / orthographicSize + 1f) * 0.5f,
            world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Runtime.Screen;
        return ViewportToWorldPoint(new Vector3(screen.X / s.Width, screen.Y / s.Height, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Screen;
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * s.Width, v.Y * s.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Runtime.Screen;
        return new Vector3(screen.X / s.Width, screen.Y / s.Height, screen.Z);
    }
}
