namespace Corvid.Consent;

/// <summary>
/// The game's English texts, built in: what a caption says when neither the chosen
/// language nor the English file has its code (a file gone or damaged). Keep in step
/// with data/Localization/en.txt; a test checks that every file carries every code here.
/// </summary>
internal static class BuiltInTexts
{
    /// <summary>By standardised code (lowercase, no spaces).</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["language_name"] = "English",
        ["gdpr_terms"] = "Terms of Service",
        ["gdpr_title2"] = "Slingsong is free thanks to ads. May our ad partners use data from this device to show you ads that suit your interests? If you say no, you will still see ads, just less personal ones.",
        ["gdpr_policy"] = "Privacy Policy",
        ["gdpr_accept"] = "Accept",
        ["gdpr_reject"] = "Reject",
        ["tagline"] = "drag · release · sing",
        ["hud_level"] = "LEVEL{0}",
        ["home_level"] = "LEVEL {0}",
        ["home_best"] = "BEST {0}",
        ["menu_play"] = "PLAY",
        ["menu_skins"] = "SKINS",
        ["menu_exit"] = "Press back again to quit",
        ["pause_title"] = "PAUSED",
        ["pause_continue"] = "CONTINUE",
        ["button_home"] = "HOME",
        ["button_back"] = "BACK",
        ["win_level"] = "LEVEL",
        ["win_passed"] = "PASSED!",
        ["win_next"] = "NEXT",
        ["lose_title"] = "OUCH!",
        ["lose_restart"] = "RESTART",
        ["rate_title"] = "Enjoying Slingsong?",
        ["rate_subtitle"] = "Tap a star to rate the game",
        ["rate_confirm"] = "RATE",
        ["rate_decline"] = "NO, THANKS",
        ["rate_offline"] = "No connection right now. Try again when you are online.",
        ["settings_title"] = "SETTINGS",
        ["settings_music"] = "Music",
        ["settings_sound"] = "Sound",
        ["settings_language"] = "Language",
        ["settings_version"] = "version:{0}",
        ["shop_title"] = "SKINS",
        ["shop_selected"] = "Skin Selected",
        ["shop_unlocked"] = "Enjoy The New Skin",
        ["shop_more_ad"] = "You Have To Watch {0} More Ad To Unlock",
        ["shop_more_ads"] = "You Have To Watch {0} More Ads To Unlock",
        ["shop_need_diamonds"] = "Need {0} Diamond To Unlock",
        ["shop_reach_level"] = "Reach Level {0} To Unlock",
        ["shop_reach_record"] = "Reach Record {0} To Unlock",
        ["shop_chest_only"] = "Only Found In A Chest",
        ["shop_no_ad"] = "No Ad Ready Right Now, Try Again Soon",
        ["shop_level"] = "LEVEL {0}",
        ["shop_chest"] = "CHEST",
    };
}
