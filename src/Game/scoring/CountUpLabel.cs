using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Scoring;

/// <summary>
/// Counts a numeric label up from 0 to the number it held before its first
/// frame: 30 steps of 0.05 real seconds through multiples of a thirtieth,
/// always ending on the exact number.
/// </summary>
public abstract class CountUpLabel : Behaviour
{
    public UiText? text;

    /// <summary>The number the label held before the count began.</summary>
    public int realNumber;

    public const int Steps = 30;
    public const float StepSeconds = 0.05f;

    protected override void Start()
    {
        text = GetBehaviour<UiText>();
        if (text is null)
        {
            Runtime.Log.Warning($"{GetType().Name} on '{Name}': no text label on the object; nothing to count");
            return;
        }
        if (!text.TryGetNumber(out var held) || held is < int.MinValue or > int.MaxValue)
        {
            Runtime.Log.Warning($"{GetType().Name} on '{Name}': the label holds '{text.text}', not a whole number; left as it is");
            return;
        }
        realNumber = (int)held;
        text.SetNumber(0);
        StartRoutine(countUp());
    }

    private IEnumerator countUp()
    {
        var label = text!;
        var sum = 0;
        var slice = realNumber / Steps;
        var wait = Wait.RealSeconds(StepSeconds); // real time; one wait reused for every step
        for (var step = 1; step <= Steps; step++)
        {
            yield return wait;
            sum += slice;
            label.SetNumber(step == Steps ? realNumber : sum); // no new string or bitmap per step
        }
    }
}

/// <summary>A count-up on a level-end screen's number.</summary>
public sealed class CountText : CountUpLabel;

/// <summary>The record's count-up on a level-end screen; the same as <see cref="CountText"/>.</summary>
public sealed class RecordShaker : CountUpLabel;
