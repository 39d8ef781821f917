using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Platform;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Meta;

/// <summary>
/// The rate-us prompt: one to five stars, then confirm or decline. Five stars
/// with a connection open the game's store page; fewer just close the prompt.
/// A star rating or a decline stores "rated" so the prompt never comes back.
/// While it is up, play stands still; hiding it gives back the time scale it
/// found. Five stars without a connection leave the prompt up, saying so, and
/// store nothing, so the player can rate once online.
/// </summary>
public sealed class RateUs : Behaviour
{
    public enum RateMarket
    {
        Google = 0,
        bazaar = 1,
    }

    public SceneObject[] StarGlow = [];
    public int starSelected;
    public RateMarket market;

    /// <summary>The store pages, opened with the package identifier appended; https only.</summary>
    public string googlePage = "https://play.google.com/store/apps/details?id=";
    public string bazaarPage = "https://cafebazaar.ir/app/";

    /// <summary>Shown when five stars cannot reach the store.</summary>
    public SceneObject? noConnection;

    public const string BazaarPackage = "com.farsitel.bazaar";

    private float _scaleBefore = 1f;

    protected override void OnEnable()
    {
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        noConnection?.SetActive(false);
    }

    protected override void OnDisable() => Time.TimeScale = _scaleBefore;

    public void StarButton(int starNO)
    {
        if (starNO is < 0 or > 4) return;
        starSelected = starNO + 1;
        for (var i = 0; i < StarGlow.Length; i++) StarGlow[i]?.SetActive(i <= starNO);
    }

    public void RateButton()
    {
        if (starSelected < 1) return;
        if (starSelected >= 5)
        {
            var id = (Runtime.Services.Get<AppInfo>() ?? GameApp.DefaultAppInfo).PackageId;
            var page = market == RateMarket.Google ? googlePage + id : bazaarPage + id;
            if (!Reachable(page))
            {
                noConnection?.SetActive(true);
                return;
            }
            Rated();
            if (market == RateMarket.Google) Open(page);
            else LikeNoReward(id);
            StartRoutine(CloseAfter(2f));
            return;
        }
        Rated();
        StartRoutine(CloseAfter(0.5f));
    }

    public void DoNotShowAgain()
    {
        Saves.Store.SetInt(StoreKeys.Rated, 1);
        SceneObject.SetActive(false);
    }

    /// <summary>The back key: the prompt goes away unanswered and comes back at the next rate-us level.</summary>
    public void Later() => SceneObject.SetActive(false);

    /// <summary>Opens the game's page in the Bazaar store, on the desktop through its web page.</summary>
    public void LikeNoReward(string PackageName)
    {
        var page = bazaarPage + PackageName;
        if (Reachable(page)) Open(page);
    }

    /// <summary>Real time: the prompt closes even when it gave back a stopped clock.</summary>
    private IEnumerator CloseAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        SceneObject.SetActive(false);
    }

    private void Rated()
    {
        Saves.Store.SetInt(StoreKeys.Rated, 1);
        // Play goes on while the prompt closes.
        Time.TimeScale = _scaleBefore;
        noConnection?.SetActive(false);
    }

    private bool Reachable(string page)
    {
        var reachability = Runtime.Services.Get<NetworkReachability>();
        return reachability is not null && Uri.TryCreate(page, UriKind.Absolute, out var uri) && reachability.IsReachable(uri.Host);
    }

    private void Open(string page) => AddressOpener.OpenWith(Runtime, page);
}
