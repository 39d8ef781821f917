using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>The slow motion used while the player aims (and by the tutorial).</summary>
public sealed class TimeManager : Behaviour
{
    /// <summary>The global time scale as of this frame, for display only.</summary>
    public float timeScale;

    /// <summary>The time scale while aiming.</summary>
    public const float SlowMotionScale = 0.1f;

    /// <summary>Physics step length per unit of time scale: 0.04 × 0.1 gives a 4 ms step while aiming.</summary>
    public const float StepPerTimeScale = 0.04f;

    protected override void Update() => timeScale = Runtime.Time.TimeScale;

    /// <summary>Slows the game to a tenth and shortens the physics step to match. Nothing
    /// sets the step back: every later launch is applied with the short step.</summary>
    public void DoSlowMo()
    {
        var time = Runtime.Time;
        time.TimeScale = SlowMotionScale;
        time.FixedDeltaTime = time.TimeScale * StepPerTimeScale;
    }
}
