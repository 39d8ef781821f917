namespace Slingsong.Game.Flow;

/// <summary>Every key the game keeps in the settings store, with the value a fresh install reads.</summary>
public static class StoreKeys
{
    /// <summary>int, default 1: the level the level scene builds.</summary>
    public const string Level = "level";

    /// <summary>int, default 0: the best record, only ever raised.</summary>
    public const string Record = "record";

    /// <summary>int, default 1: background music on (1) or off (0).</summary>
    public const string BackGround = "backGround";

    /// <summary>int, default 1: sound effects on (1) or off (0).</summary>
    public const string Sound = "sound";

    /// <summary>int, default 0: the diamond balance.</summary>
    public const string Diamonds = "diamonds";

    /// <summary>string, default <see cref="DefaultSkinKey"/>: the ball skin in use.</summary>
    public const string SelectedSkinKey = "SelectedSkinKey";

    public const string DefaultSkinKey = "Defualt_Ball_Skin";

    /// <summary>int, default 0: chest progress in dots.</summary>
    public const string Dot = "dot";

    /// <summary>int, default 0: 1 from the win that completes a row of chest dots until that chest is opened.</summary>
    public const string ChestDue = "chest_due";

    /// <summary>int, default 0: index of the colour theme.</summary>
    public const string Color = "color";

    /// <summary>int, default 0: the skin-shop alert has been shown.</summary>
    public const string Alert = "alert";

    /// <summary>int, default 0: the rate-us prompt is not shown again.</summary>
    public const string Rated = "rated";

    /// <summary>int, absent until asked: 1 consent given, 0 refused.</summary>
    public const string AdsConsent = "ads-consent";

    /// <summary>string, absent means the device language: overrides the consent texts' language.</summary>
    public const string Language = "Language";

    /// <summary>int, default 0: the first start has happened.</summary>
    public const string FirstBoot = "first_boot";

    /// <summary>Suffix after a skin's key: rewarded ads watched towards unlocking it.</summary>
    public const string AdViewedTimesSuffix = "_adViewedTimes";

    /// <summary>Every fixed key above: a skin whose key is one of these would overwrite the game's progress.</summary>
    public static IReadOnlySet<string> GameKeys { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        Level, Record, BackGround, Sound, Diamonds, SelectedSkinKey, Dot, ChestDue, Color, Alert, Rated, AdsConsent, Language, FirstBoot,
    };

    /// <summary>The key of a skin's unlock flag is the skin's own designer-set key.</summary>
    public static string SkinOpen(string skinKey) => skinKey;

    public static string SkinAdViewedTimes(string skinKey) => skinKey + AdViewedTimesSuffix;
}
