/*
 * Turns one spawned template into a set of typed references, then passes them on in two wiring
 * steps. Build does the lookups by path, and the private init properties hold the results
 * unchanged from then on. One Wire overload fills the controller's fields; the other gives the
 * score keepers and the ball to the screens that were found. The level scene calls Build before it
 * makes the ball, and each Wire once the objects it takes exist.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ui;
using Slingsong.Game.Meta;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Flow;

/// <summary>
/// The level scene's screens, spawned from the designer's "LevelScreens" and
/// found by name, to hand to the <see cref="LevelManager"/> and the score
/// keepers: home, play display, pause, win with the chest, lose, the rate-us
/// prompt and the first-level tutorial. Screens the data lacks stay null, and
/// the controller does without them.
/// </summary>
public sealed class LevelScreens
{
    public const string TemplateName = "LevelScreens";

    /// <summary>
    /// Null only when the template itself could not be spawned, and then the other properties are
    /// null too.
    /// </summary>
    public SceneObject? Root { get; private init; }
    public SceneObject? StartMenu { get; private init; }
    public SceneObject? WinMenu { get; private init; }
    public SceneObject? LostMenu { get; private init; }
    public SceneObject? PauseMenu { get; private init; }
    public SceneObject? RecordAndLevelUI { get; private init; }
    public SceneObject? PauseButtonUI { get; private init; }
    public SceneObject? SettingButtonUI { get; private init; }
    public SceneObject? RateUsMenuUI { get; private init; }
    public SceneObject? SkinButton { get; private init; }
    public UiText? LevelText { get; private init; }
    public UiText? WinMenuLevelPassed { get; private init; }
    public UiText? RecordText { get; private init; }
    public UiText? ComboText { get; private init; }
    public UiText? BestText { get; private init; }
    public UiText? DiamondText { get; private init; }
    public WinUiManager? WinUi { get; private init; }
    public DiamondByVideoEndOfLevel? WinDiamonds { get; private init; }
    public ChestAchivedMenu? ChestOffer { get; private init; }
    public ChestManager? ChestProgress { get; private init; }
    public LostMenu? Lost { get; private init; }
    public TutorialManager? Tutorial { get; private init; }

    public static LevelScreens Build(Runtime runtime)
    {
        var root = ScreenContent.Spawn(runtime, TemplateName);
        // Without a root there is nothing to search, so the caller gets an instance with nulls
        // throughout instead of an exception, and the scene build carries on.
        if (root is null) return new LevelScreens();
        // The path runs from the root, with slashes between parent and child names, so renaming or
        // moving an object in the template breaks its lookup here. A miss costs one error line and
        // yields null.
        SceneObject? At(string path)
        {
            var o = root.Find(path);
            if (o is null) runtime.Log.Error($"the level screens have no \"{path}\"");
            return o;
        }
        // An object that exists but carries no UiText gives null without a log line; only a
        // missing object is reported.
        UiText? Text(string path) => At(path)?.GetBehaviour<UiText>();
        // Unlike Text, this also reports an object that lacks the behaviour. A missing object
        // therefore logs two lines, one from At and one from here.
        T? Behaviour<T>(string path) where T : class
        {
            var b = At(path)?.GetBehaviour<T>();
            if (b is null) runtime.Log.Error($"the level screens' \"{path}\" has no {typeof(T).Name}");
            return b;
        }

        // WinMenu is searched for both as an object and for two behaviours, WinUiManager and
        // ChestAchivedMenu, so both must sit on that same object.
        return new LevelScreens
        {
            Root = root,
            StartMenu = At("StartMenu"),
            WinMenu = At("WinMenu"),
            LostMenu = At("LostMenu"),
            PauseMenu = At("PauseMenu"),
            RecordAndLevelUI = At("RecordAndLevelUI"),
            PauseButtonUI = At("PauseButton"),
            SettingButtonUI = At("SettingButton"),
            RateUsMenuUI = At("RateUsMenu"),
            SkinButton = At("SkinButton"),
            LevelText = Text("RecordAndLevelUI/Level"),
            WinMenuLevelPassed = Text("WinMenu/Panel/LevelEnded/LevelPassed"),
            RecordText = Text("RecordAndLevelUI/Record"),
            ComboText = Text("RecordAndLevelUI/Combo"),
            BestText = Text("RecordAndLevelUI/Best"),
            DiamondText = Text("RecordAndLevelUI/DiamondPill/Diamonds"),
            WinUi = Behaviour<WinUiManager>("WinMenu"),
            WinDiamonds = Behaviour<DiamondByVideoEndOfLevel>("WinMenu/Panel/DiamondsPanel"),
            ChestOffer = Behaviour<ChestAchivedMenu>("WinMenu"),
            ChestProgress = Behaviour<ChestManager>("ChestProgress"),
            Lost = Behaviour<LostMenu>("LostMenu"),
            Tutorial = Behaviour<TutorialManager>("Tutorial"),
        };
    }

    /// <summary>Hands the screens to the controller, as a designer would in the scene.</summary>
    public void Wire(LevelManager m)
    {
        // The controller's Awake reads several of these fields to choose between home and play, so
        // they have to be set before it runs. Nulls are copied as they are.
        m.startMenu = StartMenu;
        m.winMenu = WinMenu;
        m.lostMenu = LostMenu;
        m.pauseMenu = PauseMenu;
        m.RecordAndLevelUI = RecordAndLevelUI;
        m.pauseButtonUI = PauseButtonUI;
        m.SettingButtonUI = SettingButtonUI;
        m.RateUsMenuUI = RateUsMenuUI;
        m.skinButton = SkinButton;
        m.levelText = LevelText;
        m.WinMenuLevelPassed = WinMenuLevelPassed;
        m.tutorialManager = Tutorial;
    }

    /// <summary>Hands the scene's score keepers and ball to the screens that read them.</summary>
    public void Wire(Record record, DiamonManager wallet, Ball.BallControl ball, Ball.TimeManager? timeManager)
    {
        // Each screen is checked separately, so one that is missing does not keep the others from
        // getting their references.
        if (WinUi is not null) WinUi.recordManager = record;
        if (Lost is not null) Lost.record = record;
        if (WinDiamonds is not null) WinDiamonds.DiamonManager = wallet;
        if (ChestOffer is not null) ChestOffer.diamondManager = wallet;
        if (Tutorial is not null)
        {
            // Set at whatever level is stored; the controller decides later whether the tutorial
            // object is active, which it is only on level 1.
            Tutorial.ballControl = ball;
            Tutorial.timeManager = timeManager;
        }
    }
}
