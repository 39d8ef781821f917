using System.Globalization;
using System.Reflection;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A designer-bound click: when the button on the same object is clicked, call
/// the public method <see cref="method"/> of a behaviour whose class is named
/// <see cref="component"/>, with an optional <see cref="argument"/>. The
/// behaviour is looked for on <see cref="target"/> when one is set, otherwise
/// among every live behaviour of the engine (shown ones first), at the time
/// of the click, so a screen can name a controller built after it.
/// </summary>
public sealed class UiCall : Behaviour
{
    /// <summary>Class name of the behaviour to call (its short or full name).</summary>
    public string component = "";

    /// <summary>A public instance method taking nothing, or one int, float, bool or string.</summary>
    public string method = "";

    /// <summary>The method's one argument, written as text (invariant culture); empty for none.</summary>
    public string argument = "";

    /// <summary>Where to look for the behaviour; null for anywhere.</summary>
    public SceneObject? target;

    protected override void Awake()
    {
        if (component.Length == 0 && method.Length == 0) return; // an unbound copy of a button template
        var button = GetBehaviour<UiButton>();
        if (button is null)
        {
            Runtime.Log.Error($"'{SceneObject.Name}' binds {component}.{method} but has no button to click");
            return;
        }
        button.AddListener(() => Call());
    }

    /// <summary>Makes the call now, as a click would; false (with one log line) when it cannot be made.</summary>
    public bool Call()
    {
        var behaviour = FindTarget();
        if (behaviour is null)
        {
            Runtime.Log.Error($"button '{SceneObject.Name}': no {component} {(target is null ? "in the scene" : $"on '{target.Name}'")} to call {method} on");
            return false;
        }
        if (!TryBind(behaviour.GetType(), method, argument, out var info, out var value, out var problem))
        {
            Runtime.Log.Error($"button '{SceneObject.Name}': {problem}");
            return false;
        }
        info.Invoke(behaviour, value is null ? null : [value]);
        return true;
    }

    /// <summary>Whether a type has a method the binding can call with this argument; for checks of designer data.</summary>
    public static bool TryBind(Type type, string method, string argument, out MethodInfo info, out object? value, out string problem)
    {
        value = null;
        problem = "";
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1).ToList();
        info = candidates.FirstOrDefault(m => m.GetParameters().Length == (argument.Length == 0 ? 0 : 1))!;
        if (info is null)
        {
            problem = candidates.Count == 0
                ? $"{type.Name} has no public method {method}"
                : $"{type.Name}.{method} does not take {(argument.Length == 0 ? "no argument" : $"the argument \"{argument}\"")}";
            return false;
        }
        if (argument.Length == 0) return true;
        var parameter = info.GetParameters()[0].ParameterType;
        var ok = true;
        if (parameter == typeof(string)) value = argument;
        else if (parameter == typeof(int)) ok = TryParse(int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i), i, out value);
        else if (parameter == typeof(float)) ok = TryParse(float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var f), f, out value);
        else if (parameter == typeof(bool)) ok = TryParse(bool.TryParse(argument, out var b), b, out value);
        else ok = false;
        if (!ok) problem = $"{type.Name}.{method} takes a {parameter.Name}, and \"{argument}\" is not one";
        return ok;
    }

    private static bool TryParse<T>(bool parsed, T parsedValue, out object? value)
    {
        value = parsed ? parsedValue : null;
        return parsed;
    }

    private Behaviour? FindTarget()
    {
        if (target is not null)
        {
            if (target.IsDestroyed) return null;
            foreach (var b in target.Behaviours)
                if (Matches(b)) return b;
            return null;
        }
        Behaviour? hidden = null;
        var all = Runtime.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.IsRemoved || b.SceneObject.IsDestroyPending || b.SceneObject.IsTemplate || !Matches(b)) continue;
            if (b.SceneObject.ActiveInHierarchy) return b;
            hidden ??= b;
        }
        return hidden;
    }

    private bool Matches(Behaviour b)
    {
        var type = b.GetType();
        return type.Name == component || type.FullName == component;
    }
}
