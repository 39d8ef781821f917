namespace Slingsong.Engine.Assets;

/// <summary>
/// The values designer data may give a number field (an int or float, each
/// component of a vector, both ends of a particle range), checked when a
/// template is loaded so a wrong value is named there and then, not found by
/// the physics or the particles a frame later. A number field without this
/// attribute keeps within ±<see cref="World"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataRange(double min, double max) : Attribute
{
    /// <summary>The bound of an unmarked number: far beyond any level, well inside a float's exact integers.</summary>
    public const double World = 1_000_000;

    /// <summary>Most items an array or list field may take from data.</summary>
    public const int MaxItems = 10_000;

    public static readonly DataRange Default = new(-World, World);

    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>Marks a public property that designer data sets by name, as it sets a public field.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DataFieldAttribute : Attribute;
