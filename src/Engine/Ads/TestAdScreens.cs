using System.Numerics;
using Slingsong.Engine.Input;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Ads;

/// <summary>
/// Draws the simulated network's ads: the banner strip along the bottom and a
/// full-screen panel with a countdown on real time. Watching the countdown to
/// its end makes the ad count as watched; the close button, or the back key,
/// ends the ad at any time, and while it shows the game behind hears no key. Lives on the network's hidden service object, which survives scene
/// loads; on the frame clock it also moves the network one frame on.
/// </summary>
public sealed class TestAdScreens : Behaviour
{
    private const int PanelOrder = 30000, BannerOrder = 29000;

    public SimulatedAdNetwork network = null!;

    private TestAdStyle _style = null!;
    private SceneObject? _panel;
    private UiText _kind = null!, _countdown = null!, _hint = null!, _consent = null!, _placement = null!;
    private UiImage _progress = null!;
    private UiButton _close = null!;
    private ScreenRequest? _current;
    private float _left;
    private int _shownWhole = -1;
    private bool _watched;

    private SceneObject? _bannerStrip;
    private UiImage _bannerGround = null!;
    private SceneObject _bannerCreative = null!;
    private UiText _bannerPlacement = null!;
    private int _bannerVersion;

    /// <summary>True while a full-screen test ad is up.</summary>
    public bool IsShowingFullScreen => _current is not null;

    /// <summary>True once the ad on screen has run to its end.</summary>
    public bool IsWatched => _watched;

    /// <summary>The panel's close button (null until the first full-screen ad).</summary>
    public UiButton? CloseButton => _panel is null ? null : _close;

    /// <summary>What the panel's countdown line says now.</summary>
    public string CountdownText => _panel is null ? "" : _countdown.text;

    /// <summary>What the panel's consent line says now.</summary>
    public string ConsentText => _panel is null ? "" : _consent.text;

    /// <summary>True while the banner strip shows a loaded test banner.</summary>
    public bool IsBannerShowing => _bannerStrip is not null && _bannerStrip.ActiveSelf && _bannerCreative.ActiveSelf;

    protected override void Awake() => _style = new TestAdStyle(Runtime);

    protected override void OnDestroy() => Runtime.Input.ReleaseKeys(this);

    protected override void Update()
    {
        network.AdvanceFrame();
        if (network.TryTakeBanner(ref _bannerVersion, out var banner)) ShowBanner(banner);
        if (_current is null)
        {
            if (network.TryTakeScreenRequest(out var request)) Open(request);
            return;
        }
        // The back key closes the ad, as its close button does; the game behind never hears it.
        if (Runtime.Input.GetKeyDownFor(this, Key.Escape))
        {
            Close();
            return;
        }
        // Real time: an ad runs at the same pace whatever the game's time scale.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && !_watched)
        {
            _watched = true;
            network.OnWatchedToEnd(_current);
        }
        ShowCountdown();
    }

    /// <summary>Closes the ad on screen, as its close button does.</summary>
    public void Close()
    {
        if (_current is not { } ad) return;
        _current = null;
        _panel!.SetActive(false);
        Runtime.Input.ReleaseKeys(this);
        network.OnScreenClosed(ad, _watched);
    }

    private void Open(ScreenRequest ad)
    {
        if (_panel is null) BuildPanel();
        _current = ad;
        _left = ad.AdSeconds;
        _watched = false;
        _shownWhole = -1;
        var rewarded = ad.Format == AdFormat.Rewarded;
        _kind.text = rewarded ? "Rewarded video" : "Interstitial";
        _consent.text = ad.Consent switch
        {
            true => "Personalised ads: yes, the player consented",
            false => "Personalised ads: no, the player did not consent",
            null => "Personalised ads: no, no consent answer was passed",
        };
        _placement.text = ad.Placement.Length == 0 ? "Placement: none" : $"Placement: {ad.Placement}";
        ShowCountdown();
        _panel!.SetActive(true);
        Runtime.Input.HoldKeys(this);
        network.OnScreenShown(ad);
    }

    private void ShowCountdown()
    {
        var ad = _current!;
        var rewarded = ad.Format == AdFormat.Rewarded;
        _progress.fillAmount = ad.AdSeconds <= 0f ? 1f : Math.Clamp(1f - _left / ad.AdSeconds, 0f, 1f);
        var whole = _watched ? 0 : Math.Max(1, (int)MathF.Ceiling(_left));
        if (whole == _shownWhole) return;
        _shownWhole = whole;
        if (_watched)
        {
            _countdown.text = rewarded ? "Reward earned" : "Ad finished";
            _hint.text = "Close the ad to go back to the game";
            _close.color = TestAdStyle.Teal;
        }
        else
        {
            _countdown.text = rewarded ? $"Reward in {whole} s" : $"Ad ends in {whole} s";
            _hint.text = rewarded ? "Closing now gives no reward" : "You may close it at any time";
            _close.color = TestAdStyle.Quiet;
        }
    }

    private void BuildPanel()
    {
        var s = _style;
        var panel = s.Child(SceneObject, "Test ad", Vector2.Zero);
        _panel = panel;
        var ground = panel.AddBehaviour<UiImage>();
        ground.stretch = true;
        ground.color = TestAdStyle.Ground;
        ground.sortingOrder = PanelOrder;
        ground.raycastTarget = true; // nothing under the ad takes the pointer

        var top = new Vector2(0f, 1f);
        var badge = s.Box(panel, "Badge", new Vector2(168f, 52f), new Vector2(108f, -56f), TestAdStyle.Amber, PanelOrder + 1, top);
        s.Label(badge.SceneObject, "Label", "TEST AD", 28f, Vector2.Zero, TestAdStyle.Ink, PanelOrder + 2, width: 168f);
        _close = s.Button(panel, "Close", "Close", new Vector2(148f, 52f), new Vector2(-98f, -56f), TestAdStyle.Quiet, PanelOrder + 1,
            Close, new Vector2(1f, 1f));

        _kind = s.Label(panel, "Kind", "", 42f, new Vector2(0f, -156f), TestAdStyle.Text, PanelOrder + 1, new Vector2(0.5f, 1f));
        s.Label(panel, "Network", $"{SimulatedAdNetwork.NetworkName} · simulated", 22f, new Vector2(0f, -204f), TestAdStyle.Muted,
            PanelOrder + 1, new Vector2(0.5f, 1f), bold: false);

        var card = s.Box(panel, "Card", new Vector2(440f, 340f), new Vector2(0f, 60f), TestAdStyle.Card, PanelOrder + 1, radius: 32f);
        var disc = s.Box(card.SceneObject, "Disc", new Vector2(150f, 150f), new Vector2(0f, 48f), TestAdStyle.Amber, PanelOrder + 2, radius: 0f);
        disc.sprite = s.Disc(150);
        var play = s.Box(disc.SceneObject, "Play", new Vector2(84f, 84f), new Vector2(4f, 0f), TestAdStyle.Ink, PanelOrder + 3, radius: 0f);
        play.sprite = s.Play(84);
        s.Label(card.SceneObject, "Line1", "This is a test ad", 30f, new Vector2(0f, -74f), TestAdStyle.Text, PanelOrder + 2, width: 420f);
        s.Label(card.SceneObject, "Line2", "No advertiser, no tracking, nothing to buy", 20f, new Vector2(0f, -116f), TestAdStyle.Muted,
            PanelOrder + 2, width: 420f, bold: false);

        _countdown = s.Label(panel, "Countdown", "", 40f, new Vector2(0f, -176f), TestAdStyle.Text, PanelOrder + 1);
        s.Box(panel, "Track", new Vector2(440f, 14f), new Vector2(0f, -230f), TestAdStyle.Track, PanelOrder + 1, radius: 7f);
        _progress = s.Box(panel, "Progress", new Vector2(440f, 14f), new Vector2(0f, -230f), TestAdStyle.Amber, PanelOrder + 2, radius: 7f);
        _hint = s.Label(panel, "Hint", "", 24f, new Vector2(0f, -274f), TestAdStyle.Muted, PanelOrder + 1, bold: false);

        var bottom = new Vector2(0.5f, 0f);
        _consent = s.Label(panel, "Consent", "", 22f, new Vector2(0f, 112f), TestAdStyle.Text, PanelOrder + 1, bottom, width: 500f, bold: false);
        _placement = s.Label(panel, "Placement", "", 20f, new Vector2(0f, 76f), TestAdStyle.Muted, PanelOrder + 1, bottom, width: 500f, bold: false);
        panel.SetActive(false);
    }

    private void ShowBanner(BannerState banner)
    {
        if (_bannerStrip is null) BuildBanner();
        _bannerGround.color = banner.Background;
        _bannerPlacement.text = banner.Placement.Length == 0 ? "Banner" : $"Banner · placement {banner.Placement}";
        _bannerCreative.SetActive(banner.Loaded);
        _bannerStrip!.SetActive(banner.Visible);
    }

    private void BuildBanner()
    {
        var s = _style;
        var bottom = new Vector2(0.5f, 0f);
        _bannerGround = s.Box(SceneObject, "Test banner", new Vector2(540f, 92f), Vector2.Zero, Color.Clear, BannerOrder, bottom, bottom, radius: 0f);
        _bannerGround.raycastTarget = true; // a press on the banner is not a press on the game
        _bannerStrip = _bannerGround.SceneObject;

        var creative = s.Box(_bannerStrip, "Creative", new Vector2(508f, 76f), Vector2.Zero, TestAdStyle.Card, BannerOrder + 1, radius: 18f);
        _bannerCreative = creative.SceneObject;
        var left = new Vector2(0f, 0.5f);
        var badge = s.Box(_bannerCreative, "Badge", new Vector2(118f, 40f), new Vector2(75f, 0f), TestAdStyle.Amber, BannerOrder + 2, left);
        s.Label(badge.SceneObject, "Label", "TEST AD", 21f, Vector2.Zero, TestAdStyle.Ink, BannerOrder + 3, width: 118f);
        s.Label(_bannerCreative, "Network", SimulatedAdNetwork.NetworkName, 22f, new Vector2(150f, 13f), TestAdStyle.Text, BannerOrder + 2,
            left, width: 340f, align: TextAlign.Left);
        _bannerPlacement = s.Label(_bannerCreative, "Placement", "", 18f, new Vector2(150f, -15f), TestAdStyle.Muted, BannerOrder + 2,
            left, width: 340f, align: TextAlign.Left, bold: false);
        _bannerStrip.SetActive(false);
    }
}
