namespace Slingsong.Engine.Animation;

/// <summary>What one animation track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>All three scale axes at once.</summary>
    LocalScale,

    /// <summary>Euler degrees, applied z, then x, then y like <see cref="Transform.LocalEulerAngles"/>.</summary>
    LocalEulerAnglesX,
    LocalEulerAnglesY,
    LocalEulerAnglesZ,

    /// <summary>Colour channels of the target's sprite renderer, UI image or UI text, in that order of preference.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>Shows (value at or above 0.5) or hides the target object. Stepped: holds each key's value until the next key.</summary>
    Active,

    /// <summary>Switches the target's first drawable on or off. Stepped like <see cref="Active"/>.</summary>
    RendererEnabled,
}

/// <summary>The names designer data uses for <see cref="AnimatedProperty"/> values.</summary>
public static class AnimatedProperties
{
    private static readonly (string Name, AnimatedProperty Property)[] Names =
    [
        ("localPosition.x", AnimatedProperty.LocalPositionX),
        ("localPosition.y", AnimatedProperty.LocalPositionY),
        ("localPosition.z", AnimatedProperty.LocalPositionZ),
        ("localScale.x", AnimatedProperty.LocalScaleX),
        ("localScale.y", AnimatedProperty.LocalScaleY),
        ("localScale.z", AnimatedProperty.LocalScaleZ),
        ("localScale", AnimatedProperty.LocalScale),
        ("localEulerAngles.x", AnimatedProperty.LocalEulerAnglesX),
        ("localEulerAngles.y", AnimatedProperty.LocalEulerAnglesY),
        ("localEulerAngles.z", AnimatedProperty.LocalEulerAnglesZ),
        ("color.r", AnimatedProperty.ColorR),
        ("color.g", AnimatedProperty.ColorG),
        ("color.b", AnimatedProperty.ColorB),
        ("color.a", AnimatedProperty.ColorA),
        ("alpha", AnimatedProperty.ColorA),
        ("active", AnimatedProperty.Active),
        ("enabled", AnimatedProperty.RendererEnabled),
    ];

    /// <summary>Reads a name like "localPosition.x", "localScale", "color.a", "alpha" or "active" (case-insensitive).</summary>
    public static bool TryParse(string? name, out AnimatedProperty property)
    {
        foreach (var (n, p) in Names)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                property = p;
                return true;
            }
        }
        property = default;
        return false;
    }

    /// <summary>The data name of a property, the one <see cref="TryParse"/> reads back.</summary>
    public static string NameOf(AnimatedProperty property)
    {
        foreach (var (n, p) in Names)
            if (p == property) return n;
        return property.ToString();
    }

    internal static bool IsStepped(AnimatedProperty p) => p is AnimatedProperty.Active or AnimatedProperty.RendererEnabled;

    internal static bool IsColor(AnimatedProperty p) => p is >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA;
}
