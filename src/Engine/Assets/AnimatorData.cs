/*
 * Reads one animator from a parsed JSON node and builds an AnimatorController, throwing a
 * DataError that names the field at the first fault. Read takes the states first, because the
 * entry state and both ends of each transition are checked against that list. Clip builds a
 * state's animation, and Transition turns trigger and flag fields into conditions. One parameter
 * dictionary is passed through all Transition calls, so that a name keeps a single kind across the
 * animator and the parameters can be listed at the end.
 */
using System.Text.Json;
using Slingsong.Engine.Animation;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Animator state machines in designer data. A template file may declare them
/// beside its templates, and a component field of type <see cref="AnimatorController"/>
/// then names one:
/// <code>
/// { "animators": [ {
///     "name": "Popup", "entry": "Hidden",
///     "states": [
///       { "name": "Hidden" },
///       { "name": "Shown", "clip": { "tracks": [ { "path": "", "property": "localScale", "keys": [[0, 0.6], [0.2, 1]] } ] } }
///     ],
///     "transitions": [ { "from": "*", "to": "Shown", "trigger": "show" }, { "from": "Shown", "to": "Hidden", "exitTime": 1 } ]
/// } ] }
/// </code>
/// A transition waits for a "trigger", a flag ("if" true, "ifNot" false), an
/// "exitTime" (1 = the end of the state's clip) or several of these; "from"
/// "*" leaves any state. A clip may "loop" and may set its "length" in seconds.
/// Property names are those of <see cref="AnimatedProperties"/>.
/// </summary>
public static class AnimatorData
{
    public static AnimatorController Read(DataNode node)
    {
        // AllowOnly would refuse a non-object too, but only with "an object"; this message shows
        // the designer the expected shape.
        if (node.Kind != JsonValueKind.Object) throw node.Expected("an animator {\"name\": …, \"states\": […]}");
        node.AllowOnly("name", "entry", "states", "transitions");
        var name = node.String("name");

        var states = new List<AnimatorState>();
        foreach (var s in node.Field("states").Items())
        {
            s.AllowOnly("name", "clip", "speed");
            var stateName = s.String("name");
            // Names are compared exactly, so "Shown" and "shown" are two states. The error points
            // at the repeated name's field.
            if (states.Any(x => x.Name == stateName)) throw s.Field("name").Error($"a second state named \"{stateName}\"");
            // The clip is named after animator and state, as in "Popup.Shown". A state without a
            // clip, or with null for it, gets none.
            var clip = s.TryField("clip", out var c) ? Clip(c, $"{name}.{stateName}") : null;
            // Speed is 1 when absent and must lie from 0 to 100.
            states.Add(new AnimatorState(stateName, clip, s.Float("speed", 1f, 0f, 100f)));
        }
        if (states.Count == 0) throw node.Field("states").Error("an animator needs at least one state");

        string? entry = null;
        // Without this field entry stays null, which the controller takes to mean its first state.
        if (node.TryField("entry", out var e))
        {
            entry = e.AsString();
            if (states.All(x => x.Name != entry)) throw e.Error($"no state named \"{entry}\"; the states are {Names(states)}");
        }

        var transitions = new List<AnimatorTransition>();
        // Filled by the Transition calls below as names turn up; designers do not declare
        // parameters separately.
        var parameters = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
        if (node.TryField("transitions", out var list))
        {
            foreach (var t in list.Items())
                transitions.Add(Transition(t, states, parameters));
        }
        // Parameters are passed with their kind only, so each has the default value false.
        return new AnimatorController(name, states, transitions, entry,
            parameters.Select(p => new AnimatorParameter(p.Key, p.Value)).ToList());
    }

    /// <summary>
    /// Adds the parameters it meets to the shared dictionary, so a kind conflict is also found
    /// between two different transitions.
    /// </summary>
    private static AnimatorTransition Transition(DataNode t, List<AnimatorState> states, Dictionary<string, AnimatorParameterKind> parameters)
    {
        t.AllowOnly("from", "to", "trigger", "if", "ifNot", "exitTime");
        var from = t.String("from");
        var to = t.String("to");
        // The any-state mark is accepted only as a source; "to" must name a state.
        if (from != AnimatorTransition.AnyState && states.All(x => x.Name != from))
            throw t.Field("from").Error($"no state named \"{from}\"; the states are {Names(states)} (or \"*\" for any)");
        if (states.All(x => x.Name != to)) throw t.Field("to").Error($"no state named \"{to}\"; the states are {Names(states)}");

        var conditions = new List<AnimatorCondition>();
        // Handles one optional field: absent adds nothing, present adds one condition and records
        // the parameter's kind. For example, "trigger": "show" in one transition and "if": "show"
        // in a later one fails at the second, saying that "show" is used as a trigger elsewhere.
        void Condition(string field, AnimatorConditionKind kind, AnimatorParameterKind parameterKind)
        {
            if (!t.TryField(field, out var f)) return;
            var parameter = f.AsString();
            if (parameters.TryGetValue(parameter, out var known) && known != parameterKind)
                throw f.Error($"\"{parameter}\" is used as a {known.ToString().ToLowerInvariant()} elsewhere");
            parameters[parameter] = parameterKind;
            conditions.Add(new AnimatorCondition(parameter, kind));
        }
        // Conditions are added in this order whatever the order in the file, with at most one of
        // each sort per transition.
        Condition("trigger", AnimatorConditionKind.Trigger, AnimatorParameterKind.Trigger);
        Condition("if", AnimatorConditionKind.IsTrue, AnimatorParameterKind.Bool);
        Condition("ifNot", AnimatorConditionKind.IsFalse, AnimatorParameterKind.Bool);
        // Null means no exit time, while a written 0 is a real one and is enough on its own to
        // pass the check below.
        float? exitTime = t.TryField("exitTime", out var x) ? x.AsFloat(0f, 1000f) : null;
        if (conditions.Count == 0 && exitTime is null)
            throw t.Error("a transition needs a \"trigger\", \"if\", \"ifNot\" or \"exitTime\"");
        return new AnimatorTransition(from, to, conditions, exitTime);
    }

    /// <summary>
    /// The name is supplied by the caller, since a clip has no name field in the data.
    /// </summary>
    private static AnimationClip Clip(DataNode c, string name)
    {
        if (c.Kind != JsonValueKind.Object) throw c.Expected("a clip {\"tracks\": […]}");
        c.AllowOnly("tracks", "loop", "length");
        var tracks = new List<AnimationTrack>();
        foreach (var t in c.Field("tracks").Items())
        {
            t.AllowOnly("path", "property", "keys");
            var propertyField = t.Field("property");
            var propertyName = propertyField.AsString();
            // The error is raised on the property's own field, so its path leads to the misspelt
            // word, such as states[1].clip.tracks[0].property.
            if (!AnimatedProperties.TryParse(propertyName, out var property))
                throw propertyField.Error($"no animated property \"{propertyName}\"; use localPosition.x, localScale, localEulerAngles.z, color.a, alpha, active or enabled and the like");
            // The path may be left out or written as "", with the same result; other strings here
            // must not be empty.
            var path = t.TryField("path", out var p) ? p.AsString(allowEmpty: true) : "";
            // CurveData accepts a plain number as well as a list of keys, so "keys": 1 gives a
            // constant track.
            tracks.Add(new AnimationTrack(path, property, CurveData.Read(t.Field("keys"))));
        }
        // An absent length is passed on as 0, the same as a written 0; the upper limit is 3600
        // seconds.
        return new AnimationClip(name, tracks, c.Bool("loop", false), c.Float("length", 0f, 0f, 3600f));
    }

    private static string Names(List<AnimatorState> states) => string.Join(", ", states.Select(s => $"\"{s.Name}\""));
}
