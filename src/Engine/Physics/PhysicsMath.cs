using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slingsong.Engine.Physics;

/// <summary>Conversions at the boundary to Aether, which works in radians and its own vector type, and argument checks.</summary>
internal static class PhysicsMath
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> in degrees, the short way round (-180 to 180).</summary>
    public static float ShortestTurnDegrees(float from, float to) => to == from ? 0f : MathF.IEEERemainder(to - from, 360f);

    public static void CheckFinite(float value, string paramName)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(paramName, value, "The value must be a finite number.");
        }
    }

    public static void CheckFinite(Vector2 value, string paramName)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentOutOfRangeException(paramName, value, "Both components must be finite numbers.");
        }
    }

    public static void CheckNonNegative(float value, string paramName)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(paramName, value, "The value must be a finite number of 0 or more.");
        }
    }

    public static void CheckPositive(float value, string paramName)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(paramName, value, "The value must be a finite number above 0.");
        }
    }
}
