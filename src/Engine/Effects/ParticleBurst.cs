namespace Slingsong.Engine.Effects;

/// <summary>Emits <see cref="Count"/> particles at once when the cycle reaches <see cref="Time"/> seconds;
/// in a looping system, once per cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
