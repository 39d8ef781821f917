using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>
/// The shop scene's controller: the selected skin's model on the display spot,
/// the flight of a chosen skin's model from its button onto the spot, the
/// diamond counter, payments and the message popup. At most one flight and one
/// message timer run at a time; a new request replaces the running one.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>How much larger than on the ball a model is in the shop.</summary>
    public const float ModelScale = 2.5f;

    /// <summary>Smoothing times of the flight, seconds: the approach, then the last stretch.</summary>
    public const float FlightSmoothing = 0.2f, LandingSmoothing = 0.05f;

    /// <summary>World distances at which the flight switches to <see cref="LandingSmoothing"/>, and lands.</summary>
    public const float LandingDistance = 1.5f, ArrivalDistance = 0.4f;

    /// <summary>The flight sets off sideways at a whole number of world units a second in [-64, 64).</summary>
    public const int SidewaysSpeedFrom = -64, SidewaysSpeedTo = 64;

    /// <summary>Animator flag that puts the message popup away.</summary>
    public const string HideFlag = "Hide";

    public static ShopManager? Instance { get; private set; }

    public UiText? diamondText;

    /// <summary>The screen the shop is drawn on; the shop's logic does not read it.</summary>
    public Transform? canvas;

    public SkinList? skinLists;

    /// <summary>The model on the display spot: at first the scene's placeholder.</summary>
    public SceneObject? selectedSkin;

    public Animator? messageAnimator;
    public UiText? messageText;

    /// <summary>Drawing order of the models: they are drawn in front of the shop's screen, this much above
    /// their own order, and should stay under the message popup.</summary>
    public int modelSortingOffset = 200;

    private RoutineHandle? changeSkinIEnumerator;
    private SceneObject? animSkin;
    private RoutineHandle? messageIEnumerator;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this) && other.SceneObject.IsAlive
            && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime))
        {
            Runtime.Log.Warning("Two ShopManager");
            other.SceneObject.Destroy();
        }
        Instance = this;
        skinLists ??= SkinList.For(Runtime);
        // The scene before may have left the game paused or in slow motion; the flight and the
        // message timer run on game time.
        Time.TimeScale = 1f;
        if (selectedSkin is not null) DrawInFront(selectedSkin);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (skinLists?.Selected(Saves.Store, Runtime.Log) is { model: { } model } && selectedSkin is { } placeholder)
        {
            var copy = Runtime.Spawn(model, placeholder.Parent);
            copy.Transform.Position = placeholder.Transform.Position;
            DrawInFront(copy);
            placeholder.Destroy();
            selectedSkin = copy;
        }
        ShowBalance(Saves.Store.GetInt(StoreKeys.Diamonds, 0));
    }

    /// <summary>Pays <paramref name="value"/> diamonds if the balance allows; false, changing nothing, if not.</summary>
    public bool DecreaseDiamond(int value) => Pay(value, null);

    /// <summary>As <see cref="DecreaseDiamond(int)"/>, opening <paramref name="unlock"/> in the same write of
    /// the store, so a game stopped at any moment has either paid and opened the skin or done neither.</summary>
    public bool DecreaseDiamond(int value, Skin unlock) => Pay(value, unlock);

    /// <summary>Stores the selection if asked, and flies the skin's model from <paramref name="startPos"/>
    /// (world x, y) onto the display spot, selected or only previewed.</summary>
    public void ChangeSkin(Skin newSkin, Vector2 startPos, bool setSelectedSkin)
    {
        if (changeSkinIEnumerator is { } running)
        {
            running.Stop();
            animSkin?.Destroy();
        }
        if (setSelectedSkin) SetSkin(newSkin);
        changeSkinIEnumerator = StartRoutine(ChangeSkinAnimation(newSkin, startPos));
    }

    /// <summary>Shows <paramref name="message"/> in the popup for <paramref name="time"/> seconds of game time.</summary>
    public void ShowMessage(string message, float time)
    {
        if (messageAnimator is not null)
        {
            // The popup waits hidden in the scene until the first message.
            messageAnimator.SceneObject.SetActive(true);
            messageAnimator.Rebind();
        }
        if (messageText is not null) messageText.text = message;
        messageIEnumerator?.Stop();
        messageIEnumerator = StartRoutine(DeleteMessageTimer(time));
    }

    private void SetSkin(Skin newSkin) => Saves.Store.SetString(StoreKeys.SelectedSkinKey, newSkin.key);

    private bool Pay(int value, Skin? unlock)
    {
        var balance = Saves.Store.GetInt(StoreKeys.Diamonds, 0);
        if (balance < value) return false;
        if (unlock is null) Saves.Store.SetInt(StoreKeys.Diamonds, balance - value);
        else Saves.Store.SetInts((StoreKeys.Diamonds, balance - value), (StoreKeys.SkinOpen(unlock.key), 1));
        ShowBalance(balance - value);
        return true;
    }

    private void ShowBalance(int balance) => diamondText?.SetNumber(balance);

    private IEnumerator ChangeSkinAnimation(Skin skin, Vector2 startPos)
    {
        animSkin = null;
        if (skin.model is null || selectedSkin is null)
        {
            changeSkinIEnumerator = null;
            yield break;
        }
        var copy = Runtime.Spawn(skin.model, new Vector3(startPos, 0f), Quaternion.Identity);
        animSkin = copy;
        copy.Transform.LocalScale *= ModelScale;
        DrawInFront(copy);
        var target = selectedSkin.Transform;
        var smoothTime = FlightSmoothing;
        var velocity = new Vector2(Runtime.Random.Range(SidewaysSpeedFrom, SidewaysSpeedTo), 0f);
        yield return null;

        while (true)
        {
            var goal = new Vector2(target.Position.X, target.Position.Y);
            var from = new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y);
            // One frame of game time per step; the shop keeps the time scale at 1.
            var at = Damping.SmoothDamp(from, goal, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
            copy.Transform.Position = new Vector3(at, 0f);
            var distance = Vector2.Distance(at, goal);
            if (distance < LandingDistance) smoothTime = LandingSmoothing;
            if (distance <= ArrivalDistance) break;
            yield return null;
        }

        var spot = selectedSkin;
        copy.SetParent(spot.Parent, worldPositionStays: true);
        copy.Transform.Position = spot.Transform.Position;
        changeSkinIEnumerator = null;
        spot.Destroy();
        selectedSkin = copy;
    }

    // Game time: the popup's 3 seconds are the player's 3 seconds at the shop's time scale of 1.
    private IEnumerator DeleteMessageTimer(float time)
    {
        yield return Wait.Seconds(time);
        messageAnimator?.SetBool(HideFlag, true);
        messageIEnumerator = null;
    }

    /// <summary>Models are world drawings; in the shop they go in front of the screen's panels.</summary>
    private void DrawInFront(SceneObject model)
    {
        var drawables = new List<Drawable>();
        model.GetBehavioursInChildren(drawables, includeHidden: true);
        foreach (var d in drawables)
        {
            if (d.ScreenSpace || d.drawOverUi) continue;
            d.drawOverUi = true;
            d.sortingOrder += modelSortingOffset;
        }
    }
}
