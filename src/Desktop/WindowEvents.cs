using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slingsong.Engine.Diagnostics;
using unsafe EventFilter = delegate* unmanaged[Cdecl]<nint, nint, int>;
using unsafe WatchCall = delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>;

namespace Slingsong.Desktop;

internal enum WindowEventKind : byte { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp }

/// <summary>
/// One move, press or release the window reported, in the order it came. X and Y are
/// the window's client pixels (pointer events); KeyCode is SDL's key code and Alt whether
/// an Alt key was held with it (key events).
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int X = 0, int Y = 0, int KeyCode = 0, bool Alt = false);

/// <summary>
/// The mouse's moves, the left button's and the keys' presses and releases as SDL
/// hands them to the window, kept until the next frame reads them. MonoGame reports
/// only what is held at the moment it is asked, once a frame, so a click or a key tap
/// that begins and ends between two frames (an instant click from a remote desktop
/// or a clicker, a quick tap during a slow frame) never reached the game, and the
/// mouse's place it reports can stand still through a drag that SDL saw move.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    // SDL2's event types and the fields read here (SDL_events.h).
    private const uint KeyDownType = 0x300, KeyUpType = 0x301, MouseMotionType = 0x400, MouseButtonDownType = 0x401, MouseButtonUpType = 0x402;
    private const int KeyRepeatOffset = 13, KeySymOffset = 20, KeyModOffset = 24;
    private const int MouseWhichOffset = 12, MouseButtonOffset = 16, MouseXOffset = 20, MouseYOffset = 24;
    private const uint TouchMouseId = uint.MaxValue; // SDL_TOUCH_MOUSEID: a finger that SDL also reports as the mouse
    private const byte LeftButton = 1;
    private const ushort AltMods = 0x0100 | 0x0200; // KMOD_LALT | KMOD_RALT

    /// <summary>More than a frame ever holds; past it the newest are dropped and the held state still catches up.</summary>
    internal const int Capacity = 64;

    private readonly WindowEvent[] _queue = new WindowEvent[Capacity];
    private readonly Lock _gate = new();
    private int _count;
    private GCHandle _self;
    private readonly EventFilter _watch = &OnEvent;
    private readonly WatchCall _delWatch;

    private WindowEvents(WatchCall delWatch) => _delWatch = delWatch;

    /// <summary>
    /// Starts listening to SDL's events, or returns null (with one log line) where SDL's
    /// event watch cannot be reached; the window then reads only what MonoGame says each frame.
    /// Main thread, once the window is open.
    /// </summary>
    public static WindowEvents? TryOpen(Log log)
    {
        Span<nint> calls = stackalloc nint[2];
        if (SdlLibrary.TryGetCalls(["SDL_AddEventWatch", "SDL_DelEventWatch"], calls))
        {
            var events = new WindowEvents((WatchCall)(void*)calls[1]);
            events._self = GCHandle.Alloc(events);
            ((WatchCall)(void*)calls[0])(events._watch, GCHandle.ToIntPtr(events._self));
            return events;
        }
        log.Info("the window's events cannot be watched here; a click or key shorter than a frame may be missed");
        return null;
    }

    /// <summary>Moves what came since the last call into <paramref name="into"/>, oldest first; returns how many.</summary>
    public int Take(Span<WindowEvent> into)
    {
        lock (_gate)
        {
            var n = Math.Min(_count, into.Length);
            _queue.AsSpan(0, n).CopyTo(into);
            _queue.AsSpan(n, _count - n).CopyTo(_queue);
            _count -= n;
            return n;
        }
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _delWatch(_watch, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    private void Add(in WindowEvent e)
    {
        lock (_gate)
        {
            // Only where the pointer went last matters between two presses: a move after a move takes its place.
            if (e.Kind == WindowEventKind.PointerMove && _count > 0 && _queue[_count - 1].Kind == WindowEventKind.PointerMove)
                _queue[_count - 1] = e;
            else if (_count < Capacity)
                _queue[_count++] = e;
        }
    }

    // SDL calls this for every event it queues, on the thread that pumps them (the window's).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr user, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(user).Target is WindowEvents events && Read(sdlEvent) is { } e) events.Add(e);
        }
        catch
        {
            // Nothing may unwind into SDL; the held state read each frame still catches up.
        }
        return 1;
    }

    private static WindowEvent? Read(IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e);
        switch (type)
        {
            case MouseMotionType:
                if ((uint)Marshal.ReadInt32(e, MouseWhichOffset) == TouchMouseId) return null;
                return new WindowEvent(WindowEventKind.PointerMove, Marshal.ReadInt32(e, MouseXOffset), Marshal.ReadInt32(e, MouseYOffset));
            case MouseButtonDownType or MouseButtonUpType:
                if ((uint)Marshal.ReadInt32(e, MouseWhichOffset) == TouchMouseId) return null;
                if (Marshal.ReadByte(e, MouseButtonOffset) != LeftButton) return null;
                return new WindowEvent(type == MouseButtonDownType ? WindowEventKind.PointerDown : WindowEventKind.PointerUp,
                    Marshal.ReadInt32(e, MouseXOffset), Marshal.ReadInt32(e, MouseYOffset));
            case KeyDownType or KeyUpType:
                if (type == KeyDownType && Marshal.ReadByte(e, KeyRepeatOffset) != 0) return null;
                return new WindowEvent(type == KeyDownType ? WindowEventKind.KeyDown : WindowEventKind.KeyUp,
                    KeyCode: Marshal.ReadInt32(e, KeySymOffset),
                    Alt: ((ushort)Marshal.ReadInt16(e, KeyModOffset) & AltMods) != 0);
            default:
                return null;
        }
    }
}
