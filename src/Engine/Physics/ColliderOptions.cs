namespace Slingsong.Engine.Physics;

/// <summary>
/// Material and filtering of a new collider. Start from <c>new ColliderOptions { ... }</c>, which has the defaults
/// below; <c>default(ColliderOptions)</c> skips them and has zero density and friction.
/// </summary>
public readonly record struct ColliderOptions
{
    public ColliderOptions()
    {
    }

    /// <summary>A trigger reports overlaps and pushes nothing. Default false.</summary>
    public bool IsTrigger { get; init; }

    /// <summary>Collision layer, 0 to 31, filtered through the world's <see cref="LayerMatrix"/>. Default 0.</summary>
    public int Layer { get; init; }

    /// <summary>Mass per square unit; 0 makes the collider add no mass. Ignored for edge chains. Default 1.</summary>
    public float Density { get; init; } = 1f;

    /// <summary>Coulomb friction, 0 or more; a pair uses the geometric mean of both. Default 0.4.</summary>
    public float Friction { get; init; } = 0.4f;

    /// <summary>Bounciness, 0 (no bounce) to 1 (elastic); a pair uses the larger of both. Default 0.</summary>
    public float Restitution { get; init; }

    /// <summary>The scene-side component the collider belongs to; null falls back to the body's owner.</summary>
    public object? Owner { get; init; }
}
