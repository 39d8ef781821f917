using System.Numerics;

namespace Slingsong.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a physics layer, a transform, children and
/// behaviours. An object is either a template (inert: it never receives
/// callbacks and is only ever copied) or lives in the engine's world.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Behaviour> BehaviourList = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Runtime? runtime, string name, bool isTemplate)
    {
        Runtime = runtime;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>The engine this object lives in; null for templates built without one.</summary>
    public Runtime? Runtime { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            for (var i = 0; i < BehaviourList.Count; i++) BehaviourList[i].OnLayerChangedInternal();
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public IReadOnlyList<Behaviour> Behaviours => BehaviourList;

    public bool IsTemplate { get; }

    /// <summary>Set once the object has been destroyed (the end-of-frame pass ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested; it takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A service object: kept out of finds by name and tag, never drawn.</summary>
    public bool IsService { get; set; }

    /// <summary>The scene the object belongs to; null for templates and before it is placed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Creation order, used to keep finds and update order stable.</summary>
    internal long Serial { get; set; }

    /// <summary>Still being assembled (scene build or a copy in progress): no callbacks yet.</summary>
    internal bool Assembling { get; set; }

    /// <summary>Colliders on this object that have a static body of their own, which must follow the transform.</summary>
    internal int OwnBodyColliders;

    /// <summary>Set when the transform moved since physics last looked; the object is then in its moved list.</summary>
    internal bool PhysicsMoved;

    /// <summary>Every contact callback that some behaviour ever attached here overrides, so the physics can
    /// pass an object by without walking its behaviours.</summary>
    internal ContactCallbacks ContactCallbacks;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Alive means: not a template, not destroyed or about to be, and placed in the world.</summary>
    public bool IsAlive => !IsTemplate && !IsDestroyed && !IsDestroyPending && Runtime is not null;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && Runtime is not null && !IsTemplate && !Assembling)
            Runtime.OnHierarchyActiveChanged(this, isActive);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child");
        if (parent is not null && parent.IsTemplate != IsTemplate)
            throw new InvalidOperationException("templates and live objects cannot be mixed in one tree");

        var wasActive = ActiveInHierarchy;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        Parent?.ChildList.Remove(this);
        Parent = parent;
        parent?.ChildList.Add(this);
        if (parent is not null && !IsTemplate) Scene = parent.Scene;
        Runtime?.OnParentChanged(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            Transform.LocalScale = SafeDivide(worldScale, parentScale);
        }
        else
        {
            Transform.MarkDirty();
        }

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && Runtime is not null && !IsTemplate && !Assembling)
            Runtime.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Place among the parent's children, from 0; -1 for a root object, whose order is not kept.</summary>
    public int SiblingIndex => Parent?.ChildList.IndexOf(this) ?? -1;

    /// <summary>
    /// Moves the object to <paramref name="index"/> among its parent's children (clamped to the list), the
    /// others keeping their order. Layouts and path finds follow this order; drawing does not (it goes by
    /// sorting order and creation). Does nothing for a root object.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Parent?.ChildList;
        if (siblings is null) return;
        var at = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (at == index) return;
        siblings.RemoveAt(at);
        siblings.Insert(index, this);
    }

    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    internal void Attach(Behaviour b)
    {
        b.SceneObject = this;
        BehaviourList.Add(b);
        if (!IsTemplate && Runtime is not null)
        {
            Runtime.Register(b);
            if (!Assembling && ActiveInHierarchy) Runtime.Wake(b);
        }
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (var i = 0; i < BehaviourList.Count; i++)
            if (BehaviourList[i] is T t && !BehaviourList[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>First behaviour of the type on this object or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        for (var i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i].GetBehaviourInChildren<T>(includeHidden);
            if (c is not null) return c;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        for (var i = 0; i < BehaviourList.Count; i++)
            if (BehaviourList[i] is T t && !BehaviourList[i].IsRemoved) into.Add(t);
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].GetBehavioursInChildren(into, includeHidden);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>A descendant by a '/'-separated path of names, e.g. "Panel/Title".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            for (var i = 0; i < current.ChildList.Count; i++)
            {
                if (current.ChildList[i].Name == part)
                {
                    next = current.ChildList[i];
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Asks the engine to destroy this object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsTemplate) throw new InvalidOperationException($"template '{Name}' cannot be destroyed");
        Runtime?.Destroy(this);
    }

    public override string ToString() => IsTemplate ? $"{Name} (template)" : Name;

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
