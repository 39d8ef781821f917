/*
 * Checks how ConsentScreen stores the player's answer, when it grants consent without asking, and
 * which pages its links open. Each test builds its own AppRig and disposes it at the end. The
 * first two call the screen's static members directly and read the answer back through
 * AskedForConsent and HasConsent. The last opens the scene and taps its links, with the service
 * that opens addresses replaced by a recorder.
 */
using Corvid.Consent;
using Slingsong.Engine.Platform;
using Slingsong.Game.Flow;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Consent;

public sealed class ConsentScreenTests
{
    /// <summary>
    /// Asked means that a value is stored at all, given means that it is exactly 1: a stored 7
    /// reads as asked but not given.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, false)]
    public void The_stored_answer_reads_as_asked_and_given(int? stored, bool asked, bool given)
    {
        using var app = new AppRig();
        // A null case writes nothing, so the key is absent rather than zero.
        if (stored is { } v) app.Store.SetInt(ConsentScreen.CONSENT_PREF_KEY, v);
        Assert.Equal((asked, given), (ConsentScreen.AskedForConsent, ConsentScreen.HasConsent));
        ConsentScreen.ResetConsentKey();
        Assert.False(ConsentScreen.AskedForConsent);
    }

    [Theory]
    [InlineData("de_DE", false)]
    [InlineData("fr_FR", false)]
    [InlineData("nb_NO", false)]
    [InlineData("en_GB", false)]
    [InlineData("pt_BR", true)]
    [InlineData("en_US", true)]
    [InlineData("ja_JP", true)]
    [InlineData("C", false)]   // no region told: ask rather than assume
    public void Consent_is_given_only_outside_the_regions_that_must_be_asked(string locale, bool given)
    {
        // The region comes from the DeviceLocale service, so it has to be set before consent is
        // worked out.
        using var app = new AppRig();
        var device = DeviceLocale.Parse(locale);
        app.Runtime.Services.Set(device);
        ConsentScreen.GiveConsentForNonEUCountries();
        Assert.Equal(given, ConsentScreen.HasConsent);
        // Where consent is not granted here the question must stay open, not be stored as a
        // refusal.
        Assert.Equal(given, ConsentScreen.AskedForConsent);
        Assert.Contains(app.Fixture.Log.Recent, l => l.Message == "My Region : " + device.RegionName);
    }

    [Fact]
    public void The_links_open_the_publishers_pages()
    {
        using var app = new AppRig();
        var opened = new List<string>();
        // The callback stands in for starting a process: it notes the address and returns true to
        // report success, so no browser opens.
        app.Runtime.Services.Set(new AddressOpener(app.Runtime.Log, info =>
        {
            // The address may be passed as an argument to a launcher or be the file name itself;
            // either form is recorded.
            opened.Add(info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName);
            return true;
        }));
        app.Open(GameApp.ConsentIndex);
        app.Tap("ConsentScene/Screen/Card/Terms");
        app.Tap("ConsentScene/Screen/Card/Privacy");
        var screen = app.Runtime.FindObjectOfType<ConsentScreen>()!;
        Assert.Equal([screen.TermsAndServiceLink, screen.PrivacyPolicyLink], opened);
        Assert.EndsWith("/tos/", opened[0], StringComparison.Ordinal);
        Assert.EndsWith("/privacy-policy/", opened[1], StringComparison.Ordinal);
    }
}
