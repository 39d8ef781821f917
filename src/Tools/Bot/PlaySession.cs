using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;

namespace Slingsong.Tools.Bot;

/// <summary>
/// A fresh engine playing one level from its first frame, fed only by an
/// <see cref="InputScript"/>: the same start as a player who opens the game on
/// that level with nothing else stored. The session looks at the game (the
/// ball, the screens, the layout) but never changes it; everything it does
/// goes through the pointer. Frames are 1/60 s of the fixed clock.
///
/// The game keeps a few static instances (the store, the sound player, the
/// running engine), so only the newest session in a process may run frames.
/// </summary>
public sealed class PlaySession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>A ball this slow upwards or downwards, free to launch, counts as resting.</summary>
    public const float RestSpeed = 0.5f;

    /// <summary>Frames in a row of resting before the ball is taken as settled.</summary>
    public const int SettleFrames = 10;

    private readonly HeadlessHost _host;
    private SceneView? _view;
    private int _sceneLoads;

    public PlaySession(int level, int seed, InputScript? script = null)
    {
        Level = level;
        Seed = seed;
        Script = script ?? new InputScript();
        Runtime = CreateRuntime(level, seed, new Log(null, TextWriter.Null), audio: null);
        Runtime.Scenes.SceneLoaded += _ => _sceneLoads++;
        _host = new HeadlessHost(Runtime, FrameSeconds);
    }

    /// <summary>An engine with the game installed on a store that holds only the level,
    /// seeded, with the level scene loaded: the window's replays start the same way,
    /// in the <paramref name="language"/> given for the run if there is one.</summary>
    /// <param name="inPlay">The level opens in play, as after PLAY (the window benchmark), not on the home screen.</param>
    public static Runtime CreateRuntime(int level, int seed, Log log, IAudioOutput? audio, string? language = null, bool inPlay = false)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Level, level);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = log, Audio = audio });
        GameApp.Install(runtime, store);
        if (language is not null) Corvid.Consent.LocalizationManager.RunLanguage = language;
        if (inPlay) Saves.MenuState = Saves.MenuStates.level;
        runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        return runtime;
    }

    public int Level { get; }
    public int Seed { get; }
    public Runtime Runtime { get; }
    public InputScript Script { get; }

    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int Frame { get; private set; }

    /// <summary>Consecutive frames, up to now, in which the ball rested free to launch.</summary>
    public int RestingFrames { get; private set; }

    /// <summary>Scene loads after the first: restarts after a death and falls through the kill zone.</summary>
    public int Reloads => _sceneLoads;

    /// <summary>The highest the ball has been in this run (world units).</summary>
    public float MaxHeight { get; private set; } = float.NegativeInfinity;

    public float SimulatedSeconds => Frame * FrameSeconds;

    public bool Settled => RestingFrames >= SettleFrames;

    public void Step()
    {
        Script.Feed(Runtime.Input, Frame);
        _host.Frame();
        Frame++;
        var ball = Ball;
        if (ball is { Active: true } seen && seen.Position.Y > MaxHeight) MaxHeight = seen.Position.Y;
        var resting = ball is { Active: true, CanMove: true } && MathF.Abs(ball.Value.Velocity.Y) < RestSpeed;
        RestingFrames = resting ? RestingFrames + 1 : 0;
    }

    public void RunTo(int frame)
    {
        while (Frame < frame) Step();
    }

    // ------------------------------------------------------------ looking

    public BallView? Ball => View.Ball;

    public bool Won => View.End?.isGameEnded ?? false;

    public bool LoseScreenShown => IsShown(View.Manager?.lostMenu);

    public float? EndHeight => View.End?.endPosition?.Position.Y;

    /// <summary>The screen that waits for a button before play can go on, with that button's centre.</summary>
    public (string Screen, Vector2 Button)? BlockingScreen()
    {
        var m = View.Manager;
        if (m is null) return null;
        if (IsShown(m.RateUsMenuUI) && ButtonCentre(m.RateUsMenuUI!, "Later") is { } later) return ("rate us", later);
        if (IsShown(m.pauseMenu) && ButtonCentre(m.pauseMenu!, "Continue") is { } resume) return ("pause", resume);
        if (IsShown(m.lostMenu) && ButtonCentre(m.lostMenu!, "Restart") is { } restart) return ("lose", restart);
        if (IsShown(m.startMenu) && ButtonCentre(m.startMenu!, "StartButton") is { } play) return ("home", play);
        return null;
    }

    /// <summary>Solid boxes and trigger boxes of the level as they stand now, in world units.</summary>
    public void Layout(List<LayoutBox> into)
    {
        into.Clear();
        var colliders = new List<BoxCollider2D>();
        Runtime.FindObjectsOfType(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var o = c.SceneObject;
            if (o.Layer == LevelBall.BallLayer) continue;
            var (min, max) = WorldBounds(c);
            into.Add(new LayoutBox(o.Tag, o.Layer, c.isTrigger, min, max));
        }
    }

    public void Dispose() => _host.Dispose();

    private SceneView View
    {
        get
        {
            if (_view is null || _view.Stale) _view = SceneView.Find(Runtime);
            return _view;
        }
    }

    private static bool IsShown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    private static Vector2? ButtonCentre(SceneObject screen, string name)
    {
        var button = Find(screen, name)?.GetBehaviour<Engine.Ui.UiElement>();
        if (button is null || !button.IsActiveAndEnabled) return null;
        var (min, size) = button.Rect;
        return Vector2.Transform(min + size / 2f, button.VisualMatrix);
    }

    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Find(child, name) is { } hit) return hit;
        return null;
    }

    private static (Vector2 Min, Vector2 Max) WorldBounds(BoxCollider2D box)
    {
        var t = box.Transform;
        var half = box.size / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = box.offset + new Vector2(i % 2 == 0 ? -half.X : half.X, i < 2 ? -half.Y : half.Y);
            var w = t.TransformPoint(new Vector3(corner, 0f));
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
        return (min, max);
    }

    /// <summary>The scene's ball, controller and end platform, found again after each scene load.</summary>
    private sealed class SceneView
    {
        private SceneObject? _ball;
        private BallCollideMananger? _handler;
        private Rigidbody2D? _body;

        public LevelManager? Manager { get; private init; }
        public EndPlatform? End { get; private set; }

        public bool Stale => Manager is null || Manager.SceneObject.IsDestroyed || _ball is null || _ball.IsDestroyed || End is null;

        public BallView? Ball => _ball is null || _handler is null || _ball.IsDestroyed
            ? null
            : new BallView(new Vector2(_ball.Transform.Position.X, _ball.Transform.Position.Y), _body?.velocity ?? Vector2.Zero,
                _ball.ActiveInHierarchy, _handler.canMove, _handler.isPoisoned, _handler.isShielded);

        public static SceneView Find(Runtime runtime)
        {
            var manager = runtime.FindObjectOfType<LevelManager>(includeHidden: true);
            var handler = runtime.FindObjectOfType<BallCollideMananger>(includeHidden: true);
            return new SceneView
            {
                Manager = manager,
                _handler = handler,
                _ball = handler?.SceneObject,
                _body = handler?.SceneObject.GetBehaviour<Rigidbody2D>(),
                End = runtime.FindObjectOfType<EndPlatform>(includeHidden: true),
            };
        }
    }
}

/// <summary>The ball as the bot sees it: world position and velocity (units, units/s) and its flags.</summary>
public readonly record struct BallView(Vector2 Position, Vector2 Velocity, bool Active, bool CanMove, bool Poisoned, bool Shielded);

/// <summary>A collider's world bounds with its object's tag and physics layer.</summary>
public readonly record struct LayoutBox(string Tag, int Layer, bool Trigger, Vector2 Min, Vector2 Max)
{
    public Vector2 Centre => (Min + Max) / 2f;
}
