/*
 * Wraps the SDK's banner for one ad unit: the constructor creates and styles it, and ShowBanner
 * and HideBanner then only pass that unit's id on. It has no load, retry or timeout step of its
 * own, unlike the full-screen formats.
 */
using Slingsong.Engine;
using Slingsong.Engine.Ads;

namespace Oddments.Barker;

public sealed partial class MediatorBarker
{
    /// <summary>The one banner, at the bottom centre, created hidden; the SDK loads and refreshes it itself.</summary>
    public sealed class Banner
    {
        private readonly string bannerAdUnitId;
        private readonly MediatorBarker parent;

        public Banner(MediatorBarker parent, string adUnit, bool adaptive)
        {
            bannerAdUnitId = adUnit;
            this.parent = parent;
            var sdk = parent.Sdk;
            sdk.CreateBanner(adUnit, BannerPosition.BottomCentre);
            if (adaptive) sdk.SetBannerExtraParameter(adUnit, "adaptive_banner", "true");
            sdk.SetBannerBackgroundColour(adUnit, new Color(0f, 0f, 0f, 0f));
            sdk.BannerLoaded += OnLoaded;
            MediatorBarker.Log("Initialized Banner");
        }

        public void ShowBanner(string placement)
        {
            parent.Sdk.ShowBanner(bannerAdUnitId);
            parent.Sdk.SetBannerPlacement(bannerAdUnitId, placement);
        }

        public void HideBanner() => parent.Sdk.HideBanner(bannerAdUnitId);

        /// <summary>
        /// Arrives on the SDK's thread, so the notification is handed to the main thread; the
        /// parent's field is read only when that action runs.
        /// </summary>
        private void OnLoaded(string adUnitId, AdInfo info) => RunOnMainThread(() => parent.BannerAdLoadedEvent?.Invoke());
    }
}
