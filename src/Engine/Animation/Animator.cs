namespace Slingsong.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and the children its tracks
/// name. It advances in the after-frame phase, so triggers and flags set by
/// every-frame callbacks, routines and tweens are seen in the same frame; on scaled
/// frame time, or on real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// A disabled animator holds its pose; <see cref="Update(float)"/> still moves it.
/// Targets and their values are captured the first time it poses (or rebinds);
/// <see cref="Rebind"/> puts those values back and returns to the entry state.
/// Properties no clip of the current state animates keep whatever they were last set to.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxTransitionsPerStep = 4;

    public AnimatorController? controller;

    /// <summary>Playback speed factor for every state.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    private AnimatorGraph? _graph;
    private AnimatorController? _graphFor;
    private bool[] _values = [];
    private int _state = -1;
    private float _stateTime;

    private AnimationTarget[]? _targets;
    private Binding[][] _bindings = [];
    private int[][] _touched = [];
    private HashSet<string>? _unknownNames;

    /// <summary>The state being played; null without a controller.</summary>
    public string? CurrentStateName
    {
        get
        {
            var g = Graph();
            return g is null || _state < 0 ? null : g.StateNames[_state];
        }
    }

    /// <summary>Seconds spent in the current state, after speed factors.</summary>
    public float StateTime => _stateTime;

    /// <summary>How much of the current state's clip has played: 1 at its end, 2 after two loops.</summary>
    public float NormalizedTime
    {
        get
        {
            var g = Graph();
            if (g is null || _state < 0) return 0f;
            var length = g.ClipLengths[_state];
            return length > 0f ? _stateTime / length : 1f;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _values[i] = false;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterKind.Bool);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Bool);
        return i >= 0 && _values[i];
    }

    /// <summary>Back to the start: animated properties get the values they had when the animator
    /// first bound, parameters their defaults, and the entry state plays from its beginning.
    /// The entry pose shows at the next step; <c>Update(0)</c> shows it at once.</summary>
    public void Rebind()
    {
        var g = Graph();
        if (g is null) return;
        Bind(g);
        foreach (var t in _targets!) t.Restore();
        for (var i = 0; i < _values.Length; i++) _values[i] = g.ParameterDefaults[i];
        _state = g.Entry;
        _stateTime = 0f;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before speed factors) and applies the pose,
    /// enabled or not; 0 applies the current pose at once.</summary>
    public void Update(float deltaTime)
    {
        var g = Graph();
        if (g is null || g.StateNames.Length == 0) return;
        Bind(g);
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        Step(g, deltaTime);
        Pose(g, _state, _stateTime);
    }

    /// <summary>Jumps to a state, <paramref name="normalizedTime"/> of the way into its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var g = Graph();
        if (g is null) return;
        var index = g.StateIndex(stateName);
        if (index < 0)
        {
            WarnOnce(stateName, $"animator on '{Name}': no state '{stateName}' in '{controller!.Name}'");
            return;
        }
        _state = index;
        _stateTime = MathF.Max(0f, normalizedTime) * g.ClipLengths[index];
    }

    protected override void LateUpdate() =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);

    protected override void OnCloned()
    {
        // Run-time state is the original's until this copy builds its own.
        _graph = null;
        _graphFor = null;
        _values = [];
        _state = -1;
        _stateTime = 0f;
        _targets = null;
        _bindings = [];
        _touched = [];
        _unknownNames = null;
    }

    // ------------------------------------------------------------ state machine

    private void Step(AnimatorGraph g, float dt)
    {
        _stateTime += dt * speed * g.Speeds[_state];
        for (var n = 0; n < MaxTransitionsPerStep; n++)
        {
            var t = FindTransition(g);
            if (t is null) return;
            var carry = 0f;
            if (t.ExitTime is { } exit)
            {
                // The clip ends on its exit pose rather than on the last frame before it, and the
                // time past the exit point carries into the next state, so chains keep their rhythm.
                var at = exit * g.ClipLengths[_state];
                carry = MathF.Max(0f, _stateTime - at);
                Pose(g, _state, MathF.Min(_stateTime, at));
            }
            foreach (var c in t.Conditions)
                if (c.Kind == AnimatorConditionKind.Trigger) _values[c.Parameter] = false;
            _state = t.To;
            _stateTime = carry;
            if (t.ExitTime is null) return;
        }
    }

    private AnimatorGraph.Transition? FindTransition(AnimatorGraph g)
    {
        foreach (var t in g.FromAny)
        {
            // A flag that stays set would otherwise restart the state it leads to every frame.
            if (t.To == _state && !t.ConsumesTrigger) continue;
            if (Holds(g, t)) return t;
        }
        foreach (var t in g.Outgoing[_state])
            if (Holds(g, t)) return t;
        return null;
    }

    private bool Holds(AnimatorGraph g, AnimatorGraph.Transition t)
    {
        if (t.ExitTime is { } exit)
        {
            var length = g.ClipLengths[_state];
            if (length > 0f && _stateTime < exit * length - 1e-5f) return false;
        }
        foreach (var c in t.Conditions)
        {
            var v = _values[c.Parameter];
            if (c.Kind == AnimatorConditionKind.IsFalse ? v : !v) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ posing

    private void Pose(AnimatorGraph g, int state, float stateTime)
    {
        var clip = g.Clips[state];
        if (clip is null) return;
        var length = g.ClipLengths[state];
        var time = length <= 0f ? 0f
            : clip.Loop ? stateTime % length
            : MathF.Min(stateTime, length);
        var targets = _targets!;
        var touched = _touched[state];
        for (var i = 0; i < touched.Length; i++) targets[touched[i]].Begin();
        var bindings = _bindings[state];
        for (var i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            var v = b.Stepped ? StepValue(b.Curve, time) : b.Curve.Evaluate(time);
            targets[b.Target].Set(b.Property, v);
        }
        for (var i = 0; i < touched.Length; i++) targets[touched[i]].Flush();
    }

    /// <summary>The value of the last key at or before <paramref name="time"/>: on/off tracks switch at their keys.</summary>
    private static float StepValue(Curve curve, float time)
    {
        var keys = curve.Keys;
        if (keys.Count == 0) return 0f;
        var v = keys[0].Value;
        for (var i = 1; i < keys.Count && keys[i].Time <= time; i++) v = keys[i].Value;
        return v;
    }

    // ------------------------------------------------------------------ set-up

    private AnimatorGraph? Graph()
    {
        if (controller is null) return null;
        if (_graph is not null && ReferenceEquals(_graphFor, controller)) return _graph;
        // A new controller starts over: new parameters, new targets, the entry state.
        if (_targets is not null)
            foreach (var t in _targets) t.Restore();
        _graph = new AnimatorGraph(controller, Warn);
        _graphFor = controller;
        _values = _graph.ParameterDefaults.ToArray();
        _state = _graph.Entry;
        _stateTime = 0f;
        _targets = null;
        return _graph;
    }

    private void Bind(AnimatorGraph g)
    {
        if (_targets is not null) return;
        var targets = new List<AnimationTarget>();
        var byClip = new Dictionary<AnimationClip, (Binding[], int[])>(ReferenceEqualityComparer.Instance);
        _bindings = new Binding[g.Clips.Length][];
        _touched = new int[g.Clips.Length][];
        for (var s = 0; s < g.Clips.Length; s++)
        {
            var clip = g.Clips[s];
            if (clip is null)
            {
                _bindings[s] = [];
                _touched[s] = [];
                continue;
            }
            if (!byClip.TryGetValue(clip, out var bound))
            {
                bound = BindClip(clip, targets);
                byClip[clip] = bound;
            }
            (_bindings[s], _touched[s]) = bound;
        }
        _targets = targets.ToArray();
    }

    private (Binding[], int[]) BindClip(AnimationClip clip, List<AnimationTarget> targets)
    {
        var bindings = new List<Binding>();
        var touched = new List<int>();
        foreach (var track in clip.Tracks)
        {
            var index = TargetIndex(track.Path ?? "", targets);
            if (index < 0)
            {
                Warn($"animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is not below '{Name}'; track left out");
                continue;
            }
            var target = targets[index];
            var property = track.Property;
            if (AnimatedProperties.IsColor(property) && !target.HasColor)
            {
                Warn($"animator on '{Name}': clip '{clip.Name}' animates the colour of '{target.Object.Name}', which has no sprite, image or text; track left out");
                continue;
            }
            if (property == AnimatedProperty.RendererEnabled && !target.HasRenderer)
            {
                Warn($"animator on '{Name}': clip '{clip.Name}' switches the renderer of '{target.Object.Name}', which has none; track left out");
                continue;
            }
            target.Animated |= PartOf(property);
            bindings.Add(new Binding(index, property, track.Curve, AnimatedProperties.IsStepped(property)));
            if (!touched.Contains(index)) touched.Add(index);
        }
        return (bindings.ToArray(), touched.ToArray());
    }

    private int TargetIndex(string path, List<AnimationTarget> targets)
    {
        for (var i = 0; i < targets.Count; i++)
            if (targets[i].Path == path) return i;
        var o = path.Length == 0 ? SceneObject : SceneObject.Find(path);
        if (o is null) return -1;
        targets.Add(new AnimationTarget(o, path));
        return targets.Count - 1;
    }

    private static AnimationTarget.Parts PartOf(AnimatedProperty p) => p switch
    {
        <= AnimatedProperty.LocalPositionZ => AnimationTarget.Parts.Position,
        <= AnimatedProperty.LocalScale => AnimationTarget.Parts.Scale,
        <= AnimatedProperty.LocalEulerAnglesZ => AnimationTarget.Parts.Rotation,
        <= AnimatedProperty.ColorA => AnimationTarget.Parts.Color,
        AnimatedProperty.Active => AnimationTarget.Parts.Active,
        _ => AnimationTarget.Parts.Renderer,
    };

    private int Parameter(string name, AnimatorParameterKind kind)
    {
        var g = Graph();
        if (g is null) return -1;
        if (g.Parameters.TryGetValue(name, out var i) && g.ParameterKinds[i] == kind) return i;
        var what = kind == AnimatorParameterKind.Trigger ? "trigger" : "bool";
        WarnOnce(name, $"animator on '{Name}': '{controller!.Name}' has no {what} '{name}'");
        return -1;
    }

    private void WarnOnce(string key, string message)
    {
        _unknownNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unknownNames.Add(key)) Warn(message);
    }

    private void Warn(string message) => SceneObject.Runtime?.Log.Warning(message);

    private readonly record struct Binding(int Target, AnimatedProperty Property, Curve Curve, bool Stepped);
}
