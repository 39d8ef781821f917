using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Slingsong.Engine.Input;
using EngineKey = Slingsong.Engine.Input.Key;

namespace Slingsong.Desktop;

/// <summary>
/// Feeds the window's mouse, touch and keyboard into the engine's input once per
/// window update. The left mouse button and the first finger are the same one
/// pointer; the engine sees a press, moves and a release. The mouse's moves, presses
/// and releases and the keys come from the window's events in the order they
/// happened, so a click or a key tap that begins and ends between two frames still
/// reaches the game, and a drag follows every move; what MonoGame says is held then
/// mends what the events missed. Where the events cannot be watched, what MonoGame
/// says at each frame is all there is.
/// </summary>
internal sealed class InputFeed
{
    // The keys the game reads: MonoGame's name, the engine's, and SDL's key code (SDL_keycode.h) for its events.
    private static readonly (Keys Xna, EngineKey Engine, int SdlKey)[] KeyMap =
    [
        (Keys.Escape, EngineKey.Escape, 27),
        (Keys.Enter, EngineKey.Enter, 13),
        (Keys.Space, EngineKey.Space, 32),
        (Keys.Left, EngineKey.Left, 0x40000050),
        (Keys.Right, EngineKey.Right, 0x4000004F),
        (Keys.Up, EngineKey.Up, 0x40000052),
        (Keys.Down, EngineKey.Down, 0x40000051),
        (Keys.F11, EngineKey.F11, 0x40000044),
        (Keys.LeftAlt, EngineKey.LeftAlt, 0x400000E2),
        (Keys.RightAlt, EngineKey.RightAlt, 0x400000E6),
        (Keys.R, EngineKey.R, 'r'),
        (Keys.P, EngineKey.P, 'p'),
        (Keys.M, EngineKey.M, 'm'),
    ];

    private readonly InputState _input;
    private readonly WindowEvents? _events;
    private readonly bool _watched;
    private readonly WindowEvent[] _taken = new WindowEvent[WindowEvents.Capacity];
    private readonly bool[] _keyHeld = new bool[KeyMap.Length];
    private bool _pointerHeld;
    // Where the window's events last put the pointer, in client pixels.
    private (int X, int Y)? _pointerAt;
    private int _fingerId = -1;
    private float _fingerX, _fingerY;
    private System.Numerics.Vector2 _lastPosition = new(float.NaN, float.NaN);
    private int? _lastWheel;

    // MonoGame counts the wheel in these steps per notch, as Windows does.
    private const float WheelStepsPerNotch = 120f;

    /// <param name="events">The window's moves, presses and releases; null reads only what MonoGame says each frame.</param>
    public InputFeed(InputState input, WindowEvents? events = null) : this(input, events is not null) => _events = events;

    /// <param name="watched">Whether <see cref="ReadMouse"/> is given the window's events.</param>
    internal InputFeed(InputState input, bool watched)
    {
        _input = input;
        _watched = watched;
    }

    /// <summary>Set for one update when F11 or Alt+Enter went down.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <param name="clientSize">Window client size; the mouse reports in these pixels.</param>
    /// <param name="backBufferSize">Back-buffer size; the letterbox is laid out in these pixels.</param>
    public void Read(Letterbox box, Point clientSize, Point backBufferSize, bool windowHasMouse)
    {
        var events = _taken.AsSpan(0, _events?.Take(_taken) ?? 0);
        var space = new PointerSpace(box, clientSize, backBufferSize);
        // A finger wins over the mouse; SDL also turns touches into mouse
        // events, and one pointer must not be pressed twice.
        if (TryReadFinger(out var fingerDown, out var fingerX, out var fingerY))
            Feed(fingerDown, box.ToScreen(fingerX, fingerY), startAllowed: true);
        else
            ReadMouse(events, Mouse.GetState(), space, windowHasMouse);
        ReadKeys(events, Keyboard.GetState());
    }

    /// <summary>
    /// The mouse. Where the window's events are watched, the pointer goes where they say, each
    /// press and release landing where it happened; what MonoGame says is held then only mends a
    /// change the events missed (a release outside the window that no event reported). Otherwise
    /// the pointer is what MonoGame says it is at the frame.
    /// </summary>
    internal void ReadMouse(ReadOnlySpan<WindowEvent> events, MouseState mouse, PointerSpace space, bool windowHasMouse)
    {
        var pressed = mouse.LeftButton == ButtonState.Pressed;
        if (!_watched)
        {
            Feed(pressed, space.ToScreen(mouse.X, mouse.Y), startAllowed: windowHasMouse && space.Contains(mouse.X, mouse.Y));
            FeedWheel(mouse.ScrollWheelValue, windowHasMouse && space.Contains(mouse.X, mouse.Y));
            return;
        }
        _pointerAt ??= (mouse.X, mouse.Y);
        foreach (var e in events)
        {
            if (e.Kind is not (WindowEventKind.PointerMove or WindowEventKind.PointerDown or WindowEventKind.PointerUp)) continue;
            _pointerAt = (e.X, e.Y);
            var down = e.Kind == WindowEventKind.PointerMove ? _pointerHeld : e.Kind == WindowEventKind.PointerDown;
            Feed(down, space.ToScreen(e.X, e.Y), windowHasMouse && space.Contains(e.X, e.Y));
        }
        var (x, y) = _pointerAt.Value;
        if (pressed != _pointerHeld) Feed(pressed, space.ToScreen(x, y), windowHasMouse && space.Contains(x, y));
        FeedWheel(mouse.ScrollWheelValue, windowHasMouse && space.Contains(x, y));
    }

    /// <summary>Forgets the moves, presses and releases the window reported since the last read.</summary>
    public void Discard() => _events?.Take(_taken);

    /// <summary>Lets go of everything: the window lost focus.</summary>
    public void ReleaseAll()
    {
        _input.ReleaseAll();
        _pointerHeld = false;
        _pointerAt = null; // its moves in the background were not read: start again from where MonoGame has it
        _fingerId = -1;
        Array.Clear(_keyHeld);
        FullscreenToggled = false;
    }

    /// <summary>The wheel's count only ever adds up; the engine gets the turn since the last read,
    /// and only while the mouse is over the window (a turn elsewhere is not meant for the game).</summary>
    private void FeedWheel(int wheel, bool overWindow)
    {
        var last = _lastWheel;
        _lastWheel = wheel;
        if (last is not { } previous || wheel == previous || !overWindow) return;
        _input.WheelScrolled((wheel - previous) / WheelStepsPerNotch);
    }

    private void Feed(bool down, System.Numerics.Vector2 position, bool startAllowed)
    {
        if (down && !_pointerHeld)
        {
            if (!startAllowed) return;
            _pointerHeld = true;
            _input.PointerPressed(position);
        }
        else if (!down && _pointerHeld)
        {
            _pointerHeld = false;
            _input.PointerReleased(position);
        }
        else if (position != _lastPosition)
        {
            _input.PointerMoved(position);
        }
        _lastPosition = position;
    }

    private bool TryReadFinger(out bool down, out float x, out float y)
    {
        down = false;
        x = y = 0f;
        if (!TouchPanel.GetCapabilities().IsConnected) return false;
        var touches = TouchPanel.GetState();

        // Follow the finger that went down first until it lifts.
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (_fingerId < 0 && t.State is TouchLocationState.Pressed or TouchLocationState.Moved) _fingerId = t.Id;
            if (t.Id != _fingerId) continue;
            x = _fingerX = t.Position.X;
            y = _fingerY = t.Position.Y;
            down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            if (!down) _fingerId = -1;
            return true;
        }
        if (_fingerId < 0) return false;
        // The followed finger is gone without a release report: lift it where it was last seen.
        _fingerId = -1;
        x = _fingerX;
        y = _fingerY;
        return true;
    }

    /// <summary>The keys: each press and release the window reported, then what is held now.</summary>
    internal void ReadKeys(ReadOnlySpan<WindowEvent> events, KeyboardState keyboard)
    {
        FullscreenToggled = false;
        foreach (var e in events)
        {
            if (e.Kind is not (WindowEventKind.KeyDown or WindowEventKind.KeyUp)) continue;
            for (var i = 0; i < KeyMap.Length; i++)
            {
                if (KeyMap[i].SdlKey != e.KeyCode) continue;
                FeedKey(i, e.Kind == WindowEventKind.KeyDown, e.Alt);
                break;
            }
        }
        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        for (var i = 0; i < KeyMap.Length; i++) FeedKey(i, keyboard.IsKeyDown(KeyMap[i].Xna), alt);
    }

    private void FeedKey(int index, bool down, bool alt)
    {
        if (down == _keyHeld[index]) return;
        _keyHeld[index] = down;
        var key = KeyMap[index].Engine;
        if (!down)
        {
            _input.KeyReleased(key);
            return;
        }
        if (key == EngineKey.F11 || (key == EngineKey.Enter && alt)) FullscreenToggled = true;
        // Alt+Enter belongs to the window, not to the game.
        if (key == EngineKey.Enter && alt) return;
        _input.KeyPressed(key);
    }
}

/// <summary>The window's client pixels, where the mouse reports, and the engine's screen pixels.</summary>
internal readonly record struct PointerSpace(Letterbox Box, Point ClientSize, Point BackBufferSize)
{
    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < ClientSize.X && y < ClientSize.Y;

    public System.Numerics.Vector2 ToScreen(int x, int y)
    {
        // The back buffer can be larger than the client area on high-density screens.
        var sx = ClientSize.X > 0 ? (float)BackBufferSize.X / ClientSize.X : 1f;
        var sy = ClientSize.Y > 0 ? (float)BackBufferSize.Y / ClientSize.Y : 1f;
        return Box.ToScreen(x * sx, y * sy);
    }
}
