using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine.Effects;

/// <summary>
/// A particle effect drawn as textured quads in the world. It emits in cycles of
/// <see cref="duration"/> seconds, over time and in bursts, and simulates in the
/// every-frame phase on scaled frame time (so slow motion slows it and pause
/// freezes it), or on real time with <see cref="useRealTime"/>.
/// Particle storage is allocated when the system wakes and reused, so a running
/// effect allocates nothing per frame. Hiding the object clears it; showing it
/// again restarts it when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed partial class ParticleSystem : Drawable
{
    private const string DefaultTextureName = "particle:soft-disc";
    private const int DefaultTexturePixels = 64;
    private const float MinimumDuration = 0.01f;

    /// <summary>Length of one emission cycle, in seconds of the system's clock.</summary>
    [DataRange(0.01, 3600)] public float duration = 1f;

    /// <summary>Start a new cycle when one ends. Turning it off mid-cycle lets that cycle finish, then emission stops.</summary>
    public bool loop = true;

    /// <summary>Play whenever the system comes alive or its object is shown again.</summary>
    public bool playOnAwake = true;

    /// <summary>Simulate on real time, so the effect keeps moving while the game is paused or slowed.</summary>
    public bool useRealTime;

    /// <summary>Seconds a new particle lives.</summary>
    [DataRange(0, 600)] public FloatRange startLifetime = 1f;

    /// <summary>World units per second along the shape's direction.</summary>
    [DataRange(-1000, 1000)] public FloatRange startSpeed = 2f;

    /// <summary>Edge length of a particle's quad in world units.</summary>
    [DataRange(0, 100)] public FloatRange startSize = 0.25f;

    public Color startColor = Color.White;

    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ColorGradient? colorOverLifetime;

    /// <summary>Multiplies the start size over each particle's life (time 0 at birth, 1 at death); null keeps it.</summary>
    public Curve? sizeOverLifetime;

    /// <summary>How much of the physics world's gravity pulls on the particles (0: none, 1: all of it).</summary>
    [DataRange(-100, 100)] public float gravityModifier;

    public SimulationSpace simulationSpace = SimulationSpace.Local;

    /// <summary>Cap on live particles; emission beyond it is dropped.</summary>
    [DataRange(0, DataRange.MaxItems)] public int maxParticles = 1000;

    public ParticleStopAction stopAction;

    /// <summary>Particles per second while a cycle runs.</summary>
    [DataRange(0, DataRange.MaxItems)] public float rateOverTime = 10f;

    public ParticleBurst[] bursts = [];

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Radius of the circle shape and half width of the cone's base, in object units.</summary>
    [DataRange(0, 1000)] public float radius;

    /// <summary>Width and height of the box shape, in object units.</summary>
    [DataRange(0, 1000)] public Vector2 boxSize = Vector2.One;

    /// <summary>Half the opening of the cone, degrees either side of the object's up.</summary>
    [DataRange(0, 180)] public float coneAngle = 25f;

    /// <summary>The picture of one particle; null draws a soft white disc.</summary>
    public Sprite? sprite;

    public BlendMode blend = BlendMode.Additive;

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private double _emitDebt;
    private bool _playing;
    private bool _emitting;
    private bool _awaitingFinish;
    private Vector2 _lastOrigin;
    private bool _hasLastOrigin;
    private Sprite? _defaultSprite;
    private List<ParticleSystem>? _family;

    /// <summary>Playing: from <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not
    /// loop has ended and its last particle has died.</summary>
    public bool isPlaying => _playing;

    /// <summary>A cycle is running and emitting.</summary>
    public bool isEmitting => _emitting;

    /// <summary>Emitting, or particles are still flying.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float cycleTime => _cycleTime;

    /// <summary>Starts a cycle (and the systems below this one). A system that is already emitting
    /// carries on; one that finished or was stopped starts over, keeping the particles still flying.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (!withChildren) return;
        var family = Family();
        for (var i = 0; i < family.Count; i++) family[i].PlaySelf();
        family.Clear();
    }

    /// <summary>Stops emitting (here and below); live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        StopSelf(clear);
        if (!withChildren) return;
        var family = Family();
        for (var i = 0; i < family.Count; i++) family[i].StopSelf(clear);
        family.Clear();
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!withChildren) return;
        var family = Family();
        for (var i = 0; i < family.Count; i++) family[i]._count = 0;
        family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var world = Transform.WorldMatrix;
        var rotation = Transform.Rotation;
        var origin = new Vector2(world.Translation.X, world.Translation.Y);
        for (var i = 0; i < count; i++) EmitOne(world, rotation, origin);
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds, as a frame would.</summary>
    public void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        if (deltaTime > 0f && _count > 0) Age(deltaTime);
        if (_emitting) RunCycle(deltaTime);
        if (_awaitingFinish && !_emitting && _count == 0) Finish();
    }

    protected override void Awake()
    {
        _family = new List<ParticleSystem>();
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        if (playOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        _emitting = false;
        _playing = false;
        _awaitingFinish = false;
        _count = 0;
    }

    protected override void OnCloned()
    {
        // The copy shares the original's buffers until it gets its own.
        _particles = [];
        _count = 0;
        _playing = _emitting = _awaitingFinish = _hasLastOrigin = false;
        _cycleTime = 0f;
        _emitDebt = 0;
        _defaultSprite = null;
        _family = null;
    }

    protected override void Update() =>
        Simulate(useRealTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);

    internal override void Emit(RenderContext context)
    {
        if (_count == 0) return;
        var look = sprite ?? (_defaultSprite ??= SoftDisc(context.Textures));
        var local = simulationSpace == SimulationSpace.Local;
        var m = local ? Transform.WorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var size = sizeOverLifetime is null ? p.Size : p.Size * sizeOverLifetime.Evaluate(t);
            var color = colorOverLifetime is null ? p.Color : p.Color * colorOverLifetime.Evaluate(t);
            if (size <= 0f || color.A <= 0f) continue;
            var h = size * 0.5f;
            var x0 = p.Position.X - h;
            var x1 = p.Position.X + h;
            var y0 = p.Position.Y - h;
            var y1 = p.Position.Y + h;
            Vector3 tl = new(x0, y1, 0f), tr = new(x1, y1, 0f), br = new(x1, y0, 0f), bl = new(x0, y0, 0f);
            if (local)
            {
                tl = Vector3.Transform(tl, m);
                tr = Vector3.Transform(tr, m);
                br = Vector3.Transform(br, m);
                bl = Vector3.Transform(bl, m);
            }
            context.WorldQuad(look.TextureId, tl, tr, br, bl, look.Uv0, look.Uv1, color, blend);
        }
    }

    /// <summary>Where particle <paramref name="index"/> is in the world now.</summary>
    internal Vector2 ParticleWorldPosition(int index)
    {
        var p = _particles[index].Position;
        if (simulationSpace == SimulationSpace.World) return p;
        var w = Vector3.Transform(new Vector3(p, 0f), Transform.WorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    private static Sprite SoftDisc(TextureStore store)
    {
        if (!store.TryFind(DefaultTextureName, out var id))
            id = store.Add(DefaultTextureName, DefaultTexturePixels, DefaultTexturePixels, ShapePainter.Disc(DefaultTexturePixels, softness: 1f));
        return Sprite.Whole(DefaultTextureName, id, Vector2.One);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
