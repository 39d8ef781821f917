using System.Numerics;
using Slingsong.Engine.Input;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Hosting;

/// <summary>
/// The engine's frame loop on a manual clock: every frame is exactly
/// <see cref="FrameSeconds"/> of real time, and input comes from a script.
/// Tests, tools and the playtesting bot drive the game through this, as fast
/// as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private DrawList? _drawList;

    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame of the fake clock.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>When set, every frame is also laid out for drawing (costs time; off by default).</summary>
    public bool Draw { get; set; }

    public DrawList LastFrame => _drawList ??= new DrawList();

    public void Frame() => Runtime.RunFrame(FrameSeconds, Draw ? LastFrame : null);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time has passed.</summary>
    public void RunRealSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- scripted input, in screen pixels from the bottom-left, y up ----

    public void PointerDown(Vector2 screen) => Runtime.Input.PointerPressed(screen);

    public void PointerMove(Vector2 screen) => Runtime.Input.PointerMoved(screen);

    public void PointerUp(Vector2 screen) => Runtime.Input.PointerReleased(screen);

    /// <summary>Presses, runs frames and releases: a tap, or with <paramref name="heldFrames"/> a long press.</summary>
    public void Tap(Vector2 screen, int heldFrames = 1)
    {
        PointerDown(screen);
        Frames(Math.Max(1, heldFrames));
        PointerUp(screen);
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to
    /// <paramref name="to"/> and releases there: a slingshot drag as a finger makes it.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        PointerUp(to);
        Frame();
    }

    public void PressKey(Key key)
    {
        Runtime.Input.KeyPressed(key);
        Frame();
        Runtime.Input.KeyReleased(key);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
