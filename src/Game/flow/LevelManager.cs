using Slingsong.Engine;
using Slingsong.Engine.Input;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ball;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Flow;

/// <summary>
/// The controller of the level scene, which is both the home screen and the
/// play screen. On creation it reads the stored level, has the generator
/// build the whole column, and opens the home screen or play. It also pauses,
/// shows the win and lose screens, revives, and reloads the scene for a
/// restart or a return home.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public BallControl? ball;
    public MapGenerator? mapGenerator;
    public SceneObject? startMenu;
    public SceneObject? winMenu;
    public SceneObject? lostMenu;
    public SceneObject? pauseMenu;
    public SceneObject? RecordAndLevelUI;
    public SceneObject? pauseButtonUI;
    public SceneObject? SettingButtonUI;
    public SceneObject? RateUsMenuUI;
    public SceneObject? skinButton;
    public UiText? levelText;
    public UiText? WinMenuLevelPassed;
    public TutorialManager? tutorialManager;

    /// <summary>True while the current level is a hand-made introduction layout; set by the generator.</summary>
    public bool isTutorialLevel;

    /// <summary>Half the visible width of the main camera in world units.</summary>
    public float cameraWidth;

    /// <summary>The current level, read once on creation.</summary>
    public int level;

    private static readonly int[] RateUsLevels = [20, 35, 50, 80];

    protected override void Awake() => InitLevel();

    protected override void Start() => ShowRateUS();

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) BackKey();
    }

    /// <summary>
    /// One screen at a time: the back key closes what is on top, or pauses play.
    /// The rate-us prompt goes away unanswered; the pause screen goes back to
    /// play; the chest offer is declined or, once open, closed; over the home,
    /// win and lose screens it does nothing (the home screen's back key belongs
    /// to the exit prompt, and the win and lose screens wait for their buttons).
    /// </summary>
    private void BackKey()
    {
        if (IsShownSelf(RateUsMenuUI))
        {
            var prompt = RateUsMenuUI!.GetBehaviour<Meta.RateUs>();
            if (prompt is not null) prompt.Later();
            else RateUsMenuUI.SetActive(false);
            return;
        }
        // Over the win screen the chest offer is the one thing the back key closes.
        if (IsShownSelf(winMenu) && winMenu!.GetBehaviour<Meta.ChestAchivedMenu>() is { } chest && chest.BackKey()) return;
        if (IsShownSelf(startMenu) || IsShownSelf(winMenu) || IsShownSelf(lostMenu)) return;
        if (IsShownSelf(pauseMenu))
        {
            ContinueGame();
            return;
        }
        ShowPauseMenu();
    }

    public void InitLevel()
    {
        var camera = Runtime.MainCamera;
        cameraWidth = camera is null ? 0f : -camera.ViewportToWorldPoint(new System.Numerics.Vector3(0f, 0f, 0f)).X;
        level = Saves.ReturnCurrentLevel();
        tutorialManager?.SceneObject.SetActive(level == 1);
        if (mapGenerator is not null)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            mapGenerator.GenerateMap(cameraWidth, level);
            // How long the column took to build, for the start-up's and the benchmarks' notes.
            Runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"level {level} built in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms"));
        }
        SetupUIElements();
    }

    public void SetupUIElements()
    {
        if (levelText is not null) levelText.text = Corvid.Consent.LocalizationManager.Format("HUD_LEVEL", level);

        if (level == 1)
        {
            Saves.MenuState = Saves.MenuStates.level;
            StartButton();
            skinButton?.SetActive(false);
            ShowUnavailable(pauseButtonUI);
            return;
        }

        if (Saves.MenuState == Saves.MenuStates.level)
        {
            startMenu?.SetActive(false);
            RecordAndLevelUI?.SetActive(true);
            pauseButtonUI?.SetActive(true);
            SettingButtonUI?.SetActive(false);
            skinButton?.SetActive(true);
        }
        else
        {
            startMenu?.SetActive(true);
            RecordAndLevelUI?.SetActive(false);
            pauseButtonUI?.SetActive(false);
            SettingButtonUI?.SetActive(true);
            if (ball is not null) ball.Enabled = false;
        }
    }

    /// <summary>
    /// Level 1 never pauses, so its pause button stands dimmed and does not
    /// press: a button that squeezes under the finger and then does nothing
    /// reads as a broken one.
    /// </summary>
    private static void ShowUnavailable(SceneObject? control)
    {
        if (control?.GetBehaviour<UiButton>() is not { interactable: true } button) return;
        button.interactable = false;
        var images = new List<UiImage>();
        control.GetBehavioursInChildren(images, includeHidden: true);
        foreach (var image in images) image.color = image.color.WithAlpha(image.color.A * UnavailableAlpha);
    }

    private const float UnavailableAlpha = 0.4f;

    public void StartButton()
    {
        RecordAndLevelUI?.SetActive(true);
        pauseButtonUI?.SetActive(true);
        startMenu?.SetActive(false);
        SettingButtonUI?.SetActive(false);
        if (ball is not null) ball.Enabled = true;

        if (level == 1) tutorialManager?.ShowTutorial();
        else tutorialManager?.SceneObject.SetActive(false);
    }

    public void ShowPauseMenu()
    {
        if (Saves.ReturnCurrentLevel() == 1) return;
        if (ball is not null) ball.Enabled = false;
        pauseMenu?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void ContinueGame()
    {
        pauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
        if (ball is not null) ball.Enabled = true;
    }

    public void WinMenuShow()
    {
        PianoManager.Instance?.PLayVictory();
        winMenu?.SetActive(true);
        winMenu?.GetBehaviour<WinUiManager>()?.Initial();
        if (WinMenuLevelPassed is not null)
            WinMenuLevelPassed.text = Saves.ReturnCurrentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
        pauseButtonUI?.SetActive(false);
    }

    public void GameOver() => ShowLoseMenu();

    public void ShowLoseMenu() => lostMenu?.SetActive(true);

    public void Revive()
    {
        lostMenu?.SetActive(false);
        ball?.Revive();
    }

    public void RestartAfterLostButton()
    {
        Saves.MenuState = Saves.MenuStates.level;
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    public void ReturnHome()
    {
        Saves.MenuState = Saves.MenuStates.home;
        Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.Name);
    }

    public void GoToSettingScene()
    {
        Runtime.Scenes.LoadScene("setting");
        PianoManager.Instance?.PlayPianoGreen();
    }

    public void GoToShopScene()
    {
        Runtime.Scenes.LoadScene("shop");
        PianoManager.Instance?.PlayPianoGreen();
    }

    public void ShowRateUS()
    {
        if (Array.IndexOf(RateUsLevels, level) < 0) return;
        if (Saves.Store.GetInt(StoreKeys.Rated, 0) != 0) return;
        RateUsMenuUI?.SetActive(true);
    }

    private static bool IsShownSelf(SceneObject? o) => o is not null && o.ActiveSelf;
}
