using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Shop;

/// <summary>
/// One skin's button in the shop. A tap runs <see cref="Select"/>, which the
/// five kinds decide: preview the skin on the display spot, select it when it
/// is open (or the tap opens it), and say why in a message. What an item shows
/// is rebuilt from the store each time the shop loads.
/// </summary>
public abstract class ShopItem : Behaviour
{
    /// <summary>Seconds every item's message stays up.</summary>
    public const float MessageSeconds = 3f;

    public Skin? skin;

    /// <summary>The shop's camera, shared by all items; looked up again once the one held is gone,
    /// as it is after leaving the shop and coming back.</summary>
    public static Camera? mainCamera;

    public UiButton? button;
    public UiImage? skinIcon;
    public UiImage? skinglow;

    /// <summary>Shown while the skin is locked.</summary>
    public SceneObject? lockObject;

    /// <summary>Before the first frame. Kinds that extend it run this last.</summary>
    protected override void Start()
    {
        button = GetBehaviour<UiButton>();
        // A method group of a virtual method: the most derived Select runs.
        button?.AddListener(Select);
        if (skinIcon is not null) skinIcon.sprite = skin?.icon;
        if (skinglow is not null) skinglow.sprite = skin?.glow;
        ShowLock();
        if (IsGone(mainCamera)) mainCamera = Runtime.MainCamera;
    }

    /// <summary>The click action.</summary>
    public abstract void Select();

    protected bool IsOpen => skin?.IsOpen ?? false;

    /// <summary>The lock overlay again from the skin's open flag.</summary>
    protected void ShowLock() => lockObject?.SetActive(skin is not null && !skin.IsOpen);

    /// <summary>How every kind's tap ends: the message, then the preview flight (and the selection if asked).</summary>
    protected void Announce(string message, bool select)
    {
        var shop = ShopManager.Instance;
        if (shop is null || skin is null) return;
        shop.ShowMessage(message, MessageSeconds);
        shop.ChangeSkin(skin, StartPosition(), select);
    }

    /// <summary>Where the preview sets off: this item's place on the screen as a world point.</summary>
    protected Vector2 StartPosition()
    {
        if (IsGone(mainCamera)) mainCamera = Runtime.MainCamera;
        var element = GetBehaviour<UiElement>();
        if (mainCamera is null || element is null) return Vector2.Zero;
        var world = mainCamera.ScreenToWorldPoint(element.ScreenPoint);
        return new Vector2(world.X, world.Y);
    }

    private bool IsGone(Camera? camera) =>
        camera is null || !camera.SceneObject.IsAlive || !ReferenceEquals(camera.SceneObject.Runtime, SceneObject.Runtime);
}
