namespace Slingsong.Engine.Effects;

/// <summary>A colour that runs from <see cref="Start"/> to <see cref="End"/> over a particle's life
/// (0 at birth, 1 at death); it multiplies the particle's start colour, so a white-to-clear gradient fades it out.</summary>
public sealed record ColorGradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, Math.Clamp(t, 0f, 1f));
}
