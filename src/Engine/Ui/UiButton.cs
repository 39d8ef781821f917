using System.Numerics;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A pressable element: it clicks when the pointer goes down and comes back
/// up inside it. While pressed it shrinks a little, like a key under a finger.
/// </summary>
public class UiButton : UiImage
{
    /// <summary>Listeners called on click, in the order added.</summary>
    public List<Action> onClick = new();

    public bool interactable = true;

    /// <summary>Scale while held down.</summary>
    public float pressedScale = 0.94f;

    private Vector3 _restScale = Vector3.One;
    private bool _held;

    public UiButton() => raycastTarget = true;

    public void AddListener(Action action) => onClick.Add(action);

    public void RemoveAllListeners() => onClick.Clear();

    protected override void OnCloned() => onClick = new List<Action>(onClick);

    /// <summary>Calls the listeners as if clicked (the program pressing it).</summary>
    public virtual void Click()
    {
        if (!interactable) return;
        // A listener may add or remove listeners; call the ones present now.
        var count = onClick.Count;
        for (var i = 0; i < count && i < onClick.Count; i++)
        {
            try
            {
                onClick[i]();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"button '{Name}' click: {e}");
            }
        }
    }

    internal virtual void OnPress()
    {
        if (!interactable) return;
        _held = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * pressedScale;
    }

    internal virtual void OnRelease(bool inside)
    {
        if (_held)
        {
            Transform.LocalScale = _restScale;
            _held = false;
        }
        if (inside) Click();
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        Transform.LocalScale = _restScale;
        _held = false;
    }
}

/// <summary>
/// A two-state switch with a knob that slides between its ends. Clicking it
/// (or <see cref="SetIsOn"/> from the program) flips it and notifies listeners.
/// </summary>
public sealed class UiToggle : UiButton
{
    public bool isOn = true;
    public Color onColor = new(0.36f, 0.84f, 0.52f);
    public Color offColor = new(0.55f, 0.57f, 0.62f);

    /// <summary>The knob's object, slid between the ends; optional.</summary>
    public SceneObject? knob;

    /// <summary>Seconds the knob takes to slide (real time, so it moves while paused).</summary>
    public float slideSeconds = 0.15f;

    public List<Action<bool>> onValueChanged = new();

    private Tween? _slide;

    /// <summary>Flips the switch, then tells the click listeners, which see the new state.</summary>
    public override void Click()
    {
        if (!interactable) return;
        SetIsOn(!isOn);
        base.Click();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = new List<Action<bool>>(onValueChanged);
    }

    protected override void Start() => Show(animate: false);

    /// <param name="notify">False sets the state without telling the listeners (a screen showing what is stored).</param>
    /// <param name="animate">False puts the knob at its end at once.</param>
    public void SetIsOn(bool on, bool notify = true, bool animate = true)
    {
        if (isOn == on) return;
        isOn = on;
        Show(animate && Awoken);
        if (!notify) return;
        foreach (var listener in onValueChanged.ToArray()) listener(on);
    }

    private void Show(bool animate)
    {
        color = isOn ? onColor : offColor;
        if (knob is null) return;
        var travel = (LaidOutSize.X - knob.GetBehaviour<UiElement>()?.LaidOutSize.X ?? 0f) / 2f;
        var target = new Vector3(isOn ? travel : -travel, 0f, 0f);
        _slide?.Kill();
        if (animate && SceneObject.Runtime is not null)
            _slide = Runtime.Tweens.MoveLocal(knob.Transform, target, slideSeconds).SetRealTime().SetEase(Ease.OutQuad);
        else
            knob.Transform.LocalPosition = target;
    }
}
