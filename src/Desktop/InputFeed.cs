using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Slingsong.Engine.Input;
using EngineKey = Slingsong.Engine.Input.Key;

namespace Slingsong.Desktop;

/// <summary>
/// Reads MonoGame's mouse, touch and keyboard once per window update and feeds
/// the changes into the engine's input. The left mouse button and the first
/// finger are the same one pointer; the engine sees a press, moves and a release.
/// </summary>
internal sealed class InputFeed
{
    private static readonly (Keys Xna, EngineKey Engine)[] KeyMap =
    [
        (Keys.Escape, EngineKey.Escape),
        (Keys.Enter, EngineKey.Enter),
        (Keys.Space, EngineKey.Space),
        (Keys.Left, EngineKey.Left),
        (Keys.Right, EngineKey.Right),
        (Keys.Up, EngineKey.Up),
        (Keys.Down, EngineKey.Down),
        (Keys.F11, EngineKey.F11),
        (Keys.LeftAlt, EngineKey.LeftAlt),
        (Keys.RightAlt, EngineKey.RightAlt),
        (Keys.R, EngineKey.R),
        (Keys.P, EngineKey.P),
        (Keys.M, EngineKey.M),
    ];

    private readonly InputState _input;
    private readonly bool[] _keyHeld = new bool[KeyMap.Length];
    private bool _pointerHeld;
    private int _fingerId = -1;
    private float _fingerX, _fingerY;
    private System.Numerics.Vector2 _lastPosition = new(float.NaN, float.NaN);
    private int? _lastWheel;

    // MonoGame counts the wheel in these steps per notch, as Windows does.
    private const float WheelStepsPerNotch = 120f;

    public InputFeed(InputState input) => _input = input;

    /// <summary>Set for one update when F11 or Alt+Enter went down.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <param name="clientSize">Window client size; the mouse reports in these pixels.</param>
    /// <param name="backBufferSize">Back-buffer size; the letterbox is laid out in these pixels.</param>
    public void Read(Letterbox box, Point clientSize, Point backBufferSize, bool windowHasMouse)
    {
        ReadPointer(box, clientSize, backBufferSize, windowHasMouse);
        ReadKeys();
    }

    /// <summary>Lets go of everything: the window lost focus.</summary>
    public void ReleaseAll()
    {
        _input.ReleaseAll();
        _pointerHeld = false;
        _fingerId = -1;
        Array.Clear(_keyHeld);
        FullscreenToggled = false;
    }

    private void ReadPointer(Letterbox box, Point clientSize, Point backBufferSize, bool windowHasMouse)
    {
        // A finger wins over the mouse; SDL also turns touches into mouse
        // events, and one pointer must not be pressed twice.
        if (TryReadFinger(out var fingerDown, out var fingerX, out var fingerY))
        {
            Feed(fingerDown, box.ToScreen(fingerX, fingerY), startAllowed: true);
            return;
        }

        var mouse = Mouse.GetState();
        // The back buffer can be larger than the client area on high-density screens.
        var sx = clientSize.X > 0 ? (float)backBufferSize.X / clientSize.X : 1f;
        var sy = clientSize.Y > 0 ? (float)backBufferSize.Y / clientSize.Y : 1f;
        var position = box.ToScreen(mouse.X * sx, mouse.Y * sy);
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < clientSize.X && mouse.Y < clientSize.Y;
        Feed(mouse.LeftButton == ButtonState.Pressed, position, startAllowed: windowHasMouse && inside);
        FeedWheel(mouse.ScrollWheelValue, windowHasMouse && inside);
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

    private void ReadKeys()
    {
        var keyboard = Keyboard.GetState();
        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        FullscreenToggled = false;
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (xna, engine) = KeyMap[i];
            var down = keyboard.IsKeyDown(xna);
            if (down == _keyHeld[i]) continue;
            _keyHeld[i] = down;
            if (down)
            {
                if (engine == EngineKey.F11 || (engine == EngineKey.Enter && alt)) FullscreenToggled = true;
                // Alt+Enter belongs to the window, not to the game.
                if (engine == EngineKey.Enter && alt) continue;
                _input.KeyPressed(engine);
            }
            else
            {
                _input.KeyReleased(engine);
            }
        }
    }
}
