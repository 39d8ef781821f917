using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Slingsong.Engine;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Slingsong.Desktop;

/// <summary>
/// The game's window: a portrait surface letterboxed into a resizable window,
/// the mouse (or a finger) as the one pointer, Escape as the back key. The
/// engine keeps its own clock; the window only tells it how much real time
/// went by. While the window is unfocused or minimised nothing runs.
/// </summary>
internal sealed class DesktopWindow : Microsoft.Xna.Framework.Game
{
    private readonly Task<Runtime> _starting;
    private Runtime _runtime = null!;
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DrawList _drawList = new();
    private readonly FrameClock _clock;
    private InputFeed _input = null!;
    private WindowEvents? _windowEvents;
    private readonly ReplayDriver? _replay;
    private readonly WindowBench? _bench;
    private readonly WindowScript? _script;
    private readonly FramePacer _pacer = new();
    private readonly int? _lastFrame;
    private int _displayRate = -1;
    private bool _closing;
    private QuadBatch? _batch;
    private bool _paused;
    private bool _hasFrame;
    private int _framesRun;
    private bool _resizing;
    private Point _windowedSize;
    private Point _windowedPosition;
    private bool _fullscreen;

    public DesktopWindow(Runtime runtime, HostOptions options, ReplayDriver? replay = null, WindowScript? script = null, WindowBench? bench = null)
        : this(Task.FromResult(runtime), options, replay, script, bench)
    {
    }

    /// <param name="starting">The engine, being built on another thread while the window opens: the window
    /// takes it once its device is up, before its first frame.</param>
    public DesktopWindow(Task<Runtime> starting, HostOptions options, ReplayDriver? replay = null, WindowScript? script = null, WindowBench? bench = null)
    {
        _replay = replay;
        _bench = bench;
        _script = script;
        // A script ends after its last action, a screenshot after its frames, unless --frames says otherwise.
        _lastFrame = options.FrameCount ?? script?.EndFrame ?? (options.TakesScreenshot ? HostOptions.DefaultScreenshotFrames : null);
        _starting = starting;
        _options = options;
        var surface = new RuntimeOptions();
        _windowedSize = new Point(surface.ScreenWidth, surface.ScreenHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedSize.X,
            PreferredBackBufferHeight = _windowedSize.Y,
            SynchronizeWithVerticalRetrace = !options.Unattended && bench is null,
            // Borderless fullscreen at the desktop's resolution: quick to switch, no mode change.
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth-tested: without a depth buffer a software renderer takes its fast paths.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Slingsong";
        Window.AllowUserResizing = true;
        // A replay is recorded on the fixed clock: its frames must be the same length to play the same.
        _clock = new FrameClock { Fixed = options.Unattended || bench is not null || replay is not null };
    }

    private readonly TaskCompletionSource _firstPicture = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the window has shown its first picture.</summary>
    public Task FirstPicture => _firstPicture.Task;

    /// <summary>The engine, once <see cref="Initialize"/> has taken it.</summary>
    public Runtime Runtime => _runtime;

    /// <summary>Scripted, screenshot and bench runs: no waiting for focus, no pacing, no vertical sync.</summary>
    private bool Unattended => _options.Unattended || _bench is not null;

    /// <summary>What the process should exit with once <see cref="Microsoft.Xna.Framework.Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    private long _frameTicks, _drawTicks;

    protected override void Initialize()
    {
        base.Initialize();
        // The device is up; the engine has been built alongside it, and the first frame needs it now.
        _runtime = _starting.GetAwaiter().GetResult();
        _windowEvents = WindowEvents.TryOpen(_runtime.Log);
        _input = new InputFeed(_runtime.Input, _windowEvents);
        Window.ClientSizeChanged += OnClientSizeChanged;
        SizeTouchPanel();
        if (SdlScreenSaver.TryOpen(_runtime.Log) is { } screenSaver) _runtime.ScreenSleep.UsePlatform(screenSaver.KeepAwake);

        var pp = GraphicsDevice.PresentationParameters;
        _runtime.Log.Info($"window {pp.BackBufferWidth}×{pp.BackBufferHeight} on {GraphicsDevice.Adapter.Description}" +
            (_lastFrame is { } last ? $"; {last} frames of 1/60 s as fast as they draw" : ""));
    }

    protected override void LoadContent()
    {
        // Called before Initialize takes the engine: what the GPU can ready without it overlaps the engine's start.
        _batch = new QuadBatch(GraphicsDevice);
        _batch.Prepare();
    }

    protected override void UnloadContent()
    {
        _batch?.Dispose();
        _batch = null;
    }

    /// <summary>Asks MonoGame to close; it may still call Update once more, which then runs nothing.</summary>
    private void Close()
    {
        _closing = true;
        Exit();
    }

    protected override void Update(XnaGameTime gameTime)
    {
        if (_closing)
        {
            base.Update(gameTime);
            return;
        }
        if (_bench is not null && _bench.FrameStarted())
        {
            _bench.Report();
            Close();
            return;
        }
        // A scripted, screenshot or bench run never waits for focus: under a bare X server nothing gives it any.
        if (!IsActive && !Unattended)
        {
            if (!_paused)
            {
                _paused = true;
                _runtime.Log.Info("the window is in the background; the game stands still");
                _input.ReleaseAll();
                _clock.Pause();
                _pacer.Reset();
            }
            // Clicks and keys meant for other windows are not the game's.
            _input.Discard();
            base.Update(gameTime);
            return;
        }
        if (_paused) _runtime.Log.Info("the window is in front again");
        _paused = false;

        var pp = GraphicsDevice.PresentationParameters;
        var backBuffer = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        var client = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
        var box = Letterbox.Fit(backBuffer.X, backBuffer.Y, _runtime.Screen.Width, _runtime.Screen.Height);
        // Text is rasterised for the pixels it will cover, so a large window or fullscreen shows it sharp.
        _runtime.Screen.PixelScale = (float)box.Width / _runtime.Screen.Width;
        if (_replay is { Finished: false }) _replay.Feed(_runtime.Input);
        else if (_script is not null) _script.Feed(_runtime.Input, _framesRun);
        else _input.Read(box, client, backBuffer, IsActive);
        if (_input.FullscreenToggled && !Unattended) ToggleFullscreen();
        ApplyVSync();

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _runtime.RunFrame(_clock.NextFrame(), _drawList);
        var took = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        _frameTicks += took;
        _bench?.AddCost(took, 0);
        _hasFrame = true;
        _framesRun++;
        // Pictures are taken as each frame is laid out, not when the window happens to draw:
        // MonoGame may run two updates before its first draw.
        if (_script is not null)
            foreach (var shot in _script.ShotsAt(_framesRun - 1))
                if (!SaveScreenshot(shot)) ExitCode = 1;
        if (_framesRun >= _lastFrame)
        {
            // The cost of a frame in the window, for the benchmarks' notes: the game's frame, then drawing it.
            double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / _framesRun;
            _runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame cost over {_framesRun} frames: game {Ms(_frameTicks):0.000} ms, drawing {Ms(_drawTicks):0.000} ms"));
            if (_options.TakesScreenshot && !SaveScreenshot(_options.ScreenshotPath!)) ExitCode = 1;
            if (_options.ReferencePath is { } reference && !SaveReference(reference)) ExitCode = 1;
            Close();
        }
        if (_runtime.QuitRequested) Close();
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        if (_batch is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, Math.Max(1, _drawList.Width), Math.Max(1, _drawList.Height));
        // The bars need black; a picture that covers the whole back buffer by itself needs no clear beneath it.
        var covered = _hasFrame && _drawList.CoversSurface && box.X == 0 && box.Y == 0
                      && box.Width == pp.BackBufferWidth && box.Height == pp.BackBufferHeight;
        if (!covered) GraphicsDevice.Clear(XnaColor.Black);
        if (_hasFrame)
        {
            // Drawn straight at the window's pixel size, so edges stay sharp when the window is large.
            GraphicsDevice.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            _batch.Draw(_drawList, _runtime.Textures);
            var drew = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            _drawTicks += drew;
            if (_bench is not null)
            {
                _bench.AddCost(0, drew);
                _bench.LastDraw = (_batch.DrawCalls, _drawList.Count);
            }

        }
        base.Draw(gameTime);
        Pace();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _firstPicture.TrySetResult();
        _bench?.Presented();
    }

    /// <summary>Unattended runs draw as fast as they can; a replay plays at real speed; the game holds to its frame rate.</summary>
    private void Pace()
    {
        if (Unattended) return;
        if (_replay is { Finished: false })
        {
            _pacer.Wait(60);
            return;
        }
        if (_displayRate < 0) _displayRate = FramePacer.DisplayRate();
        _pacer.Wait(_runtime.Pacing.EffectiveRate(_displayRate));
    }

    private void ApplyVSync()
    {
        var wanted = !Unattended && _runtime.Pacing.VSyncCount > 0;
        if (_graphics.SynchronizeWithVerticalRetrace == wanted) return;
        _graphics.SynchronizeWithVerticalRetrace = wanted;
        Resize(() => _graphics.ApplyChanges());
    }

    /// <summary>Draws the last frame again at the logical size and writes it as a PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            int w = _drawList.Width, h = _drawList.Height;
            using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XnaColor.Transparent);
            _batch!.Draw(_drawList, _runtime.Textures);
            GraphicsDevice.SetRenderTarget(null);
            var pixels = new byte[w * h * 4];
            target.GetData(pixels);
            SkiaRasterizer.WritePng(pixels, w, h, path);
            _runtime.Log.Info($"screenshot of frame {_framesRun - 1} saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            _runtime.Log.Error($"could not save the screenshot to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The last frame drawn by the CPU rasteriser from the textures' own pixels, not from the atlas pages.</summary>
    private bool SaveReference(string path)
    {
        try
        {
            SkiaRasterizer.SavePng(_drawList, _runtime.Textures, path);
            _runtime.Log.Info($"the CPU's picture of frame {_framesRun - 1} saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            _runtime.Log.Error($"could not save the CPU's picture to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Fullscreen on and off. The platform's borderless fullscreen is asked for first; where it is not had (no
    /// window manager to grant it, and the window keeps its size with a larger back buffer: a clipped sliver),
    /// the window becomes a borderless one the size of the display at its corner instead. The log says which.
    /// </summary>
    private void ToggleFullscreen()
    {
        string outcome;
        if (_fullscreen)
        {
            _graphics.IsFullScreen = false;
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            Resize(() => _graphics.ApplyChanges());
            Window.Position = _windowedPosition;
            _fullscreen = false;
            outcome = "windowed";
        }
        else
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            _windowedPosition = Window.Position;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            // Without a window manager the platform's request goes unanswered though SDL reports it done.
            var granted = X11WindowManager.IsRunning() != false;
            outcome = "fullscreen";
            if (granted)
            {
                _graphics.IsFullScreen = true;
                Resize(() => _graphics.ApplyChanges());
            }
            if (!granted || !FillsDisplay(mode.Width, mode.Height))
            {
                _graphics.IsFullScreen = false;
                Window.IsBorderless = true;
                Resize(() => _graphics.ApplyChanges());
                Window.Position = Point.Zero;
                outcome = FillsDisplay(mode.Width, mode.Height)
                    ? $"fullscreen as a borderless window over the {mode.Width}×{mode.Height} display ({(granted ? "the platform's fullscreen did not fill it" : "no window manager grants the platform's")})"
                    : $"fullscreen could not be had: the window is {Window.ClientBounds.Width}×{Window.ClientBounds.Height} on a {mode.Width}×{mode.Height} display";
            }
            _fullscreen = true;
        }
        // The switch takes a tenth of a second or so; the game should not feel it.
        _clock.Pause();
        var pp = GraphicsDevice.PresentationParameters;
        _runtime.Log.Info($"{outcome}; drawing at {pp.BackBufferWidth}×{pp.BackBufferHeight}, window {Window.ClientBounds.Width}×{Window.ClientBounds.Height}");
    }

    /// <summary>Whether the window, as the platform reports it now, covers the whole display.</summary>
    private bool FillsDisplay(int width, int height)
    {
        var b = Window.ClientBounds;
        return b.Width == width && b.Height == height && b.X == 0 && b.Y == 0;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _fullscreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height)
        {
            SizeTouchPanel();
            return;
        }
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        Resize(() => _graphics.ApplyChanges());
    }

    /// <summary>Applies a size change without hearing its own resize event.</summary>
    private void Resize(Action apply)
    {
        _resizing = true;
        try
        {
            apply();
        }
        finally
        {
            _resizing = false;
        }
        SizeTouchPanel();
    }

    /// <summary>Touches then arrive in back-buffer pixels, the letterbox's own.</summary>
    private void SizeTouchPanel()
    {
        var pp = GraphicsDevice.PresentationParameters;
        TouchPanel.DisplayWidth = pp.BackBufferWidth;
        TouchPanel.DisplayHeight = pp.BackBufferHeight;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Window.ClientSizeChanged -= OnClientSizeChanged;
            _windowEvents?.Dispose();
            _windowEvents = null;
        }
        base.Dispose(disposing);
    }
}
