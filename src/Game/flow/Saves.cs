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

    /// <summary>Back to an app start: the menu state is home again. For tests and tools.</summary>
    internal static void ResetForNewSession(SettingsStore store)
    {
        Store = store;
        MenuState = MenuStates.home;
    }
}
