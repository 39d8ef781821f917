/*
 * Turns a controller's named states, parameters and transitions into arrays addressed by index.
 * The constructor does the work in a fixed order: states get their indices first, then declared
 * parameters, then each transition goes through Compile, which resolves state names and asks
 * Declare for parameter indices. Faulty data is passed to the warn callback and skipped, so
 * construction carries on with what is left. StateIndex remains for callers that still hold a
 * state's name.
 */
namespace Slingsong.Engine.Animation;

/// <summary>
/// An <see cref="AnimatorController"/> turned into indices, so that running it looks
/// nothing up by name. Built once per animator; faults in the data (unknown states,
/// transitions with nothing to wait for, a parameter used as both kinds) are reported
/// through <paramref name="warn"/> and the faulty part is left out.
/// </summary>
internal sealed class AnimatorGraph
{
    /// <summary>
    /// StateNames, Clips, ClipLengths, Speeds and Outgoing are parallel: one state index addresses
    /// the same state in each.
    /// </summary>
    public readonly string[] StateNames;
    public readonly AnimationClip?[] Clips;
    /// <summary>
    /// Zero for a state without a clip.
    /// </summary>
    public readonly float[] ClipLengths;
    public readonly float[] Speeds;
    public readonly Transition[][] Outgoing;
    /// <summary>
    /// Kept apart from Outgoing because these have no single source state.
    /// </summary>
    public readonly Transition[] FromAny;
    /// <summary>
    /// Index of the starting state, or -1 when the controller has no states.
    /// </summary>
    public readonly int Entry;
    /// <summary>
    /// Maps a name to its position in both ParameterKinds and ParameterDefaults; Declare is the
    /// only place here that adds to the three, and keeps them in step.
    /// </summary>
    public readonly Dictionary<string, int> Parameters = new(StringComparer.Ordinal);
    public readonly List<AnimatorParameterKind> ParameterKinds = new();
    public readonly List<bool> ParameterDefaults = new();
    private readonly Dictionary<string, int> _states = new(StringComparer.Ordinal);

    public readonly record struct Condition(int Parameter, AnimatorConditionKind Kind);

    /// <summary>
    /// ConsumesTrigger is worked out once from Conditions, so taking a transition need not scan
    /// them for a trigger.
    /// </summary>
    public sealed record Transition(int To, Condition[] Conditions, float? ExitTime, bool ConsumesTrigger);

    public AnimatorGraph(AnimatorController controller, Action<string> warn)
    {
        var states = new List<AnimatorState>();
        foreach (var s in controller.States)
        {
            // A skipped duplicate takes no index, so indices stay dense: A, B, A, C gives A=0,
            // B=1, C=2.
            if (_states.ContainsKey(s.Name))
            {
                warn($"animator controller '{controller.Name}': state '{s.Name}' is defined twice; the first one is used");
                continue;
            }
            _states[s.Name] = states.Count;
            states.Add(s);
        }
        StateNames = states.Select(s => s.Name).ToArray();
        Clips = states.Select(s => s.Clip).ToArray();
        ClipLengths = states.Select(s => s.Clip?.EffectiveLength ?? 0f).ToArray();
        // NaN or an infinite speed becomes 1; zero and negative speeds pass unchanged.
        Speeds = states.Select(s => float.IsFinite(s.Speed) ? s.Speed : 1f).ToArray();

        Entry = states.Count == 0 ? -1 : 0;
        if (controller.EntryState is { } entry)
        {
            if (_states.TryGetValue(entry, out var e)) Entry = e;
            else warn($"animator controller '{controller.Name}': entry state '{entry}' does not exist; starting in the first state");
        }

        // Declared parameters go in before the transitions are compiled. A condition that met the
        // name first would register it with default false, and the declared default would then be
        // ignored.
        foreach (var p in controller.Parameters ?? [])
            Declare(controller.Name, p.Name, p.Kind, p.DefaultValue, warn);

        var outgoing = new List<Transition>[states.Count];
        for (var i = 0; i < outgoing.Length; i++) outgoing[i] = new List<Transition>();
        var fromAny = new List<Transition>();
        // Order within each list follows the controller's order, less the transitions left out.
        foreach (var t in controller.Transitions)
        {
            var compiled = Compile(controller.Name, t, warn);
            if (compiled is null) continue;
            // Compile has already checked that From is the any-state mark or a known state, so the
            // lookup below cannot miss.
            if (t.From == AnimatorTransition.AnyState) fromAny.Add(compiled);
            else outgoing[_states[t.From]].Add(compiled);
        }
        Outgoing = outgoing.Select(l => l.ToArray()).ToArray();
        FromAny = fromAny.ToArray();
    }

    public int StateIndex(string name) => _states.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Returns null, after one or more warnings, when the transition cannot be used. Both ends are
    /// checked before any condition, so a transition with an unknown state declares no parameters.
    /// </summary>
    private Transition? Compile(string controller, AnimatorTransition t, Action<string> warn)
    {
        var label = $"animator controller '{controller}': transition '{t.From}' -> '{t.To}'";
        if (t.From != AnimatorTransition.AnyState && !_states.ContainsKey(t.From))
        {
            warn($"{label}: no state '{t.From}'; transition left out");
            return null;
        }
        if (!_states.TryGetValue(t.To, out var to))
        {
            warn($"{label}: no state '{t.To}'; transition left out");
            return null;
        }
        var conditions = t.Conditions ?? [];
        if (conditions.Count == 0 && t.ExitTime is null)
        {
            warn($"{label}: has neither a condition nor an exit time; transition left out");
            return null;
        }
        if (t.ExitTime is { } exit && !float.IsFinite(exit))
        {
            warn($"{label}: exit time {exit} is not a number; transition left out");
            return null;
        }
        var compiled = new Condition[conditions.Count];
        for (var i = 0; i < compiled.Length; i++)
        {
            var c = conditions[i];
            // IsTrue and IsFalse both read a bool, so one flag may serve either test.
            var kind = c.Kind == AnimatorConditionKind.Trigger ? AnimatorParameterKind.Trigger : AnimatorParameterKind.Bool;
            // The default given here counts only if the name is new; a parameter already declared
            // keeps its own.
            var index = Declare(controller, c.Parameter, kind, false, warn);
            if (index < 0)
            {
                warn($"{label}: condition on '{c.Parameter}' does not match its kind; transition left out");
                return null;
            }
            compiled[i] = new Condition(index, c.Kind);
        }
        var consumes = Array.Exists(compiled, static c => c.Kind == AnimatorConditionKind.Trigger);
        return new Transition(to, compiled, t.ExitTime, consumes);
    }

    /// <summary>The parameter's index, declaring it on first use; -1 when it exists with the other kind.</summary>
    private int Declare(string controller, string name, AnimatorParameterKind kind, bool defaultValue, Action<string> warn)
    {
        if (Parameters.TryGetValue(name, out var existing))
        {
            if (ParameterKinds[existing] == kind) return existing;
            warn($"animator controller '{controller}': parameter '{name}' is used both as a trigger and as a bool");
            return -1;
        }
        // The list's length before adding is the new index: with two parameters known, the third
        // gets 2.
        var index = ParameterKinds.Count;
        Parameters[name] = index;
        ParameterKinds.Add(kind);
        // A trigger starts unset even if its declaration asks for true.
        ParameterDefaults.Add(kind == AnimatorParameterKind.Bool && defaultValue);
        return index;
    }
}
