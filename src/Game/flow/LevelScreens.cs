using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Flow;

/// <summary>
/// The level scene's screens, spawned from the designer's "LevelScreens" and
/// found by name, to hand to the <see cref="LevelManager"/> and the score
/// keepers: home, play display, pause, win, lose and the rate-us prompt.
/// Screens the data lacks stay null, and the controller does without them.
/// </summary>
public sealed class LevelScreens
{
    public const string TemplateName = "LevelScreens";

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
    public UiText? WinRecordText { get; private init; }
    public UiText? WinDiamondText { get; private init; }

    public static LevelScreens Build(Runtime runtime)
    {
        var root = ScreenContent.Spawn(runtime, TemplateName);
        if (root is null) return new LevelScreens();
        SceneObject? At(string path)
        {
            var o = root.Find(path);
            if (o is null) runtime.Log.Error($"the level screens have no \"{path}\"");
            return o;
        }
        UiText? Text(string path) => At(path)?.GetBehaviour<UiText>();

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
            WinMenuLevelPassed = Text("WinMenu/Panel/LevelPassed"),
            RecordText = Text("RecordAndLevelUI/Record"),
            ComboText = Text("RecordAndLevelUI/Combo"),
            BestText = Text("RecordAndLevelUI/Best"),
            DiamondText = Text("RecordAndLevelUI/DiamondPill/Diamonds"),
            WinRecordText = Text("WinMenu/Panel/Record"),
            WinDiamondText = Text("WinMenu/Panel/Diamonds"),
        };
    }

    /// <summary>Hands the screens to the controller, as a designer would in the scene.</summary>
    public void Wire(LevelManager m)
    {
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
    }
}
