/*
 * Checks how progress and settings are kept: defaults, survival over a restart, the repair of bad
 * values and the stored key names. Saves is static and works on the store of the newest fixture,
 * so a test creates its fixture first and then goes through Saves or reads the store directly.
 * GameApp.Install is the step that puts bad values right. Tests of a restart use a real temporary
 * folder, closing the first fixture before the folder is opened again.
 */
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class SavesTests
{
    /// <summary>
    /// Reflection gathers the string constants of StoreKeys, so a new key that is not added to
    /// GameKeys fails here, and so does a leftover entry in GameKeys. Both sides are sorted because
    /// the order carries no meaning.
    /// </summary>
    [Fact]
    public void Every_key_the_game_keeps_progress_under_is_one_a_skin_may_not_take()
    {
        // The default skin's key and the ad-count suffix belong to skins; every other fixed key is the game's.
        var fixedKeys = typeof(StoreKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)
                && f.Name is not (nameof(StoreKeys.DefaultSkinKey) or nameof(StoreKeys.AdViewedTimesSuffix)))
            .Select(f => (string)f.GetRawConstantValue()!);

        Assert.Equal(fixedKeys.Order(StringComparer.Ordinal), StoreKeys.GameKeys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var f = new GameFixture();
        Assert.Equal(1, Saves.ReturnCurrentLevel());
        Assert.Equal(0, Saves.ReturnBestRecord());
        Assert.Equal(1, Saves.BackGroundMusicStatus());
        Assert.Equal(1, Saves.SoundStatus());
        Assert.Equal(Saves.MenuStates.home, Saves.CurrentStatus());
        // The unanswered consent question has no stored default, so that it can be told apart from
        // a rejection.
        Assert.False(f.Store.HasKey(StoreKeys.AdsConsent));
    }

    [Fact]
    public void Values_survive_an_app_restart_but_the_menu_state_does_not()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-saves-").FullName;
        try
        {
            // Leaving this block disposes the fixture and then its log, so the second fixture
            // opens the folder as a new start would.
            using (var log = new Log(null, TextWriter.Null))
            {
                using var f = new GameFixture(SettingsStore.Open(folder, log));
                Saves.SaveLevel(8);
                Saves.SaveBestRecord(1234);
                Saves.SetSoundStatus(0);
                Saves.ChangeStatus(Saves.MenuStates.level);
            }
            using var log2 = new Log(null, TextWriter.Null);
            using var again = new GameFixture(SettingsStore.Open(folder, log2));
            Assert.Equal(8, Saves.ReturnCurrentLevel());
            Assert.Equal(1234, Saves.ReturnBestRecord());
            Assert.Equal(0, Saves.SoundStatus());
            // The menu state was left at level above, but it lives in memory and is not written to
            // the store.
            Assert.Equal(Saves.MenuStates.home, Saves.MenuState);
        }
        finally
        {
            // The second fixture and log are declared inside the try, so they are disposed before
            // the folder goes, even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows pair bad values with good ones at the edges, so that a repair does not touch what
    /// play can write. The fallback differs by key: music and sound go to 1, but consent goes to 0,
    /// so a damaged answer does not count as a yes.
    /// </summary>
    public static TheoryData<string, int, int, string?> StoredValues => new()
    {
        // key, stored, read after the start, what the log line says after the stored value (null: no line)
        { StoreKeys.Level, -4, 1, "below 1; level 1 is played" },
        { StoreKeys.Level, 0, 1, "below 1; level 1 is played" },
        { StoreKeys.Level, 1, 1, null },
        { StoreKeys.Level, int.MaxValue, int.MaxValue, null },
        { StoreKeys.Diamonds, -50, 0, "below 0; the wallet starts from 0" },
        { StoreKeys.Diamonds, 0, 0, null },
        { StoreKeys.Record, int.MinValue, 0, "below 0; the best record starts from 0" },
        { StoreKeys.Record, 7, 7, null },
        { StoreKeys.BackGround, 5, 1, "neither 0 nor 1; the music is on" },
        { StoreKeys.BackGround, -1, 1, "neither 0 nor 1; the music is on" },
        { StoreKeys.BackGround, 0, 0, null },
        { StoreKeys.Sound, 2, 1, "neither 0 nor 1; the sound is on" },
        { StoreKeys.Sound, 0, 0, null },
        { StoreKeys.Sound, 1, 1, null },
        { StoreKeys.AdsConsent, 7, 0, "neither 0 nor 1; ads are not personalised" },
        { StoreKeys.AdsConsent, 1, 1, null },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_no_play_can_write_is_put_back_at_start_with_one_log_line(string key, int stored, int read, string? says)
    {
        using var f = new GameFixture();
        f.Store.SetInt(key, stored);
        f.Store.SetInt(StoreKeys.Rated, 1);
        // Install does the repair by itself; no scene is loaded before the value is read back.
        GameApp.Install(f.Runtime, f.Store);
        Assert.Equal(read, f.Store.GetInt(key));
        var lines = f.ErrorsAndWarnings.ToList();
        // Assert.Single demands exactly one line. For the first row it reads: Settings: "level" is
        // -4, below 1; level 1 is played.
        if (says is not null) Assert.Equal($"Settings: \"{key}\" is {stored}, {says}", Assert.Single(lines));
        else Assert.Empty(lines);
    }

    [Fact]
    public void Switches_stored_as_neither_off_nor_on_show_on_in_the_settings_as_they_play()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.BackGround, 5);
        store.SetInt(StoreKeys.Sound, 7);
        store.SetInt(StoreKeys.Rated, 1);
        using var app = new AppRig(store);
        // The rig has already run Install, so the stored 5 and 7 are put back to 1 before the
        // settings scene reads them for its toggles.
        app.Open("setting").Frames(3);
        var menu = app.Runtime.FindObjectOfType<Slingsong.Game.Meta.SettingMenu>()!;
        Assert.True(menu.toggleMusic!.isOn);
        Assert.True(menu.toggleSound!.isOn);
    }

    [Fact]
    public void A_file_that_stores_level_minus_4_plays_level_1_and_keeps_the_rest()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-saves-").FullName;
        try
        {
            // The file is written by hand because the level it holds is one that play does not
            // store.
            File.WriteAllText(Path.Combine(folder, "settings.json"), """{"level": -4, "diamonds": 75, "rated": 1, "first_boot": 1}""");
            using (var log = new Log(null, TextWriter.Null))
            {
                using var f = new GameFixture(SettingsStore.Open(folder, log));
                GameApp.Install(f.Runtime, f.Store);
                f.Runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
                Assert.Equal(1, f.Runtime.FindObjectOfType<LevelManager>()!.level);
                Assert.Equal(75, f.Store.GetInt(StoreKeys.Diamonds));
            }
            using var log2 = new Log(null, TextWriter.Null);
            // Install is not run on this second store, so the 1 read below must have been written
            // to the file by the first start. The 75 diamonds show that the repair left the other
            // values alone.
            var again = SettingsStore.Open(folder, log2);
            Assert.Equal(1, again.GetInt(StoreKeys.Level));
            Assert.Equal(75, again.GetInt(StoreKeys.Diamonds));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Literal names are used on purpose: changing the text behind a key would leave existing saves
    /// under the old name, and this test would fail. The odd spelling of the default skin's key is
    /// part of that stored name and has to stay.
    /// </summary>
    [Fact]
    public void The_keys_are_the_stored_names()
    {
        using var f = new GameFixture();
        Saves.SaveLevel(3);
        Saves.SaveBestRecord(5);
        Saves.SetBackGroundMusicStatus(0);
        Saves.SetSoundStatus(0);
        Assert.Equal(3, f.Store.GetInt("level"));
        Assert.Equal(5, f.Store.GetInt("record"));
        // The fallback of 1 makes a missing key fail, where a fallback of 0 would look like the
        // stored 0.
        Assert.Equal(0, f.Store.GetInt("backGround", 1));
        Assert.Equal(0, f.Store.GetInt("sound", 1));
        Assert.Equal("first_boot", Constants.FIRST_BOOT);
        Assert.Equal("Defualt_Ball_Skin", StoreKeys.DefaultSkinKey);
        Assert.Equal("skin7_adViewedTimes", StoreKeys.SkinAdViewedTimes("skin7"));
    }

    [Fact]
    public void Constants_hold_all_fifty_five_names()
    {
        var fields = typeof(Constants).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        // Adding or removing a public static field means changing this count too.
        Assert.Equal(55, fields.Length);
        var values = fields.Select(f => (string)f.GetValue(null)!).ToList();
        // No two constants may share a value, or two settings would be kept under one name.
        Assert.Equal(values.Count, values.Distinct().Count());
        Assert.Equal("frequency_interstitial_ads_in_seconds", Constants.TIME_BETWEEN_INTERSTITIALS);
        Assert.Equal("number_pieces_master", Constants.PIECES_MASTER);
        Assert.Equal("Main", Constants.LEVEL);
    }
}
