using System.Numerics;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A window onto a taller <see cref="content"/> element that scrolls up and
/// down: by the mouse wheel while the pointer is over it, and by dragging,
/// which goes on gliding for a moment after the release. A press on a button
/// inside that moves further than <see cref="dragThreshold"/> becomes a drag
/// and the button lets go without a click, so a list can be flicked from
/// anywhere on it. Sits on the window's element, which clips what it holds;
/// the content hangs from the window's top edge. Runs on real time, so a list
/// scrolls the same whatever the game's time scale.
/// </summary>
public sealed class UiScrollView : Behaviour
{
    /// <summary>The element that moves; its height (a <see cref="UiGridLayout"/> can fit it) sets how far.</summary>
    public UiElement? content;

    /// <summary>Screen pixels one notch of the wheel scrolls.</summary>
    public float wheelStep = 90f;

    /// <summary>Screen pixels a press must move before it scrolls instead of pressing a button.</summary>
    public float dragThreshold = 12f;

    /// <summary>Share of the glide's speed left after one second; 0 stops dead at the release.</summary>
    public float decelerationRate = 0.06f;

    private UiElement? _window;
    private float _scroll;
    private float _velocity;
    private bool _tracking;
    private bool _dragging;
    private float _pressY;
    private float _lastY;

    /// <summary>Pixels the content is scrolled down from its top, 0 to <see cref="MaxScroll"/>.</summary>
    public float Scroll
    {
        get => _scroll;
        set
        {
            _scroll = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxScroll);
            Place();
        }
    }

    /// <summary>How far the content can scroll: how much taller than the window it is.</summary>
    public float MaxScroll
    {
        get
        {
            _window ??= GetBehaviour<UiElement>();
            if (_window is null || content is null) return 0f;
            return MathF.Max(0f, content.LaidOutSize.Y - _window.LaidOutSize.Y);
        }
    }

    /// <summary>True while a press is scrolling the content.</summary>
    public bool IsDragging => _dragging;

    protected override void Awake()
    {
        _window = GetBehaviour<UiElement>();
        if (_window is not null) _window.clipChildren = true;
        if (content is null) return;
        content.anchor = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        Place();
    }

    protected override void OnDisable()
    {
        _tracking = _dragging = false;
        _velocity = 0f;
    }

    protected override void Update()
    {
        if (_window is null || content is null) return;
        var input = Runtime.Input;
        var dt = Time.UnscaledDeltaTime;
        var at = input.PointerPosition;

        if (input.PointerDown && StartsHere(at))
        {
            _tracking = true;
            _dragging = false;
            _pressY = _lastY = at.Y;
            _velocity = 0f;
        }

        if (_tracking && (input.PointerHeld || input.PointerUp))
        {
            if (!_dragging && MathF.Abs(at.Y - _pressY) >= dragThreshold)
            {
                _dragging = true;
                Runtime.Ui.CancelPress();
            }
            if (_dragging)
            {
                var moved = at.Y - _lastY;
                var before = _scroll;
                Scroll = _scroll + moved;
                // Follows the finger's latest speed, smoothed a little so one jerky frame does not fling the list.
                if (dt > 0f) _velocity = 0.6f * ((_scroll - before) / dt) + 0.4f * _velocity;
            }
            _lastY = at.Y;
        }

        if (_tracking && !input.PointerHeld)
        {
            _tracking = false;
            if (!_dragging) _velocity = 0f;
            _dragging = false;
        }
        else if (!_tracking && _velocity != 0f)
        {
            Glide(dt);
        }

        if (input.ScrollWheel != 0f && !_tracking && _window.Contains(at) && Inside(Runtime.Ui.TopmostAt(at)))
        {
            _velocity = 0f;
            Scroll = _scroll - input.ScrollWheel * wheelStep;
        }
    }

    protected override void LateUpdate()
    {
        // The content's height may have changed this frame (a layout, items shown or hidden).
        if (_scroll > MaxScroll) Scroll = _scroll;
    }

    private void Glide(float dt)
    {
        var before = _scroll;
        Scroll = _scroll + _velocity * dt;
        _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        // Stops at either end, and once it is too slow to see.
        if (_scroll == before || MathF.Abs(_velocity) < 5f) _velocity = 0f;
    }

    /// <summary>A press belongs to the list when it lands on the window or something in it, with nothing above.</summary>
    private bool StartsHere(Vector2 at) => _window!.Contains(at) && Inside(Runtime.Ui.TopmostAt(at));

    private bool Inside(UiElement? hit)
    {
        if (hit is null) return true;
        for (var o = hit.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, SceneObject)) return true;
        return false;
    }

    private void Place()
    {
        if (content is null) return;
        var p = content.Transform.LocalPosition;
        content.Transform.LocalPosition = new Vector3(p.X, _scroll, p.Z);
    }
}
