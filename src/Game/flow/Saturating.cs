namespace Slingsong.Game.Flow;

/// <summary>
/// Sums for the stored counters (level, record, diamonds, chest dots) that stop
/// at the ends of an int instead of wrapping: a win at the last level stays at
/// that level rather than turning the store's level negative.
/// </summary>
public static class Saturating
{
    public static int Add(int value, long change) => (int)Math.Clamp(value + change, int.MinValue, int.MaxValue);
}
