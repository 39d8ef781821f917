using Corvid.Consent;
using Slingsong.Engine;
using Slingsong.Engine.Input;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Ui;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Meta;

/// <summary>
/// The settings scene: music and sound switches that store "backGround" and
/// "sound" and apply at once to the two persistent players, the app's version,
/// and the way back to the home screen (its button or the back key).
/// </summary>
public sealed class SettingMenu : Behaviour
{
    public UiToggle? toggleMusic;
    public UiToggle? toggleSound;
    public UiText? versionText;

    /// <summary>The list of languages, shown over the settings while the player chooses.</summary>
    public SceneObject? languagePicker;

    /// <summary>Names the language the game is shown in, in that language.</summary>
    public UiText? languageName;

    protected override void Start()
    {
        // The switches show what is stored without running their handlers: opening the
        // settings changes nothing. Anything but 1 counts as off, as the handlers read it.
        toggleMusic?.SetIsOn(Saves.BackGroundMusicStatus() == 1, notify: false, animate: false);
        toggleSound?.SetIsOn(Saves.SoundStatus() == 1, notify: false, animate: false);
        SetVersionText();
        ShowLanguageName();
    }

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.Escape)) return;
        if (languagePicker is { ActiveSelf: true }) CloseLanguages();
        else ReturnHome();
    }

    public void ReturnHome()
    {
        Saves.MenuState = Saves.MenuStates.home;
        Runtime.Scenes.LoadScene(GameApp.LevelIndex);
        PianoManager.Instance?.PlayPianoGreen();
    }

    public void TurnOnAndOffMusic()
    {
        var music = BackGroundMusic.Instance;
        if (Saves.BackGroundMusicStatus() == 1)
        {
            music?.ChangeVolume(0f);
            Saves.SetBackGroundMusicStatus(0);
        }
        else
        {
            Saves.SetBackGroundMusicStatus(1);
            if (music is not null) music.ChangeVolume(music.InitialVolume);
        }
    }

    public void TurnOnAndOffSound()
    {
        var piano = PianoManager.Instance;
        if (Saves.SoundStatus() == 1)
        {
            piano?.ChangeVolume(0f);
            Saves.SetSoundStatus(0);
        }
        else
        {
            Saves.SetSoundStatus(1);
            piano?.ChangeVolume(1f);
        }
    }

    public void OpenLanguages() => languagePicker?.SetActive(true);

    public void CloseLanguages() => languagePicker?.SetActive(false);

    /// <summary>Stores the player's language and shows every text in it at once.</summary>
    public void ChooseLanguage(string code)
    {
        LocalizationManager.ChooseLanguage(code);
        ShowLanguageName();
        SetVersionText();
        CloseLanguages();
    }

    private void ShowLanguageName()
    {
        if (languageName is not null) languageName.text = LocalizationManager.GetMessage("LANGUAGE_NAME");
    }

    public void SetVersionText()
    {
        if (versionText is null) return;
        var info = Runtime.Services.Get<AppInfo>() ?? GameApp.DefaultAppInfo;
        versionText.text = LocalizationManager.Format("SETTINGS_VERSION", info.Version);
    }
}
