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

    /// <summary>The device's region as an English country name ("Germany"); empty when unknown.</summary>
    public static string Region => Device.RegionName;

    /// <summary>
    /// Where the player must be asked: the European Economic Area (the European Union with
    /// Iceland, Liechtenstein and Norway) and the United Kingdom, by ISO region code.
    /// </summary>
    public static readonly IReadOnlySet<string> AskedRegions = new HashSet<string>(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB",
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

    /// <summary>Grants consent for players outside the regions that must be asked. A region the
    /// device does not tell counts as one that must be asked: better to ask than to assume.</summary>
    public static void GiveConsentForNonEUCountries()
    {
        var device = Device;
        if (device.RegionCode is { } code && !AskedRegions.Contains(code)) HasConsent = true;
        AppRuntime.Current.Log.Info("My Region : " + device.RegionName);
    }

    private static DeviceLocale Device => (AppRuntime.IsRunning ? AppRuntime.Current.Services.Get<DeviceLocale>() : null) ?? DeviceLocale.English;

    private void Answer(bool consent)
    {
        HasConsent = consent;
        OnGivenConsent?.Invoke(consent);
        var loader = SceneLoader.Instance;
        loader.LoadScene(loader.GetActiveScene() + 1);
    }

    private void Open(string address) => AddressOpener.OpenWith(Runtime, address);

    private static void Set(UiText? label, string code)
    {
        if (label is not null) label.text = GetMessage(code);
    }

    private static string GetMessage(string code) => LocalizationManager.GetMessage(code);
}
