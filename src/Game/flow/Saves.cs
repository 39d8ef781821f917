using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;

namespace Slingsong.Game.Flow;

/// <summary>
/// Accessors for the main stored values, and the in-memory menu state that
/// tells the level scene whether to open on the home screen or in play.
/// </summary>
public static class Saves
{
    public enum MenuStates
    {
        home = 0,
        level = 1,
    }

    /// <summary>Lives in memory only: survives scene loads, starts as home with every app start.</summary>
    public static MenuStates MenuState = MenuStates.home;

    /// <summary>The settings store of the running game; the app sets it at start.</summary>
    public static SettingsStore Store { get; set; } = SettingsStore.InMemory();

    public static int ReturnBestRecord() => Store.GetInt(StoreKeys.Record, 0);

    public static void SaveBestRecord(int newRecord) => Store.SetInt(StoreKeys.Record, newRecord);

    public static int ReturnCurrentLevel() => Store.GetInt(StoreKeys.Level, 1);

    public static void SaveLevel(int level) => Store.SetInt(StoreKeys.Level, level);

    public static int BackGroundMusicStatus() => Store.GetInt(StoreKeys.BackGround, 1);

    public static void SetBackGroundMusicStatus(int x) => Store.SetInt(StoreKeys.BackGround, x);

    public static int SoundStatus() => Store.GetInt(StoreKeys.Sound, 1);

    public static void SetSoundStatus(int x) => Store.SetInt(StoreKeys.Sound, x);

    public static void ChangeStatus(MenuStates status) => MenuState = status;

    public static MenuStates CurrentStatus() => MenuState;

    /// <summary>
    /// Puts back stored values that no play can write (a level below 1, a wallet or a best record
    /// below 0, a music or sound switch or an ads answer neither 0 nor 1), with one log line each, so
    /// that a damaged or hand-edited file does not open "LEVEL -4" or a wallet of -50, or play music
    /// while its switch shows off. Values in range are left as they are.
    /// </summary>
    internal static void RepairOutOfRange(SettingsStore store, Log log)
    {
        Repair(StoreKeys.Level, 1, "level 1 is played");
        Repair(StoreKeys.Diamonds, 0, "the wallet starts from 0");
        Repair(StoreKeys.Record, 0, "the best record starts from 0");
        // Parts of the game test a switch for 0 and others for 1, so any other value would be heard as
        // on and shown as off: it is put back to on, as a new player starts.
        RepairSwitch(StoreKeys.BackGround, 1, "the music is on");
        RepairSwitch(StoreKeys.Sound, 1, "the sound is on");
        // An answer that is neither is taken for the safe one.
        RepairSwitch(StoreKeys.AdsConsent, 0, "ads are not personalised");

        void Repair(string key, int lowest, string instead)
        {
            if (!store.HasKey(key)) return;
            var value = store.GetInt(key, lowest);
            if (value >= lowest) return;
            Put(key, value, $"below {lowest}; {instead}", lowest);
        }

        void RepairSwitch(string key, int put, string instead)
        {
            if (!store.HasKey(key)) return;
            var value = store.GetInt(key, put);
            if (value is 0 or 1) return;
            Put(key, value, $"neither 0 nor 1; {instead}", put);
        }

        void Put(string key, int value, string why, int instead)
        {
            log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Settings: \"{key}\" is {value}, {why}"));
            store.SetInt(key, instead);
        }
    }

    /// <summary>Back to an app start: the menu state is home again. For tests and tools.</summary>
    internal static void ResetForNewSession(SettingsStore store)
    {
        Store = store;
        MenuState = MenuStates.home;
    }
}
