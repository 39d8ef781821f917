using System.Numerics;

namespace Slingsong.Engine.Ui;

/// <summary>
/// Routes the pointer to the UI at the start of the every-frame phase: a press
/// on a raycast target goes to the topmost one under it, and the release clicks
/// it if still inside. While a press belongs to the UI the game can ask
/// <see cref="IsPointerOverUi"/> and leave the pointer alone.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiElement> _targets = new();
    private UiButton? _pressed;
    private bool _pressOnUi;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>True while the current press started on a UI target, or the pointer is over one now.</summary>
    public bool IsPointerOverUi => _pressOnUi || TopmostAt(_runtime.Input.PointerPosition) is not null;

    /// <summary>True while the current press (if any) started on a UI target.</summary>
    public bool PressStartedOnUi => _pressOnUi;

    internal void Process()
    {
        var input = _runtime.Input;
        if (input.PointerDown)
        {
            var hit = TopmostAt(input.PointerPosition);
            _pressOnUi = hit is not null;
            _pressed = hit as UiButton;
            _pressed?.OnPress();
        }
        if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed.IsActiveAndEnabled)
                pressed.OnRelease(pressed.Contains(input.PointerPosition));
            else
                pressed?.OnRelease(false);
        }
        if (!input.PointerHeld && !input.PointerUp) _pressOnUi = false;
    }

    /// <summary>Lets go of the pressed button without a click: the press has turned into something
    /// else, such as dragging a list. The press still counts as one on the UI until it ends.</summary>
    public void CancelPress()
    {
        var pressed = _pressed;
        _pressed = null;
        pressed?.OnRelease(false);
    }

    /// <summary>Called after the frame's callbacks, so the flag of a finished press clears.</summary>
    internal void EndFrame()
    {
        if (_runtime.Input.PointerUp) _pressOnUi = false;
    }

    public UiElement? TopmostAt(Vector2 screen)
    {
        _targets.Clear();
        var all = _runtime.AllBehaviours;
        UiElement? best = null;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not UiElement e || !e.raycastTarget || !e.IsActiveAndEnabled) continue;
            if (!e.Contains(screen)) continue;
            if (best is null || e.sortingOrder > best.sortingOrder || (e.sortingOrder == best.sortingOrder && e.Serial > best.Serial))
                best = e;
        }
        return best;
    }
}
