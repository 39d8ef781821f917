namespace Slingsong.Engine.Animation;

/// <summary>A named state that plays a clip (none: the state holds whatever pose it found) at a speed factor.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

public enum AnimatorConditionKind
{
    /// <summary>The trigger is set; taking the transition consumes it.</summary>
    Trigger,

    /// <summary>The bool flag is true.</summary>
    IsTrue,

    /// <summary>The bool flag is false.</summary>
    IsFalse,
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionKind Kind);

/// <summary>
/// Leaves <see cref="From"/> (or any state, with <see cref="AnyState"/>) for <see cref="To"/>
/// when every condition holds and, if <see cref="ExitTime"/> is set, the state has played
/// at least that much of its clip (1 = the clip's end, 2 = two loops). A transition needs
/// a condition or an exit time.
/// </summary>
public sealed record AnimatorTransition(string From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null)
{
    public const string AnyState = "*";
}

public enum AnimatorParameterKind
{
    Trigger,
    Bool,
}

/// <summary>A parameter with its value after a rebind. Parameters named only in conditions
/// need not be declared: they start false.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue = false);

/// <summary>
/// The state machine an animator runs: its states, the transitions between them and
/// the state it starts in (<see cref="EntryState"/>, or the first state). Plain data,
/// shared by every animator that uses it.
/// </summary>
public sealed record AnimatorController(
    string Name,
    IReadOnlyList<AnimatorState> States,
    IReadOnlyList<AnimatorTransition> Transitions,
    string? EntryState = null,
    IReadOnlyList<AnimatorParameter>? Parameters = null)
{
    /// <summary>A controller of one state playing <paramref name="clip"/>.</summary>
    public static AnimatorController ForClip(AnimationClip clip) =>
        new(clip.Name, [new AnimatorState(clip.Name, clip)], []);
}

/// <summary>Whether an animator advances on scaled game time or on real time.</summary>
public enum AnimatorUpdateMode
{
    Normal,

    /// <summary>Real time: popups animate while the game is paused.</summary>
    UnscaledTime,
}
