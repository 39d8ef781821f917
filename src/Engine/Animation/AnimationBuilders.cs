namespace Slingsong.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimationClip"/> in code:
/// <code>
/// new AnimationClipBuilder("pop")
///     .Key("", AnimatedProperty.LocalScale, 0f, 0.6f)
///     .Key("", AnimatedProperty.LocalScale, 0.2f, 1f)
///     .Build();
/// </code>
/// Keys given for the same path and property make one curve.
/// </summary>
public sealed class AnimationClipBuilder(string name)
{
    private readonly List<(string Path, AnimatedProperty Property, List<CurveKey> Keys)> _keyed = new();
    private readonly List<AnimationTrack> _tracks = new();
    private bool _loop;
    private float _length;

    public AnimationClipBuilder Loop(bool loop = true)
    {
        _loop = loop;
        return this;
    }

    /// <summary>Plays for this many seconds instead of up to the last key.</summary>
    public AnimationClipBuilder Length(float seconds)
    {
        _length = seconds;
        return this;
    }

    public AnimationClipBuilder Track(string path, AnimatedProperty property, Curve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    public AnimationClipBuilder Key(string path, AnimatedProperty property, float time, float value)
    {
        foreach (var entry in _keyed)
        {
            if (entry.Path == path && entry.Property == property)
            {
                entry.Keys.Add(new CurveKey(time, value));
                return this;
            }
        }
        _keyed.Add((path, property, new List<CurveKey> { new(time, value) }));
        return this;
    }

    public AnimationClip Build()
    {
        var tracks = new List<AnimationTrack>(_tracks);
        foreach (var (path, property, keys) in _keyed) tracks.Add(new AnimationTrack(path, property, new Curve(keys.ToArray())));
        return new AnimationClip(name, tracks, _loop, _length);
    }
}

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code:
/// <code>
/// new AnimatorControllerBuilder("popup")
///     .State("Shown", showClip)
///     .State("Hidden", hideClip)
///     .Transition("Shown", "Hidden", t => t.WhenTrue("Hide"))
///     .Build();
/// </code>
/// The first state is the entry state unless <see cref="Entry"/> names another.
/// </summary>
public sealed class AnimatorControllerBuilder(string name)
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private string? _entry;

    public AnimatorControllerBuilder State(string stateName, AnimationClip? clip, float speed = 1f)
    {
        _states.Add(new AnimatorState(stateName, clip, speed));
        return this;
    }

    public AnimatorControllerBuilder Entry(string stateName)
    {
        _entry = stateName;
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> (or <see cref="AnimatorTransition.AnyState"/>) to <paramref name="to"/>.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, Action<TransitionBuilder> conditions)
    {
        var t = new TransitionBuilder();
        conditions(t);
        _transitions.Add(new AnimatorTransition(from, to, t.Conditions.ToArray(), t.Exit));
        return this;
    }

    /// <summary>Declares a bool flag with the value a rebind gives it.</summary>
    public AnimatorControllerBuilder Bool(string parameter, bool defaultValue)
    {
        _parameters.Add(new AnimatorParameter(parameter, AnimatorParameterKind.Bool, defaultValue));
        return this;
    }

    public AnimatorController Build() =>
        new(name, _states.ToArray(), _transitions.ToArray(), _entry, _parameters.ToArray());

    public sealed class TransitionBuilder
    {
        internal readonly List<AnimatorCondition> Conditions = new();
        internal float? Exit;

        public TransitionBuilder OnTrigger(string trigger)
        {
            Conditions.Add(new AnimatorCondition(trigger, AnimatorConditionKind.Trigger));
            return this;
        }

        public TransitionBuilder WhenTrue(string flag)
        {
            Conditions.Add(new AnimatorCondition(flag, AnimatorConditionKind.IsTrue));
            return this;
        }

        public TransitionBuilder WhenFalse(string flag)
        {
            Conditions.Add(new AnimatorCondition(flag, AnimatorConditionKind.IsFalse));
            return this;
        }

        /// <summary>Waits until this much of the state's clip has played (1 = its end).</summary>
        public TransitionBuilder AfterExitTime(float normalizedTime = 1f)
        {
            Exit = normalizedTime;
            return this;
        }
    }
}
