using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Flow;

/// <summary>
/// The level scene's screens, laid out on the 540 × 960 surface and handed to
/// the <see cref="LevelManager"/>: home, play display, pause, win, lose and the
/// rate-us prompt. Buttons call the controller's public operations.
/// </summary>
public sealed class LevelScreens
{
    public SceneObject Root { get; private init; } = null!;
    public SceneObject StartMenu { get; private init; } = null!;
    public SceneObject WinMenu { get; private init; } = null!;
    public SceneObject LostMenu { get; private init; } = null!;
    public SceneObject PauseMenu { get; private init; } = null!;
    public SceneObject RecordAndLevelUI { get; private init; } = null!;
    public SceneObject PauseButtonUI { get; private init; } = null!;
    public SceneObject SettingButtonUI { get; private init; } = null!;
    public SceneObject RateUsMenuUI { get; private init; } = null!;
    public SceneObject SkinButton { get; private init; } = null!;
    public UiText LevelText { get; private init; } = null!;
    public UiText WinMenuLevelPassed { get; private init; } = null!;

    /// <summary>The play display's labels, for the record counter and the wallet.</summary>
    public UiText RecordText { get; private init; } = null!;
    public UiText ComboText { get; private init; } = null!;
    public UiText BestText { get; private init; } = null!;
    public UiText DiamondText { get; private init; } = null!;
    public UiText WinRecordText { get; private init; } = null!;
    public UiText WinDiamondText { get; private init; } = null!;

    /// <summary>Builds every screen; <paramref name="controller"/> is asked for lazily, since it is made after them.</summary>
    public static LevelScreens Build(Runtime runtime, Func<LevelManager> controller)
    {
        var kit = new UiKit(runtime);
        var root = runtime.CreateObject("Canvas");
        root.AddBehaviour<UiElement>().stretch = true;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // Play display: record in the middle, best and combo under it, level and diamonds at the sides.
        var hud = kit.Screen("RecordAndLevelUI", root, order: 50);
        var record = kit.Label(hud, "Record", "0", 64f, new Vector2(0f, -70f), UiKit.Cream, top, order: 60);
        record.outline = 3f;
        var best = kit.Label(hud, "Best", "BEST: 0", 22f, new Vector2(0f, -118f), UiKit.Cream.WithAlpha(0.85f), top, order: 60);
        var combo = kit.Label(hud, "Combo", "x1", 30f, new Vector2(0f, -150f), UiKit.Accent, top, order: 60);
        combo.outline = 2f;
        var level = kit.Label(hud, "Level", "LEVEL1", 24f, new Vector2(-190f, -40f), UiKit.Cream, top, width: 160f, order: 60);
        var diamondPill = kit.Panel(hud, "DiamondPill", new Vector2(120f, 44f), new Vector2(190f, -40f), UiKit.Shade, top, order: 55);
        var diamonds = kit.Label(diamondPill.SceneObject, "Diamonds", "0", 24f, new Vector2(10f, 0f), UiKit.Cream, width: 100f, order: 60);
        var pauseButton = kit.Button(root, "PauseButton", "II", new Vector2(64f, 64f), new Vector2(-230f, -100f), UiKit.Shade,
            () => controller().ShowPauseMenu(), top, fontSize: 26f, order: 70);

        // Home screen.
        var start = kit.Screen("StartMenu", root, order: 80);
        kit.Label(start, "Title", "SLINGSONG", 64f, new Vector2(0f, -210f), UiKit.Cream, top, order: 90).outline = 4f;
        kit.Label(start, "Tagline", "drag, release, sing", 24f, new Vector2(0f, -262f), UiKit.Cream.WithAlpha(0.8f), top, order: 90);
        kit.Button(start, "StartButton", "PLAY", new Vector2(260f, 96f), new Vector2(0f, -40f), UiKit.Accent,
            () => controller().StartButton(), fontSize: 44f, order: 95);
        var settings = kit.Button(root, "SettingButton", "SETTINGS", new Vector2(150f, 54f), new Vector2(-170f, -100f), UiKit.Shade,
            () => controller().GoToSettingScene(), top, fontSize: 20f, order: 96);
        var skins = kit.Button(root, "SkinButton", "SKINS", new Vector2(200f, 70f), new Vector2(0f, 150f), UiKit.Sky,
            () => controller().GoToShopScene(), bottom, fontSize: 30f, order: 96);

        // Pause.
        var pause = kit.Screen("PauseMenu", root, UiKit.Shade, order: 200);
        kit.Panel(pause, "Panel", new Vector2(400f, 380f), Vector2.Zero, UiKit.Cream, order: 201);
        kit.Label(pause, "Title", "PAUSED", 48f, new Vector2(0f, 110f), UiKit.Ink, order: 210);
        kit.Button(pause, "Continue", "CONTINUE", new Vector2(300f, 80f), new Vector2(0f, 0f), UiKit.Mint,
            () => controller().ContinueGame(), order: 220);
        kit.Button(pause, "Home", "HOME", new Vector2(300f, 80f), new Vector2(0f, -110f), UiKit.Sky,
            () => controller().ReturnHome(), order: 220);

        // Win.
        var win = kit.Screen("WinMenu", root, UiKit.Shade, order: 200);
        win.AddBehaviour<WinUiManager>();
        kit.Panel(win, "Panel", new Vector2(420f, 520f), Vector2.Zero, UiKit.Cream, order: 201);
        kit.Label(win, "Title", "LEVEL", 34f, new Vector2(0f, 200f), UiKit.Ink, order: 210);
        var passed = kit.Label(win, "LevelPassed", "1", 88f, new Vector2(0f, 130f), UiKit.Accent, order: 210);
        kit.Label(win, "Passed", "PASSED!", 34f, new Vector2(0f, 62f), UiKit.Ink, order: 210);
        var winRecord = kit.Label(win, "Record", "", 30f, new Vector2(0f, 10f), UiKit.Ink, order: 210);
        var winDiamonds = kit.Label(win, "Diamonds", "", 26f, new Vector2(0f, -32f), UiKit.Ink, order: 210);
        kit.Button(win, "Next", "NEXT", new Vector2(300f, 84f), new Vector2(0f, -110f), UiKit.Mint,
            () => controller().RestartAfterLostButton(), order: 220);
        kit.Button(win, "Home", "HOME", new Vector2(300f, 70f), new Vector2(0f, -205f), UiKit.Sky,
            () => controller().ReturnHome(), fontSize: 28f, order: 220);

        // Lose.
        var lost = kit.Screen("LostMenu", root, UiKit.Shade, order: 200);
        kit.Panel(lost, "Panel", new Vector2(400f, 380f), Vector2.Zero, UiKit.Cream, order: 201);
        kit.Label(lost, "Title", "OUCH!", 56f, new Vector2(0f, 110f), UiKit.Accent, order: 210);
        kit.Button(lost, "Restart", "RESTART", new Vector2(300f, 84f), new Vector2(0f, 0f), UiKit.Mint,
            () => controller().RestartAfterLostButton(), order: 220);
        kit.Button(lost, "Home", "HOME", new Vector2(300f, 70f), new Vector2(0f, -105f), UiKit.Sky,
            () => controller().ReturnHome(), fontSize: 28f, order: 220);

        // Rate us (shown at a few levels until the player answers).
        var rate = kit.Screen("RateUsMenu", root, UiKit.Shade, order: 250);
        kit.Panel(rate, "Panel", new Vector2(420f, 320f), Vector2.Zero, UiKit.Cream, order: 251);
        kit.Label(rate, "Title", "Enjoying Slingsong?", 34f, new Vector2(0f, 90f), UiKit.Ink, width: 380f, order: 260);
        kit.Button(rate, "Later", "LATER", new Vector2(260f, 76f), new Vector2(0f, -60f), UiKit.Sky,
            () => rate.SetActive(false), order: 270);

        foreach (var hidden in new[] { pause, win, lost, rate }) hidden.SetActive(false);

        return new LevelScreens
        {
            Root = root,
            StartMenu = start,
            WinMenu = win,
            LostMenu = lost,
            PauseMenu = pause,
            RecordAndLevelUI = hud,
            PauseButtonUI = pauseButton.SceneObject,
            SettingButtonUI = settings.SceneObject,
            RateUsMenuUI = rate,
            SkinButton = skins.SceneObject,
            LevelText = level,
            WinMenuLevelPassed = passed,
            RecordText = record,
            ComboText = combo,
            BestText = best,
            DiamondText = diamonds,
            WinRecordText = winRecord,
            WinDiamondText = winDiamonds,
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
