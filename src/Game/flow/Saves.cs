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
    /// below 0), with one log line each, so that a damaged or hand-edited file does not open
    /// "LEVEL -4" or a wallet of -50. Values in range are left as they are.
    /// </summary>
    internal static void RepairOutOfRange(SettingsStore store, Log log)
    {
        Repair(StoreKeys.Level, 1, "level 1 is played");
        Repair(StoreKeys.Diamonds, 0, "the wallet starts from 0");
        Repair(StoreKeys.Record, 0, "the best record starts from 0");

        void Repair(string key, int lowest, string instead)
        {
            if (!store.HasKey(key)) return;
            var value = store.GetInt(key, lowest);
            if (value >= lowest) return;
            log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Settings: \"{key}\" is {value}, below {lowest}; {instead}"));
            store.SetInt(key, lowest);
        }
    }

    /// <summary>Back to an app start: the menu state is home again. For tests and tools.</summary>
    internal static void ResetForNewSession(SettingsStore store)
    {
        Store = store;
        MenuState = MenuStates.home;
    }
}
