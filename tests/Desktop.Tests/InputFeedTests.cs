/*
 * Plays made-up window events and MonoGame states into an InputFeed and checks what InputState
 * then reports. Each simulated frame has two steps in a fixed order: the feed reads the events and
 * the polled state, then BeginFrame turns them into what the game sees. The mouse tests do both
 * through the Frame helper and compare its short text, while the key test calls ReadKeys itself.
 * The cases turn on the two sources disagreeing: an event without a matching state, a state
 * without its event, or both at different positions.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Slingsong.Engine.Input;
using EngineKey = Slingsong.Engine.Input.Key;

namespace Slingsong.Desktop.Tests;

/// <summary>
/// What the engine sees of the window's mouse and keys, frame by frame: the moves,
/// presses and releases the window reported between two frames, then what MonoGame
/// says is held at the frame.
/// </summary>
public sealed class InputFeedTests
{
    // A window the size of the game's surface: client pixels (x, y down) map to screen pixels (x, 960 - y).
    private static readonly PointerSpace Space = new(Letterbox.Fit(540, 960, 540, 960), new Point(540, 960), new Point(540, 960));

    /// <summary>
    /// The feed writes into this object and the assertions read from it. xUnit makes a new instance
    /// of the class for each test case, so no press carries over from one to another.
    /// </summary>
    private readonly InputState _input = new();
    private readonly InputFeed _feed;

    public InputFeedTests() => _feed = new InputFeed(_input, watched: true);

    /// <summary>
    /// Only the left button varies; the wheel stays at 0 and the other buttons stay released.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool down) =>
        new(x, y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    private static WindowEvent Move(int x, int y) => new(WindowEventKind.PointerMove, x, y);
    private static WindowEvent Down(int x, int y) => new(WindowEventKind.PointerDown, x, y);
    private static WindowEvent Up(int x, int y) => new(WindowEventKind.PointerUp, x, y);

    // Key events as the table below writes them: (went down, SDL's key code, Alt held).
    private static (bool, int, bool) KeyDown(int code, bool alt = false) => (true, code, alt);
    private static (bool, int, bool) KeyUp(int code) => (false, code, false);

    /// <summary>One window update, then the engine's frame start; returns what the frame saw as "down held up".</summary>
    private string Frame(MouseState mouse, params WindowEvent[] events) => Frame(_feed, mouse, events);

    /// <summary>
    /// ReadMouse has to come before BeginFrame, or the input would not count for the frame being
    /// checked. A dash stands for false, so "- held -" is a drag in progress and "down held up" a
    /// whole click within one frame.
    /// </summary>
    private string Frame(InputFeed feed, MouseState mouse, params WindowEvent[] events)
    {
        feed.ReadMouse(events, mouse, Space, windowHasMouse: true);
        _input.BeginFrame();
        return $"{(_input.PointerDown ? "down" : "-")} {(_input.PointerHeld ? "held" : "-")} {(_input.PointerUp ? "up" : "-")}";
    }

    /// <summary>
    /// Turns client coordinates into the expected screen position by flipping y: client (100, 200)
    /// is screen (100, 760).
    /// </summary>
    private static System.Numerics.Vector2 Screen(float x, float y) => new(x, 960 - y);

    [Fact]
    public void A_click_that_begins_and_ends_between_two_frames_reaches_the_game_where_it_happened()
    {
        // By the time the frame asks, the button is up again and MonoGame puts the mouse elsewhere.
        Assert.Equal("down held up", Frame(Mouse(300, 500, down: false), Down(100, 200), Up(100, 200)));
        Assert.Equal(Screen(100, 200), _input.PointerPosition);
        // With no events and no button down, the pointer stays at the click although MonoGame now
        // reports (300, 500).
        Assert.Equal("- - -", Frame(Mouse(300, 500, down: false)));
        Assert.Equal(Screen(100, 200), _input.PointerPosition);
    }

    [Fact]
    public void A_drag_follows_the_window_s_moves_even_where_MonoGame_still_has_the_mouse_where_it_went_down()
    {
        Assert.Equal("down held -", Frame(Mouse(100, 200, down: true), Move(100, 200), Down(100, 200)));
        // Of several moves in one frame the last one counts, so the pointer ends at (120, 300).
        Assert.Equal("- held -", Frame(Mouse(100, 200, down: true), Move(110, 240), Move(120, 300)));
        Assert.Equal(Screen(120, 300), _input.PointerPosition);
        // A frame without moves keeps the pointer where the last one put it.
        Assert.Equal("- held -", Frame(Mouse(100, 200, down: true)));
        Assert.Equal(Screen(120, 300), _input.PointerPosition);
        // Three positions compete here, and the release event's (130, 400) wins over MonoGame's
        // (140, 420).
        Assert.Equal("- - up", Frame(Mouse(140, 420, down: false), Move(130, 400), Up(130, 400)));
        Assert.Equal(Screen(130, 400), _input.PointerPosition);
    }

    [Fact]
    public void A_release_that_no_event_reports_still_lets_go_where_the_pointer_was_last_seen()
    {
        Assert.Equal("down held -", Frame(Mouse(100, 200, down: true), Down(100, 200)));
        // A drag is followed outside the window too: x = -30 is kept as it is, not clamped to 0.
        Assert.Equal("- held -", Frame(Mouse(100, 200, down: true), Move(-30, 700)));
        // Only the polled state shows the release. Its own position (-80, 1100) is not used; the
        // pointer stays at the last reported move.
        Assert.Equal("- - up", Frame(Mouse(-80, 1100, down: false)));
        Assert.Equal(Screen(-30, 700), _input.PointerPosition);
        Assert.Equal("- - -", Frame(Mouse(100, 200, down: false)));
    }

    [Fact]
    public void A_button_seen_held_before_its_event_arrives_is_pressed_once()
    {
        Assert.Equal("down held -", Frame(Mouse(100, 200, down: true)));
        Assert.Equal(Screen(100, 200), _input.PointerPosition);
        // The press was already taken from the polled state, so the late event must not start a
        // second one.
        Assert.Equal("- held -", Frame(Mouse(100, 200, down: true), Down(100, 200)));
        Assert.Equal("- - up", Frame(Mouse(100, 200, down: false), Up(100, 200)));
        // A release event with nothing held does not report another "up".
        Assert.Equal("- - -", Frame(Mouse(100, 200, down: false), Up(100, 200)));
    }

    [Fact]
    public void Without_the_window_s_events_the_mouse_is_read_as_MonoGame_has_it()
    {
        // This feed shares _input with the fixture's own feed, which stays idle here. Unwatched,
        // it gets no events, so presses, moves and releases all come from comparing MonoGame's
        // state from frame to frame.
        var feed = new InputFeed(_input, watched: false);
        Assert.Equal("down held -", Frame(feed, Mouse(100, 200, down: true)));
        Assert.Equal("- held -", Frame(feed, Mouse(150, 250, down: true)));
        Assert.Equal(Screen(150, 250), _input.PointerPosition);
        Assert.Equal("- - up", Frame(feed, Mouse(160, 260, down: false)));
        Assert.Equal(Screen(160, 260), _input.PointerPosition);
    }

    [Fact]
    public void A_press_outside_the_client_area_or_while_the_window_has_no_mouse_starts_nothing()
    {
        // The window is 540 wide, so x = 600 lies outside it. Neither the event nor the held
        // button may start a press.
        Assert.Equal("- - -", Frame(Mouse(600, 200, down: true), Down(600, 200)));
        // A release whose press was ignored is ignored as well, so the game sees no "up" without a
        // "down".
        Assert.Equal("- - -", Frame(Mouse(600, 200, down: false), Up(600, 200)));

        // The position is inside the window this time, so only windowHasMouse can be what stops
        // the click. ReadMouse is called directly because Frame passes true for it.
        _feed.ReadMouse([Down(100, 200), Up(100, 200)], Mouse(100, 200, down: false), Space, windowHasMouse: false);
        _input.BeginFrame();
        Assert.False(_input.PointerDown || _input.PointerHeld || _input.PointerUp);
    }

    /// <summary>
    /// SDL uses the character itself as the code of a key that types one, as with 'a'. F11 types
    /// none, so its code is the scancode 0x44 with bit 30 set.
    /// </summary>
    private const int Escape = 27, Enter = 13, F11 = 0x40000044, LetterA = 'a';

    /// <summary>
    /// Each row holds a label, the events, the keys MonoGame says are held, the one key the game
    /// should see pressed (null for none) and whether fullscreen should toggle. F11 does both,
    /// while Alt+Enter toggles and is kept from the game.
    /// </summary>
    public static TheoryData<string, (bool Down, int Code, bool Alt)[], Keys[], EngineKey?, bool> KeyCases => new()
    {
        { "a tap between two frames", [KeyDown(Escape), KeyUp(Escape)], [], EngineKey.Escape, false },
        { "a key seen held before its event", [], [Keys.Escape], EngineKey.Escape, false },
        { "F11 tapped", [KeyDown(F11), KeyUp(F11)], [], EngineKey.F11, true },
        { "Alt+Enter is the window's, not the game's", [KeyDown(Enter, alt: true), KeyUp(Enter)], [], null, true },
        { "Enter alone is the game's", [KeyDown(Enter), KeyUp(Enter)], [], EngineKey.Enter, false },
        { "a key the game does not read", [KeyDown(LetterA), KeyUp(LetterA)], [Keys.A], null, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_reach_the_game_once_whichever_way_they_are_seen(
        string _, (bool Down, int Code, bool Alt)[] keys, Keys[] held, EngineKey? pressed, bool fullscreen)
    {
        var events = keys.Select(k => new WindowEvent(k.Down ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, KeyCode: k.Code, Alt: k.Alt));
        _feed.ReadKeys(events.ToArray(), new KeyboardState(held));
        _input.BeginFrame();

        // None and Count are markers at the ends of the enum, not keys to ask about, so both are
        // left out.
        var down = Enum.GetValues<EngineKey>().Where(k => k is > EngineKey.None and < EngineKey.Count && _input.GetKeyDown(k));
        // The whole list is compared, so an extra key fails the test as much as a missing one.
        Assert.Equal(pressed is { } key ? [key] : Array.Empty<EngineKey>(), down);
        Assert.Equal(fullscreen, _feed.FullscreenToggled);

        // The next frame, with the same keys held, presses nothing again.
        _feed.ReadKeys([], new KeyboardState(held));
        _input.BeginFrame();
        Assert.DoesNotContain(Enum.GetValues<EngineKey>(), k => k is > EngineKey.None and < EngineKey.Count && _input.GetKeyDown(k));
        // The toggle lasts for one frame; if it stayed set, the window would switch back and
        // forth.
        Assert.False(_feed.FullscreenToggled);
    }
}
