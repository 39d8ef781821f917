/*
 * Checks that the settings screen's music and sound switches mirror the stored values, that
 * tapping them changes both the store and the live volume, and that leaving the screen leads to
 * the level scene. Settings writes the chosen values before opening the scene, since the switches
 * take their state from the store. Tests then tap by path and compare the switch, the store and
 * the audio sources.
 */
using Slingsong.Engine.Ui;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Meta;

public sealed class SettingMenuTests
{
    private const string Music = "SettingScene/Screen/Card/Music/Switch", Sound = "SettingScene/Screen/Card/Sound/Switch";

    /// <summary>
    /// A null argument leaves its key unwritten, which is how a first run looks, and is different
    /// from storing 0. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static AppRig Settings(int? music = null, int? sound = null)
    {
        var app = new AppRig();
        if (music is { } m) app.Store.SetInt(StoreKeys.BackGround, m);
        if (sound is { } s) app.Store.SetInt(StoreKeys.Sound, s);
        return app.Open(AppScenes.Setting);
    }

    private static bool IsOn(AppRig app, string path) => app.Find(path)!.GetBehaviour<UiToggle>()!.isOn;

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(7, 1, false, true)]   // anything but 1 counts as off
    public void The_switches_show_what_is_stored_and_opening_changes_nothing(int? music, int? sound, bool musicOn, bool soundOn)
    {
        using var app = Settings(music, sound);
        Assert.Equal(musicOn, IsOn(app, Music));
        Assert.Equal(soundOn, IsOn(app, Sound));
        // A missing key is read as null, so the comparison also fails if opening the screen writes
        // a default. A stored 7 must likewise still be 7, not tidied to 0.
        Assert.Equal(music, app.Store.HasKey(StoreKeys.BackGround) ? app.Store.GetInt(StoreKeys.BackGround) : null);
        Assert.Equal(sound, app.Store.HasKey(StoreKeys.Sound) ? app.Store.GetInt(StoreKeys.Sound) : null);
    }

    [Fact]
    public void Two_taps_on_music_store_off_then_on_and_the_music_comes_back_at_its_volume()
    {
        using var app = Settings();
        var music = BackGroundMusic.Instance!;
        app.Tap(Music);
        Assert.Equal(0, app.Store.GetInt(StoreKeys.BackGround));
        Assert.Equal(0f, music.audioSource!.volume);
        Assert.False(IsOn(app, Music));
        app.Tap(Music);
        Assert.Equal(1, app.Store.GetInt(StoreKeys.BackGround));
        // Compared with the volume the music object remembers rather than with 1, because music
        // need not play at full volume.
        Assert.Equal(music.InitialVolume, music.audioSource.volume);
        Assert.True(IsOn(app, Music));
    }

    [Fact]
    public void A_tap_on_sound_mutes_the_piano_and_a_stored_odd_value_turns_on_at_the_first_tap()
    {
        // The block disposes the first app before the second is built. Both reach the piano
        // through the static PianoManager.Instance, which is therefore read again for the second
        // app.
        using (var app = Settings())
        {
            app.Tap(Sound);
            Assert.Equal(0, app.Store.GetInt(StoreKeys.Sound));
            Assert.Equal(0f, PianoManager.Instance!.audioSource!.volume);
        }
        using var odd = Settings(sound: 3);
        // A stored 3 shows as off, so the first tap has to store 1 and unmute, not step through 0
        // first.
        odd.Tap(Sound);
        Assert.Equal(1, odd.Store.GetInt(StoreKeys.Sound));
        Assert.True(IsOn(odd, Sound));
        Assert.Equal(1f, PianoManager.Instance!.audioSource!.volume);
    }

    [Fact]
    public void The_version_is_shown_and_back_returns_to_the_home_screen()
    {
        using var app = Settings();
        Assert.Equal("version:" + GameApp.DefaultAppInfo.Version, app.Find("SettingScene/Screen/Version")!.GetBehaviour<UiText>()!.text);
        app.Store.SetInt(StoreKeys.Level, 7);
        // Set to level beforehand so that finding home afterwards proves the back key changed it.
        Saves.MenuState = Saves.MenuStates.level;
        app.Back();
        Assert.Equal(AppScenes.Level, app.Scene.Name);
        Assert.Equal(Saves.MenuStates.home, Saves.MenuState);
        Assert.True(app.Runtime.FindObjectOfType<LevelManager>()!.startMenu!.ActiveSelf);
    }

    [Fact]
    public void The_switch_survives_leaving_and_coming_back()
    {
        using var app = Settings();
        app.Tap(Music);
        app.Tap("SettingScene/Screen/Done");
        Assert.Equal(AppScenes.Level, app.Scene.Name);
        // Reopens the screen on the same rig, so the switch can only be off because the earlier
        // tap was stored.
        app.Open(AppScenes.Setting);
        Assert.False(IsOn(app, Music));
    }
}
