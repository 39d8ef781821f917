namespace Slingsong.Engine.Effects;

/// <summary>A designer value that is either fixed (<see cref="Min"/> equals <see cref="Max"/>)
/// or picked uniformly between the two bounds each time it is used. A plain float converts to a fixed one.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    public float Sample(SharedRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
