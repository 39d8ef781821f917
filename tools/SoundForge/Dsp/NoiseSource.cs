namespace Slingsong.SoundForge.Dsp;

/// <summary>
/// White noise from a fixed seed (xorshift32), so every run of the tool gives the same hiss,
/// whatever the runtime's own random generator does.
/// </summary>
internal sealed class NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 4294967296.0;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextBipolar() => 2 * NextUnit() - 1;

    /// <summary>Uniform in [low, high).</summary>
    public double Between(double low, double high) => low + (high - low) * NextUnit();
}
