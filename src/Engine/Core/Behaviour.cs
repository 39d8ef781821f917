using System.Collections;

namespace Slingsong.Engine;

/// <summary>
/// Game logic attached to a scene object. Override the callbacks you need;
/// the engine calls them in the order written down in <see cref="Runtime"/>.
/// Public fields are designer settings and references: they are copied when
/// a template is spawned, with references into the template remapped to the
/// copy. Create run-time collections in <see cref="Awake"/>, not in field
/// initialisers, so two copies never share one.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine this behaviour runs in. Throws on templates.</summary>
    public Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running engine");

    public GameTime Time => Runtime.Time;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool Awoken;

    /// <summary>The contact callbacks its type overrides; the physics calls no others.</summary>
    internal ContactCallbacks ContactCallbacks;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsRemoved;
    internal bool EnabledCalled;
    internal long Serial;

    /// <summary>Whether the behaviour runs. A disabled behaviour gets no frame or step callbacks; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is not null && !SceneObject.IsTemplate && SceneObject.Runtime is not null)
                SceneObject.Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && SceneObject.ActiveInHierarchy && Awoken;

    // ---- callbacks ----

    /// <summary>Once, when the behaviour first comes alive on a shown object.</summary>
    protected virtual void Awake() { }

    /// <summary>Whenever the behaviour becomes enabled on a shown object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Whenever it stops being enabled or shown, and before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before its first step or frame callback.</summary>
    protected virtual void Start() { }

    /// <summary>Every physics step, in scaled time (<see cref="GameTime.DeltaTime"/> is the step length).</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every frame, after all <see cref="Update"/> calls, routines and tweens.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>When the object or behaviour is destroyed (also on scene unload).</summary>
    protected virtual void OnDestroy() { }

    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider2D other) { }
    protected virtual void OnTriggerExit(Collider2D other) { }


    // The engine calls the callbacks through these, so overrides can stay protected in every assembly.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void RunCollisionStay(Collision c) => OnCollisionStay(c);
    internal void RunCollisionExit(Collision c) => OnCollisionExit(c);
    internal void RunTriggerEnter(Collider2D c) => OnTriggerEnter(c);
    internal void RunTriggerExit(Collider2D c) => OnTriggerExit(c);
    internal void RunOnCloned() => OnCloned();

    /// <summary>Engine components that mirror the object's layer override this.</summary>
    internal virtual void OnLayerChangedInternal() { }

    /// <summary>Called on a fresh copy of a template, after fields were copied and remapped.</summary>
    protected virtual void OnCloned() { }

    // ---- routines ----

    /// <summary>Runs a routine owned by this behaviour. It steps at once up to its first wait,
    /// and ends when it finishes, is stopped, or this behaviour's object is hidden or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Routines.Invoke(this, methodName, delaySeconds);

    public bool IsInvoking(string methodName) => Runtime.Routines.IsInvoking(this, methodName);

    public void CancelInvoke(string methodName) => Runtime.Routines.CancelInvoke(this, methodName);

    public void CancelInvoke() => Runtime.Routines.CancelInvoke(this, null);

    // ---- lookups ----

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();

    public T? GetBehaviourInChildren<T>(bool includeHidden = false) where T : class =>
        SceneObject.GetBehaviourInChildren<T>(includeHidden);

    /// <summary>Shallow copy used by template spawning; the engine remaps references afterwards.</summary>
    internal Behaviour CloneShallow()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.Routines = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.IsRemoved = false;
        copy.EnabledCalled = false;
        return copy;
    }
}
