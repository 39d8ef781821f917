using System.Collections;
using System.Globalization;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ads;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Meta;

/// <summary>
/// The chest offer of the win screen. It scales in a second after the marker
/// reaches the chest; a watched rewarded ad opens the chest into a random
/// locked skin (with chance <see cref="chanceGetSkin"/>) or a random number of
/// diamonds from 40 to <see cref="maxDiamondReward"/>, once. Opening it is
/// what uses the chest up: declined, it stays due for the next win screen.
/// </summary>
public sealed class ChestAchivedMenu : Behaviour
{
    public SceneObject? chestUiMenu;
    public DiamonManager? diamondManager;

    /// <summary>The opening, played once enabled.</summary>
    public Animator? animator;

    public UiImage? rewardImage;

    /// <summary>Shows a skin reward's glow; a diamond reward leaves it as it is.</summary>
    public UiImage? glow;

    public UiText? rewardText;

    /// <summary>The offer's controls, hidden once the chest is open.</summary>
    public SceneObject[] hideAfterOpenChest = [];

    /// <summary>Shown once the chest is open; it closes the offer.</summary>
    public SceneObject? backButton;

    /// <summary>The largest diamond reward, included; at least 40.</summary>
    public int maxDiamondReward = 100;

    public Sprite? diamondImage;

    public float chanceGetSkin = 0.15f;

    /// <summary>The skins a chest can unlock.</summary>
    public Skin[] skins = [];

    /// <summary>The designer's list of chest skins by key, looked up in the catalogue when <see cref="skins"/> is empty.</summary>
    public string[] skinKeys = [];

    /// <summary>Caption shown while no opening ad can be shown.</summary>
    public SceneObject? noVideo;

    /// <summary>The open control: there only while a rewarded ad is ready to open the chest.</summary>
    public SceneObject? openButton;

    public const int MinDiamondReward = 40;

    /// <summary>The caption of a skin reward, in the player's language.</summary>
    public const string NewSkinCode = "CHEST_NEW_SKIN";
    public const float OpenDelay = 1f, ScaleInSeconds = 1f, StartScale = 0.7f, CountSeconds = 1.2f;

    private bool opened;

    protected override void Awake()
    {
        if (skins.Length == 0 && skinKeys.Length > 0) skins = FindSkins();
    }

    public void OpenChestUiMenu() => StartRoutine(OpenAfterSeconds());

    protected override void Update()
    {
        // The offer to open is made only while an ad can pay for it; until one has loaded the caption says so.
        if (opened || chestUiMenu is not { ActiveSelf: true }) return;
        var ready = AdManager.Instance?.IsRewardVideoAdReady() == true;
        openButton?.SetActive(ready);
        noVideo?.SetActive(!ready);
    }

    public IEnumerator OpenAfterSeconds()
    {
        yield return Wait.RealSeconds(OpenDelay); // real time
        if (chestUiMenu is null) yield break;
        noVideo?.SetActive(false);
        chestUiMenu.Transform.LocalScale = new Vector3(StartScale);
        chestUiMenu.SetActive(true);
        Runtime.Tweens.Scale(chestUiMenu.Transform, Vector3.One, ScaleInSeconds).SetRealTime();
    }

    /// <summary>Bound to the decline control, and to the control shown after opening.</summary>
    public void NotNowButton() => chestUiMenu?.SetActive(false);

    /// <summary>Bound to the open control: a rewarded ad, and the reward when it has been watched.</summary>
    public void OpenChestButton()
    {
        if (opened) return;
        noVideo?.SetActive(false);
        if (AdManager.Instance is { } ads) ads.ShowRewardVideoAd(GetReward, null, () => noVideo?.SetActive(true));
        else noVideo?.SetActive(true);
    }

    /// <summary>The back key over the offer: the same as declining it, or closing it once open.</summary>
    public bool BackKey()
    {
        if (chestUiMenu is null || !chestUiMenu.ActiveSelf) return false;
        NotNowButton();
        return true;
    }

    public void GetReward()
    {
        // One opening per offer, and none for a screen that has gone.
        if (opened || SceneObject.IsDestroyed) return;
        opened = true;
        Saves.Store.SetInt(StoreKeys.ChestDue, 0);
        noVideo?.SetActive(false);
        var r = Runtime.Random.Value;
        if (r < chanceGetSkin && IsUnopenedSkinAvailable())
        {
            var skin = OpenRandomSkin();
            PlayOpenChestAnimation(skin.icon, skin.glow, Corvid.Consent.LocalizationManager.GetMessage(NewSkinCode));
        }
        else
        {
            var n = AddRandomDiamond();
            PlayOpenChestAnimation(diamondImage, "+" + n.ToString(CultureInfo.InvariantCulture));
            StartRoutine(CountUpReward(n));
        }
        foreach (var o in hideAfterOpenChest) o?.SetActive(false);
        backButton?.SetActive(true);
    }

    public bool IsUnopenedSkinAvailable() => Array.Exists(skins, s => !s.IsOpen);

    /// <summary>Unlocks one of the locked chest skins, each as likely; call only while one is locked.</summary>
    public Skin OpenRandomSkin()
    {
        var locked = Array.FindAll(skins, s => !s.IsOpen);
        var skin = locked[Runtime.Random.Range(0, locked.Length)];
        skin.IsOpen = true;
        return skin;
    }

    public int AddRandomDiamond()
    {
        var n = Runtime.Random.Range(MinDiamondReward, maxDiamondReward + 1);
        diamondManager?.AddDiamonds(n);
        return n;
    }

    public void PlayOpenChestAnimation(Sprite? rewardSprite, Sprite? glowSprite, string rewardText)
    {
        if (glow is not null) glow.sprite = glowSprite;
        PlayOpenChestAnimation(rewardSprite, rewardText);
    }

    public void PlayOpenChestAnimation(Sprite? rewardSprite, string rewardText)
    {
        if (rewardImage is not null) rewardImage.sprite = rewardSprite;
        if (this.rewardText is not null) this.rewardText.text = rewardText;
        if (animator is not null) animator.Enabled = true;
    }

    /// <summary>The diamond caption runs up to its number while the chest opens (real time).</summary>
    private IEnumerator CountUpReward(int n)
    {
        const int steps = 30;
        var wait = Wait.RealSeconds(CountSeconds / steps);
        for (var step = 1; step <= steps; step++)
        {
            yield return wait;
            rewardText?.SetNumber(n * step / steps, "+", "");
        }
    }

    private Skin[] FindSkins()
    {
        var catalogue = SkinList.For(Runtime);
        var found = new List<Skin>();
        foreach (var key in skinKeys)
        {
            if (catalogue.GetSkin(key) is { } skin) found.Add(skin);
            else Runtime.Log.Warning($"ChestAchivedMenu: no skin \"{key}\" in the catalogue; the chest leaves it out");
        }
        return found.ToArray();
    }
}
