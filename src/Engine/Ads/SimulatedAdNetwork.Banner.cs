/*
 * Keeps the one test banner as a single value that is replaced whole under _gate, with
 * _bannerVersion raised each time so the drawing side can poll for changes. CreateBanner comes
 * first and starts a load, which is answered on the callback thread; later calls edit the banner
 * only if their ad unit id matches. A load that finds no ad repeats until one is found or a newer
 * CreateBanner takes over.
 */
namespace Slingsong.Engine.Ads;

public sealed partial class SimulatedAdNetwork
{
    /// <summary>Real seconds before a banner that found no ad tries again (the service refreshes banners itself).</summary>
    public const float BannerRetrySeconds = 10f;

    /// <summary>
    /// Raised by CreateBanner only; retries keep their number, so a pending load or retry of a
    /// replaced banner finds a mismatch and stops.
    /// </summary>
    private long _bannerTicket;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        CheckCaller("CreateBanner");
        lock (_gate)
        {
            _banner = new BannerState(adUnitId, false, false, _banner.Background, "");
            _bannerVersion++;
            LoadBanner(++_bannerTicket);
        }
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // The test banner has one size; extra parameters are accepted and change nothing.
    }

    public void SetBannerBackgroundColour(string adUnitId, Color colour) => ChangeBanner(adUnitId, b => b with { Background = colour });

    public void ShowBanner(string adUnitId) => ChangeBanner(adUnitId, b => b with { Visible = true });

    public void HideBanner(string adUnitId) => ChangeBanner(adUnitId, b => b with { Visible = false });

    public void SetBannerPlacement(string adUnitId, string placement) => ChangeBanner(adUnitId, b => b with { Placement = placement ?? "" });

    /// <summary>Main thread: the banner as it should be drawn, when it changed since <paramref name="version"/>.</summary>
    internal bool TryTakeBanner(ref int version, out BannerState banner)
    {
        lock (_gate)
        {
            banner = _banner;
            // Several changes between two calls reach the caller as one, the latest state.
            if (version == _bannerVersion) return false;
            version = _bannerVersion;
            return true;
        }
    }

    private void ChangeBanner(string adUnitId, Func<BannerState, BannerState> change)
    {
        CheckCaller("a banner call");
        lock (_gate)
        {
            if (_banner.AdUnitId != adUnitId)
            {
                _log.Warning("ad network: a banner call names an ad unit that has no banner; create the banner first");
                return;
            }
            _banner = change(_banner);
            _bannerVersion++;
        }
    }

    private void LoadBanner(long ticket)
    {
        var s = _settings.Banner;
        // Needs _gate held, as the dice are shared. NextSingle stays below 1, so a rate of 1
        // always fills and 0 never does.
        var filled = _dice.NextSingle() < s.FillRate;
        _thread.After(s.LoadSeconds, s.LoadFramesOrDefault, () =>
        {
            string id, placement;
            lock (_gate)
            {
                if (ticket != _bannerTicket || _banner.AdUnitId is null) return;
                id = _banner.AdUnitId;
                placement = _banner.Placement;
                if (!filled)
                {
                    // No event reports the miss; the wait is 10 s, or 10 × 60 = 600 frames on the
                    // frame clock.
                    _thread.After(BannerRetrySeconds, (int)(BannerRetrySeconds * 60), () =>
                    {
                        lock (_gate)
                            if (ticket == _bannerTicket) LoadBanner(ticket);
                    });
                    return;
                }
                _banner = _banner with { Loaded = true };
                _bannerVersion++;
            }
            // Raised outside the lock, so a slow handler does not block main-thread calls.
            BannerLoaded?.Invoke(id, new AdInfo(id, NetworkName, placement));
        });
    }
}
