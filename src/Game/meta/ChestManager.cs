using System.Collections;
using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Meta;

/// <summary>
/// The chest progress on the win screen: every won level moves the orbiting
/// marker one dot on, and the eighth dot opens the chest offer. One per level
/// scene, reachable through <see cref="Instance"/>. The progress is the stored
/// "dot"; a chest reached stays due (stored apart) until it is opened, so a
/// declined or interrupted offer comes back on the next win screen.
/// </summary>
public sealed class ChestManager : Behaviour
{
    private static ChestManager? _instance;

    /// <summary>The dot positions: index 0 the start, <see cref="ChestDot"/> the chest.</summary>
    public Transform[] dots = [];

    public Transform? orbitAtom;
    public Transform? dotGlow;
    public ChestAchivedMenu? ChestAchivedMenu;

    /// <summary>The progress last read from the store.</summary>
    public int currentDotNo;

    /// <summary>Wins from one chest to the next.</summary>
    public const int ChestDot = 8;

    public const float ShowDelay = 0.3f, MoveDelay = 1f, MoveSeconds = 1f;

    public static ChestManager? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this) && _instance.SceneObject.IsAlive
            && ReferenceEquals(_instance.SceneObject.Runtime, SceneObject.Runtime))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        orbitAtom?.SceneObject.SetActive(false);
        dotGlow?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// One more won level towards the chest, stored at once. The eighth also stores that a chest is due, so
    /// quitting before the offer shows keeps it. A full row left from an interrupted win starts a new round.
    /// </summary>
    public void increaseDotNumber()
    {
        var dot = ReadDot();
        if (dot >= ChestDot) dot = 0;
        dot++;
        Saves.Store.SetInt(StoreKeys.Dot, dot);
        if (dot == ChestDot) Saves.Store.SetInt(StoreKeys.ChestDue, 1);
    }

    /// <summary>Starts the marker's move on the win screen.</summary>
    public void startChestUI() => StartRoutine(waitforDelay());

    private IEnumerator waitforDelay()
    {
        yield return Wait.RealSeconds(ShowDelay); // real time, like the whole win screen
        currentDotNo = ReadDot();
        orbitAtom?.SceneObject.SetActive(true);
        dotGlow?.SceneObject.SetActive(true);
        // The marker starts on the dot reached before this win.
        if (DotAt(Math.Max(0, currentDotNo - 1)) is { } previous)
        {
            if (orbitAtom is not null) orbitAtom.Position = previous.Position;
            if (dotGlow is not null) dotGlow.Position = previous.Position;
        }
        yield return Wait.RealSeconds(MoveDelay); // real time
        MoveOrbit();
    }

    public void MoveOrbit()
    {
        currentDotNo = ReadDot();
        var target = DotAt(currentDotNo);
        if (target is null)
        {
            // Too few dots in the scene for this progress: start the row again, as with a bad stored value.
            Runtime.Log.Warning($"ChestManager: no dot {currentDotNo} among the {dots.Length} in the scene; the chest progress starts again");
            Saves.Store.SetInt(StoreKeys.Dot, 0);
            currentDotNo = 0;
            target = DotAt(0);
        }
        if (target is not null)
        {
            if (orbitAtom is not null)
            {
                var to = orbitAtom.LocalPosition with { X = target.LocalPosition.X };
                Runtime.Tweens.MoveLocal(orbitAtom, to, MoveSeconds).SetEase(Ease.InOutSine).SetRealTime();
            }
            if (dotGlow is not null) dotGlow.Position = target.Position;
        }
        if (currentDotNo == ChestDot) Saves.Store.SetInt(StoreKeys.Dot, 0);
        if (currentDotNo == ChestDot || ChestIsDue) ChestAchivedMenu?.OpenChestUiMenu();
    }

    /// <summary>A chest reached and not yet opened.</summary>
    public static bool ChestIsDue => Saves.Store.GetInt(StoreKeys.ChestDue, 0) == 1;

    /// <summary>The stored progress; a value outside 0 to <see cref="ChestDot"/> is put back to 0, with one log line.</summary>
    private int ReadDot()
    {
        var dot = Saves.Store.GetInt(StoreKeys.Dot, 0);
        if (dot is >= 0 and <= ChestDot) return dot;
        Runtime.Log.Warning($"ChestManager: the stored chest progress {dot} is outside 0 to {ChestDot}; it starts again from 0");
        Saves.Store.SetInt(StoreKeys.Dot, 0);
        return 0;
    }

    private Transform? DotAt(int index) => index >= 0 && index < dots.Length ? dots[index] : null;
}
