using System.Numerics;

namespace Slingsong.Engine.Input;

/// <summary>
/// The primary pointer and the keyboard as the game sees them in one frame.
/// Hosts feed raw events between frames; <see cref="BeginFrame"/> turns them
/// into the per-frame "went down / is held / went up" flags. A press and a
/// release inside one frame report both, so a quick tap is never lost.
/// Pointer positions are in screen pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyUp = new bool[(int)Key.Count];
    private readonly bool[] _pendingKeyDown = new bool[(int)Key.Count];
    private readonly bool[] _pendingKeyUp = new bool[(int)Key.Count];
    private readonly bool[] _pendingKeyHeld = new bool[(int)Key.Count];

    private float _pendingWheel;
    private bool _pendingPress;
    private bool _pendingRelease;
    private bool _pendingHeld;
    private Vector2 _pendingPosition;

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse-wheel turn in this frame, in notches: positive when turned away from the player
    /// (a list scrolls back up), fractions from smooth wheels and touchpads.</summary>
    public float ScrollWheel { get; private set; }

    private readonly List<object> _keyHolders = [];
    private readonly List<object> _keysReleased = [];

    public bool GetKeyDown(Key key) => _keyHolders.Count == 0 && _keyDown[(int)key];
    public bool GetKey(Key key) => _keyHolders.Count == 0 && _keyHeld[(int)key];
    public bool GetKeyUp(Key key) => _keyHolders.Count == 0 && _keyUp[(int)key];

    /// <summary>
    /// Something in front of the game takes the keys, as a full-screen ad takes a
    /// phone's back key: until it gives them back, the game's reads see no key at
    /// all, and only the last holder reads them, with <see cref="GetKeyDownFor"/>.
    /// </summary>
    public void HoldKeys(object holder)
    {
        _keysReleased.Remove(holder);
        _keyHolders.Remove(holder);
        _keyHolders.Add(holder);
    }

    /// <summary>Gives the keys back from the next frame on: a key that closed the holder this frame
    /// must not reach the game behind it later in the same frame.</summary>
    public void ReleaseKeys(object holder)
    {
        if (_keyHolders.Contains(holder) && !_keysReleased.Contains(holder)) _keysReleased.Add(holder);
    }

    /// <summary>A key that went down this frame, for the holder in front; false for anyone else.</summary>
    public bool GetKeyDownFor(object holder, Key key) =>
        _keyHolders.Count > 0 && ReferenceEquals(_keyHolders[^1], holder) && _keyDown[(int)key];

    // --- fed by hosts, between frames ---

    public void PointerMoved(Vector2 screenPosition) => _pendingPosition = screenPosition;

    public void PointerPressed(Vector2 screenPosition)
    {
        _pendingPosition = screenPosition;
        if (!_pendingHeld)
        {
            _pendingPress = true;
            _pendingHeld = true;
        }
    }

    public void PointerReleased(Vector2 screenPosition)
    {
        _pendingPosition = screenPosition;
        if (_pendingHeld)
        {
            _pendingRelease = true;
            _pendingHeld = false;
        }
    }

    /// <summary>The wheel turned by <paramref name="notches"/> (see <see cref="ScrollWheel"/>); turns between frames add up.</summary>
    public void WheelScrolled(float notches)
    {
        if (float.IsFinite(notches)) _pendingWheel += notches;
    }

    public void KeyPressed(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return;
        if (!_pendingKeyHeld[(int)key]) _pendingKeyDown[(int)key] = true;
        _pendingKeyHeld[(int)key] = true;
    }

    public void KeyReleased(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return;
        if (_pendingKeyHeld[(int)key]) _pendingKeyUp[(int)key] = true;
        _pendingKeyHeld[(int)key] = false;
    }

    /// <summary>Drops every held button, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        PointerReleased(_pendingPosition);
        for (var k = 1; k < (int)Key.Count; k++) KeyReleased((Key)k);
    }

    /// <summary>Called once at the start of a frame by the engine.</summary>
    internal void BeginFrame()
    {
        if (_keysReleased.Count > 0)
        {
            foreach (var holder in _keysReleased) _keyHolders.Remove(holder);
            _keysReleased.Clear();
        }
        PointerDown = _pendingPress;
        PointerUp = _pendingRelease;
        // A tap that went down and up within one frame still reads as held
        // in that frame, so "down then held" logic sees it.
        PointerHeld = _pendingHeld || _pendingPress;
        PointerPosition = _pendingPosition;
        ScrollWheel = _pendingWheel;
        _pendingWheel = 0f;
        _pendingPress = false;
        _pendingRelease = false;

        for (var k = 0; k < _keyHeld.Length; k++)
        {
            _keyDown[k] = _pendingKeyDown[k];
            _keyUp[k] = _pendingKeyUp[k];
            _keyHeld[k] = _pendingKeyHeld[k] || _pendingKeyDown[k];
            _pendingKeyDown[k] = false;
            _pendingKeyUp[k] = false;
        }
    }
}
