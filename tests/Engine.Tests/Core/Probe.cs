/*
 * Gives the engine tests a behaviour that records its callbacks, a way to attach it, and a runtime
 * with a fixed default seed and a log that writes nowhere.
 */
using Slingsong.Engine;

namespace Slingsong.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal, as "name:callback".</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = null!;
    public string Label = "";

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
}

internal static class TestEngine
{
    public static Runtime Create(int? seed = 1) => new(new RuntimeOptions { Seed = seed, Log = new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null) });

    /// <summary>
    /// The journal is set after AddBehaviour returns, so Awake and OnEnable are recorded when
    /// waking is held back until then, as in Runtime.Assemble, a scene build or under a hidden
    /// parent.
    /// </summary>
    public static Probe AddProbe(this SceneObject o, List<string> journal, string label)
    {
        var p = o.AddBehaviour<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }
}
