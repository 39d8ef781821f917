using System.Numerics;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Input;
using Slingsong.Engine.Physics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine;

/// <summary>
/// One running engine: the clock, the objects, the scenes, physics, input and
/// drawing. Hosts call <see cref="RunFrame"/> once per frame. The order inside
/// a frame is fixed:
/// <list type="number">
/// <item>input: the pointer and keys of this frame are latched;</item>
/// <item>work posted to <see cref="MainThread"/> from any thread since the last frame, in the order posted
///   (what that work posts in turn waits for the next frame);</item>
/// <item>physics steps, as many as the scaled-time accumulator holds: for each,
///   <see cref="Behaviour.FixedUpdate"/>, the physics step, then its contact callbacks;</item>
/// <item>the UI takes its pointer presses and clicks, then <see cref="Behaviour.Update"/>;</item>
/// <item>routines whose waits are over;</item>
/// <item>tweens;</item>
/// <item><see cref="Behaviour.LateUpdate"/>;</item>
/// <item>drawing (only when the host asks for a picture);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>destroys requested during the frame;</item>
/// <item>a requested scene load.</item>
/// </list>
/// <see cref="Behaviour.Start"/> runs before a behaviour's first step or frame callback,
/// at the earliest of those points after it woke. Objects created during a phase
/// join the next phase, never the one already iterating.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _allBehaviours = new();
    private readonly List<Drawable> _drawables = new();
    private readonly List<GradientBackground> _skies = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _assembling = new();
    private readonly Renderer _renderer;
    private long _serial;
    private int _buildDepth;
    private bool _hasRemovals;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Time = new GameTime();
        Input = new InputState();
        Random = options.Seed is { } seed ? new SharedRandom(seed) : new SharedRandom();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(Time);
        Scenes = new SceneManager(this);
        Layers = new LayerMatrix();
        Physics = new PhysicsSystem(this);
        Textures = new TextureStore();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        _renderer = new Renderer(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudioOutput(() => Time.RealTime));
        MainThread = new MainThreadQueue(Log);
        _fontFolder = options.FontFolder;
    }

    private readonly List<IDisposable> _owned = new();

    private readonly string? _fontFolder;
    private TextRenderer? _text;

    /// <summary>Sound: the window's device, or a silent output that keeps time in headless runs.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The pointer's routing to buttons.</summary>
    public UiSystem Ui { get; }

    /// <summary>Shaped text, made on first use (loading the fonts takes a moment).</summary>
    public TextRenderer Text => _text ??= new TextRenderer(
        _fontFolder is null ? new FontLibrary(Log.Warning) : new FontLibrary(_fontFolder, Log.Warning));

    public Log Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public SharedRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }

    /// <summary>The one layer-pair collision matrix; it outlives scene loads.</summary>
    public LayerMatrix Layers { get; }

    public PhysicsSystem Physics { get; }
    public TextureStore Textures { get; }

    private GlyphRuns? _glyphs;

    /// <summary>Pieces of text for labels that show changing numbers, with their textures in <see cref="Textures"/>.</summary>
    public GlyphRuns Glyphs => _glyphs ??= new GlyphRuns(Text, Textures);
    public ScreenInfo Screen { get; }

    /// <summary>How often the host draws: vertical sync and a target frame rate, which the window honours.</summary>
    public Platform.FramePacing Pacing { get; } = new();

    private readonly Dictionary<object, object> _ownAssets = new(ReferenceEqualityComparer.Instance);

    /// <summary>This engine's own sprite or material for each one named by templates that every engine in the
    /// process shares (built once, in an engine of their own): a copy spawned here names this engine's.</summary>
    internal IReadOnlyDictionary<object, object>? OwnAssets => _ownAssets.Count == 0 ? null : _ownAssets;

    /// <summary>Tells the engine that copies should name <paramref name="own"/> where a shared template names <paramref name="shared"/>.</summary>
    internal void UseOwnAsset(object shared, object own)
    {
        if (!ReferenceEquals(shared, own)) _ownAssets[shared] = own;
    }

    /// <summary>Services a host or the game hangs on the engine (audio, settings, text).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Work handed over from other threads; it runs at one point of the next frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Whether the screen may sleep; the host acts on it where the platform allows.</summary>
    public ScreenSleep ScreenSleep { get; } = new();

    /// <summary>Hands <paramref name="resource"/> to the engine, which disposes it first when it is disposed
    /// (a platform piece with a thread of its own, say).</summary>
    public T DisposeWithEngine<T>(T resource) where T : IDisposable
    {
        _owned.Add(resource);
        return resource;
    }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Set by <see cref="Quit"/>; the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the app (headless hosts just stop).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Number of live behaviours; for tests and benchmarks.</summary>
    public int BehaviourCount => _allBehaviours.Count;

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of the host's clock.
    /// When <paramref name="drawInto"/> is given, the frame's picture is laid out into it.</summary>
    public void RunFrame(float realSeconds, DrawList? drawInto = null)
    {
        // The last frame's picture has been drawn by now: textures it still used may go.
        _glyphs?.ReleaseRetired();
        Time.BeginFrame(realSeconds);
        Input.BeginFrame();
        MainThread.Run();
        FlushStarts();

        Physics.BeginFrame(Time.StepsDue());
        while (Time.TryBeginFixedStep())
        {
            try
            {
                FlushStarts();
                Call(_fixedUpdaters, static b => b.RunFixedUpdate());
                Physics.Step(Time.FixedDeltaTime);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        FlushStarts();
        Ui.Process();
        Call(_updaters, static b => b.RunUpdate());
        Routines.RunFrame();
        Tweens.Run();
        FlushStarts();
        Call(_lateUpdaters, static b => b.RunLateUpdate());

        if (drawInto is not null) _renderer.Draw(drawInto);

        Routines.RunEndOfFrame();
        Ui.EndFrame();
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
        Compact();
    }

    /// <summary>The fixed-step callbacks of one step without the step itself, for benchmarks that step physics alone.</summary>
    internal void RunFixedUpdates()
    {
        FlushStarts();
        Call(_fixedUpdaters, static b => b.RunFixedUpdate());
    }

    /// <summary>Lays out the current picture without running a frame (screenshots, previews).</summary>
    public void Draw(DrawList into) => _renderer.Draw(into);

    // ---------------------------------------------------------------- objects

    /// <summary>A new live object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: false) { Serial = ++_serial, Scene = Scenes.ActiveScene };
        if (_buildDepth > 0)
        {
            o.Assembling = true;
            _assembling.Add(o);
        }
        _objects.Add(o);
        if (parent is not null) o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>A template: an inert object tree that is only ever copied by <see cref="Spawn"/>.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        if (parent is not null) o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>Copies a template (or a live object) with its children, behaviours and their
    /// fields, places it at a world position and rotation under an optional parent, and wakes it.</summary>
    public SceneObject Spawn(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy = null!;
        Assemble(() =>
        {
            copy = Cloner.Clone(this, original);
            if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        });
        return copy;
    }

    /// <summary>Copies a template under <paramref name="parent"/> (or at the root), keeping the template's
    /// own local placement relative to it.</summary>
    public SceneObject Spawn(SceneObject original, SceneObject? parent = null)
    {
        SceneObject copy = null!;
        Assemble(() =>
        {
            copy = Cloner.Clone(this, original);
            if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
        });
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame. Its colliders stop at once.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsTemplate || o.IsDestroyed || o.IsDestroyPending) return;
        MarkPending(o);
        _destroyQueue.Add(o);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAlive(SceneObject o)
    {
        if (o.Parent is not null)
        {
            Log.Warning($"'{o.Name}' is not a root object; only root objects can survive scene loads");
            return;
        }
        SetScene(o, Scenes.Persistent);
    }

    // ----------------------------------------------------------------- finds

    /// <summary>The first shown object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Name == name && Findable(o) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Tag == tag && Findable(o) && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Tag == tag && Findable(o) && o.ActiveInHierarchy) into.Add(o);
        }
    }

    /// <summary>The first behaviour of a type, in creation order; hidden objects only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        for (var i = 0; i < _allBehaviours.Count; i++)
        {
            var b = _allBehaviours[i];
            if (b is T t && !b.IsRemoved && !b.SceneObject.IsDestroyPending && (includeHidden || b.SceneObject.ActiveInHierarchy)) return t;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeHidden = false) where T : class
    {
        for (var i = 0; i < _allBehaviours.Count; i++)
        {
            var b = _allBehaviours[i];
            if (b is T t && !b.IsRemoved && !b.SceneObject.IsDestroyPending && (includeHidden || b.SceneObject.ActiveInHierarchy)) into.Add(t);
        }
    }

    public int CountObjectsOfType<T>(bool includeHidden = false) where T : class
    {
        var n = 0;
        for (var i = 0; i < _allBehaviours.Count; i++)
        {
            var b = _allBehaviours[i];
            if (b is T && !b.IsRemoved && !b.SceneObject.IsDestroyPending && (includeHidden || b.SceneObject.ActiveInHierarchy)) n++;
        }
        return n;
    }

    /// <summary>The camera tagged "MainCamera", else the first shown camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < _allBehaviours.Count; i++)
            {
                if (_allBehaviours[i] is not Camera c || !c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    internal IReadOnlyList<Behaviour> AllBehaviours => _allBehaviours;

    /// <summary>Every live drawable, in creation order: what the renderer walks instead of every behaviour.</summary>
    internal List<Drawable> Drawables => _drawables;

    internal List<GradientBackground> Skies => _skies;

    public void Dispose()
    {
        MainThread.Close();
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
        Audio.Dispose();
        Physics.Dispose();
        _text?.Fonts.Dispose();
        Log.Dispose();
    }

    // ---------------------------------------------------------- internals

    /// <summary>Runs <paramref name="build"/> with callbacks held back, then wakes what it created in creation order, so fields can be set before Awake.</summary>
    public void Assemble(Action build)
    {
        _buildDepth++;
        var first = _assembling.Count;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth > 0) return;
        // Wake in creation order. The list may grow while waking (Awake spawning more).
        for (var i = first; i < _assembling.Count; i++) _assembling[i].Assembling = false;
        for (var i = first; i < _assembling.Count; i++)
        {
            var o = _assembling[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var behaviours = o.BehaviourList;
            for (var j = 0; j < behaviours.Count; j++) Wake(behaviours[j]);
        }
        _assembling.RemoveRange(first, _assembling.Count - first);
    }

    internal SceneObject NewAssemblingObject(string name)
    {
        var o = new SceneObject(this, name, isTemplate: false)
        {
            Serial = ++_serial,
            Scene = Scenes.ActiveScene,
            Assembling = true,
        };
        _assembling.Add(o);
        _objects.Add(o);
        return o;
    }

    internal void Register(Behaviour b)
    {
        b.Serial = ++_serial;
        _allBehaviours.Add(b);
        if (b is Drawable d) _drawables.Add(d);
        else if (b is GradientBackground g) _skies.Add(g);
        var overrides = CallbackTable.For(b.GetType());
        b.ContactCallbacks = overrides.Contacts;
        b.SceneObject.ContactCallbacks |= overrides.Contacts;
        if (overrides.FixedUpdate) _fixedUpdaters.Add(b);
        if (overrides.Update) _updaters.Add(b);
        if (overrides.LateUpdate) _lateUpdaters.Add(b);
    }

    /// <summary>Brings a behaviour on a shown object to life: Awake once, then OnEnable if enabled.</summary>
    internal void Wake(Behaviour b)
    {
        if (b.IsRemoved) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.RunAwake());
        }
        if (b.Enabled && !b.EnabledCalled && b.SceneObject.ActiveInHierarchy && !b.IsRemoved)
        {
            b.EnabledCalled = true;
            Guard(b, static x => x.RunOnEnable());
            QueueStart(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.SceneObject.Assembling || !b.SceneObject.ActiveInHierarchy || b.IsRemoved) return;
        if (b.Enabled)
        {
            Wake(b);
        }
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b, static x => x.RunOnDisable());
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        Visit(root, active);

        void Visit(SceneObject o, bool nowActive)
        {
            var behaviours = o.BehaviourList;
            for (var i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (nowActive)
                {
                    Wake(b);
                }
                else
                {
                    Routines.StopAll(b);
                    if (b.EnabledCalled)
                    {
                        b.EnabledCalled = false;
                        Guard(b, static x => x.RunOnDisable());
                    }
                }
            }
            var children = o.ChildList;
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) Visit(children[i], nowActive);
        }
    }

    internal void OnParentChanged(SceneObject o)
    {
        if (o.Parent is null && !o.IsTemplate && o.Scene is null) o.Scene = Scenes.ActiveScene;
        if (o.Parent is not null && !o.IsTemplate) SetScene(o, o.Parent.Scene!);
    }

    internal void UnloadScene(Scene scene)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Parent is null && ReferenceEquals(o.Scene, scene)) Destroy(o);
        }
        ApplyDestroys();
        Compact();
    }

    private static void SetScene(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) SetScene(children[i], scene);
    }

    private void MarkPending(SceneObject o)
    {
        o.IsDestroyPending = true;
        Physics.OnDestroyRequested(o);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) MarkPending(children[i]);
    }

    private void ApplyDestroys()
    {
        // Destroys requested by OnDestroy callbacks are applied in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) continue;
            o.Parent?.ChildList.Remove(o);
            DestroyTree(o);
        }
        _destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o)
    {
        var children = o.ChildList;
        for (var i = children.Count - 1; i >= 0; i--) DestroyTree(children[i]);
        var behaviours = o.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            Routines.StopAll(b);
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Guard(b, static x => x.RunOnDisable());
            }
            if (b.Awoken) Guard(b, static x => x.RunOnDestroy());
            b.IsRemoved = true;
        }
        Physics.OnDestroyed(o);
        o.IsDestroyed = true;
        _hasRemovals = true;
    }

    private void Compact()
    {
        if (!_hasRemovals) return;
        _hasRemovals = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _allBehaviours.RemoveAll(static b => b.IsRemoved);
        _drawables.RemoveAll(static b => b.IsRemoved);
        _skies.RemoveAll(static b => b.IsRemoved);
        _fixedUpdaters.RemoveAll(static b => b.IsRemoved);
        _updaters.RemoveAll(static b => b.IsRemoved);
        _lateUpdaters.RemoveAll(static b => b.IsRemoved);
        _startQueue.RemoveAll(static b => b.IsRemoved);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _startQueue.Add(b);
    }

    private void FlushStarts()
    {
        if (_startQueue.Count == 0) return;
        // Start callbacks may wake more behaviours; those join this same flush.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || b.IsRemoved) continue;
            if (!b.IsActiveAndEnabled)
            {
                b.StartQueued = false; // re-queued when it is enabled again
                continue;
            }
            b.Started = true;
            Guard(b, static x => x.RunStart());
        }
        _startQueue.Clear();
    }

    private void Call(List<Behaviour> list, Action<Behaviour> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.Enabled || b.IsRemoved || !b.EnabledCalled) continue;
            Guard(b, callback);
        }
    }

    /// <summary>A failing callback is logged and the frame goes on, as a player would want.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}': {e}");
        }
    }

    private static bool Findable(SceneObject o) => !o.IsDestroyPending && !o.IsDestroyed && !o.IsService;
}

public sealed record RuntimeOptions
{
    public Log? Log { get; init; }

    /// <summary>Seeds the shared random generator, for tests and tools; the game leaves it unset.</summary>
    public int? Seed { get; init; }

    /// <summary>The sound output; null for a silent one.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Where the shipped fonts are; null for the folder beside the program.</summary>
    public string? FontFolder { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>The game's surface in pixels. The window letterboxes it; pointer input arrives in these pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    private float _pixelScale = 1f;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float Aspect => (float)Width / Height;

    /// <summary>
    /// The window's pixels per pixel of this surface, as the letterbox scales it (1 at 540 × 960, 1.125 in a
    /// 1920 × 1080 fullscreen). Text is rasterised at this scale, so it stays sharp however large the window.
    /// Changes under 1 % are not taken, so a window dragged a pixel wider does not re-rasterise every label.
    /// </summary>
    public float PixelScale
    {
        get => _pixelScale;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 8f) : 1f;
            if (MathF.Abs(v - _pixelScale) > 0.01f * _pixelScale) _pixelScale = v;
        }
    }
}
