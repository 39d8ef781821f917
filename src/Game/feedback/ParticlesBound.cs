using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Feedback;

/// <summary>
/// One of the two invisible bounds that travel with the view and switch the
/// platforms' particle effects on and off as the platforms pass, so only
/// platforms near the screen run their effects. The <see cref="BounType.Activator"/>
/// sits above the view and also switches off, at the start, the effects of
/// every tagged holder past the first <see cref="particleDisableGap"/>.
/// Which objects a bound meets is up to the physics layers of the scene.
/// </summary>
public sealed partial class ParticlesBound : Behaviour
{
    public const string ParticleHolderTag = "platformParticle";

    public BounType bounType;

    /// <summary>How many tagged holders keep their effects when the level starts.</summary>
    public int particleDisableGap = 13;

    /// <summary>The holders found at the start; emptied once used so nothing is held on to.</summary>
    public SceneObject?[] particles = [];

    /// <summary>The descendants of the object last met.</summary>
    public Transform[] subParticles = [];

    public LevelManager? levelManager;

    /// <summary>The bound's vertical speed in world units per second of game time, measured every frame.</summary>
    public float velocity;

    public float currentY;
    public float lastY;

    private List<Transform>? _walk;

    protected override void Awake() => _walk = new List<Transform>();

    protected override void Start()
    {
        levelManager = Runtime.FindObjectOfType<LevelManager>(includeHidden: true);
        if (levelManager is not null && levelManager.isTutorialLevel)
        {
            // No culling on the introduction layouts: every effect stays as it was built.
            SceneObject.SetActive(false);
            return;
        }
        if (bounType != BounType.Activator) return;

        var found = new List<SceneObject>();
        Runtime.FindAllWithTag(ParticleHolderTag, found);
        particles = found.ToArray();
        for (var i = particleDisableGap; i < particles.Length; i++)
        {
            var children = particles[i]!.Children;
            for (var j = 0; j < children.Count; j++) children[j].SetActive(false);
        }
        Array.Clear(particles);
    }

    protected override void Update()
    {
        currentY = Transform.Position.Y;
        // A frame without game time (pause) keeps the last speed rather than dividing by zero.
        var dt = Time.DeltaTime;
        if (dt > 0f) velocity = (currentY - lastY) / dt;
        lastY = currentY;
    }

    protected override void OnTriggerEnter(Collider2D other) => Switch(other);

    protected override void OnTriggerExit(Collider2D other) => Switch(other);

    private void Switch(Collider2D other)
    {
        var walk = _walk!;
        walk.Clear();
        Collect(other.SceneObject, walk);
        subParticles = walk.ToArray();
        walk.Clear();

        var rising = velocity >= 0f;
        var show = bounType == BounType.Activator ? rising : !rising;
        // The first entry is the met object itself: it stays as it is.
        for (var i = 1; i < subParticles.Length; i++) subParticles[i].SceneObject.SetActive(show);
    }

    /// <summary>Depth first, the object's own transform first, hidden objects included.</summary>
    private static void Collect(SceneObject o, List<Transform> into)
    {
        into.Add(o.Transform);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}
