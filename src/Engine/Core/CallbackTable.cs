/*
 * Finds by reflection which frame and contact callbacks a type overrides, and keeps the answer in
 * a process-wide cache, so For does the lookups only for a type that isn't cached yet.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Slingsong.Engine;

/// <summary>Which per-step, per-frame and contact callbacks a behaviour type overrides, so the
/// frame loop and the physics only visit behaviours that do something then.</summary>
internal readonly record struct CallbackTable(bool FixedUpdate, bool Update, bool LateUpdate, ContactCallbacks Contacts)
{
    private static readonly ConcurrentDictionary<Type, CallbackTable> Cache = new();

    public static CallbackTable For(Type type) => Cache.GetOrAdd(type, static t => new CallbackTable(
        Overrides(t, "FixedUpdate"),
        Overrides(t, "Update"),
        Overrides(t, "LateUpdate"),
        (Overrides(t, "OnCollisionEnter", typeof(Collision)) ? ContactCallbacks.CollisionEnter : 0)
        | (Overrides(t, "OnCollisionStay", typeof(Collision)) ? ContactCallbacks.CollisionStay : 0)
        | (Overrides(t, "OnCollisionExit", typeof(Collision)) ? ContactCallbacks.CollisionExit : 0)
        | (Overrides(t, "OnTriggerEnter", typeof(Collider2D)) ? ContactCallbacks.TriggerEnter : 0)
        | (Overrides(t, "OnTriggerExit", typeof(Collider2D)) ? ContactCallbacks.TriggerExit : 0)));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // GetMethod returns the most derived match, so the declaring type is Behaviour only if no
        // class below it redeclares the method; an override inherited from a class in between
        // counts too.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// One bit per callback lets For combine them: overriding OnCollisionEnter and OnTriggerExit gives
/// 1 | 16 = 17.
/// </summary>
[Flags]
internal enum ContactCallbacks : byte
{
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerExit = 16,
}
