using Corvid.Utilities;
using Slingsong.Engine;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Corvid.Consent;

/// <summary>
/// The consent scene, shown on the first start only: may ads be personalised?
/// Title, explanation, links to the terms and the privacy policy, accept and
/// reject. Either answer is stored under "ads-consent" (1 or 0) and play goes
/// on to the level scene. It always waits for a button; the back key does nothing.
/// </summary>
public sealed class ConsentScreen : Behaviour
{
    public const string CONSENT_PREF_KEY = StoreKeys.AdsConsent;

    public UiText? Title;
    public UiText? Subtext;
    public UiText? Terms;
    public UiText? Privacy;
    public UiText? Accept;
    public UiText? Decline;
    public string TermsAndServiceLink = "https://slingsong.example/tos/";
    public string PrivacyPolicyLink = "https://slingsong.example/privacy-policy/";

    public event Action<bool>? OnGivenConsent;

    public static bool AskedForConsent => Saves.Store.HasKey(CONSENT_PREF_KEY);

    public static bool HasConsent
    {
        get => Saves.Store.HasKey(CONSENT_PREF_KEY) && Saves.Store.GetInt(CONSENT_PREF_KEY, 0) == 1;
        set => Saves.Store.SetInt(CONSENT_PREF_KEY, value ? 1 : 0);
    }

    // The captions in English until the language files arrive.
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["GDPR_TERMS"] = "Terms of Service",
        ["GDPR_TITLE2"] = "We use ads to keep this game free. May our ad partners show you ads that fit your interests? You can read how your data is used below.",
        ["GDPR_POLICY"] = "Privacy Policy",
        ["GDPR_ACCEPT"] = "Accept",
        ["GDPR_REJECT"] = "Reject",
    };

    protected override void Awake()
    {
        Set(Title, "GDPR_TERMS");
        Set(Subtext, "GDPR_TITLE2");
        Set(Terms, "GDPR_TERMS");
        Set(Privacy, "GDPR_POLICY");
        Set(Accept, "GDPR_ACCEPT");
        Set(Decline, "GDPR_REJECT");
    }

    public void OnClick_TermsAndService() => Open(TermsAndServiceLink);

    public void OnClick_PrivacyPolicy() => Open(PrivacyPolicyLink);

    public void OnClick_Accept() => Answer(true);

    public void OnClick_Reject() => Answer(false);

    public static void ResetConsentKey() => Saves.Store.DeleteKey(CONSENT_PREF_KEY);

    private void Answer(bool consent)
    {
        HasConsent = consent;
        OnGivenConsent?.Invoke(consent);
        var loader = SceneLoader.Instance;
        loader.LoadScene(loader.GetActiveScene() + 1);
    }

    private void Open(string address)
    {
        var opener = Runtime.Services.Get<AddressOpener>();
        if (opener is null) Runtime.Log.Warning($"no way to open {address} here");
        else opener.Open(address);
    }

    private static void Set(UiText? label, string code)
    {
        if (label is not null) label.text = GetMessage(code);
    }

    private static string GetMessage(string code) => English.TryGetValue(code, out var text) ? text : "?";
}
