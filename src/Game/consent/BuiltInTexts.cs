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
        ["score"] = "SCORE",
        ["ad_unavailable"] = "No video available right now",
        ["lose_subtitle"] = "The thorns got you",
        ["lose_keep_going"] = "KEEP GOING?",
        ["lose_revive"] = "REVIVE",
        ["chest_title"] = "A CHEST FOR YOU!",
        ["chest_subtitle"] = "Eight levels passed. Open it!",
        ["chest_open"] = "OPEN",
        ["chest_not_now"] = "NOT NOW",
        ["chest_collect"] = "GREAT!",
        ["chest_new_skin"] = "You got a new skin",
        ["tutorial_1"] = "Drag back and let go to launch",
        ["tutorial_2"] = "Time slows down while you aim",
        ["tutorial_3"] = "Diamonds! Spend them on new balls",
        ["tutorial_4"] = "Each landing gives you one more launch",
        ["tutorial_5"] = "Hit a side wall to launch again",
        ["tutorial_6"] = "Climb to the flag at the top to win",
        ["tutorial_7"] = "Dash! Drag again in mid-air",
    };
}
