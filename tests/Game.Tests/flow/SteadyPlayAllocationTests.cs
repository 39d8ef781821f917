using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Diagnostics;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

/// <summary>
/// Steady play makes no garbage: once a level is in play and the ball has come to rest after a launch,
/// a few hundred frames, each laid out for drawing, allocate nothing on the game's thread apart from
/// what Aether allocates inside its own step (counted apart by the physics world). A byte count, not a timing.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    private const int Frames = 300;

    [Theory]
    [InlineData(4)]    // jump pads
    [InlineData(12)]   // hammers, sliders
    [InlineData(200)]  // a long generated column with movers on routes and spinning bars
    public void FramesOfSteadyPlayAllocateNothingOutsideAethersStep(int level)
    {
        using var f = InPlay(level);
        var draw = new DrawList();
        for (var i = 0; i < 120; i++) f.Runtime.RunFrame(1f / 60f, draw);

        Assert.Equal(0, AllocatedOutsideAether(f, draw, Frames, null));
    }

    [Fact]
    public void AimingFrameAfterFrameAllocatesNothingOutsideAethersStep()
    {
        using var f = InPlay(12);
        var draw = new DrawList();
        var from = new Vector2(270f, 500f);
        f.Host.PointerDown(from);
        // Into slow motion and the arrow's first showing, then the measured frames of a drag that keeps moving.
        for (var i = 0; i < 60; i++)
        {
            f.Host.PointerMove(from - new Vector2(i % 30, i));
            f.Runtime.RunFrame(1f / 60f, draw);
        }

        Assert.Equal(0, AllocatedOutsideAether(f, draw, Frames, i => f.Host.PointerMove(from - new Vector2((i % 40) - 20f, 60f + (i % 50)))));
    }

    [Fact]
    public void TheRecordAndTheBestChangingEveryFrameAllocateNothingOnceTheirDigitsWereDrawn()
    {
        using var f = InPlay(200);
        var draw = new DrawList();
        var record = f.Runtime.FindObjectOfType<Slingsong.Game.Scoring.Record>()!;
        var (before, after) = Corvid.Consent.LocalizationManager.Around("HUD_BEST");
        // What a climb does to the play display, a new record every step, on the display's own labels (moving the
        // ball by hand would measure the physics too). Each digit is drawn once for each quarter of a pixel its pen
        // can land on: every number up to 9999 drawn once draws them all for numbers of up to four digits.
        void Show(int n)
        {
            record.recordText!.SetNumber(n);
            record.BesrRecordText!.SetNumber(n, before, after);
        }
        for (var n = 0; n < 10_000; n++)
        {
            Show(n);
            f.Runtime.Draw(draw);
        }
        for (var i = 0; i < 60; i++) f.Runtime.RunFrame(1f / 60f, draw);

        var (fewest, run) = Measure(f, draw, Frames, i => Show(4000 + 7 * i));
        Assert.Equal(0, fewest);
        Assert.True(record.recordText!.TryGetNumber(out var shown) && shown == 4000 + 7 * (run - 1));
        Assert.Equal("BEST:" + shown, record.BesrRecordText!.text);
    }

    private static GameFixture InPlay(int level)
    {
        var f = new GameFixture();
        // The ad network on the frame clock with fixed dice: on the wall clock a load that happens to fail is tried
        // again some seconds later, in whichever frame that falls, and its answer is work that is not steady play.
        f.Runtime.Services.Set(Slingsong.Game.Tests.Ads.AdRig.Mediation);
        Slingsong.Engine.Ads.SimulatedAdNetwork.Install(f.Runtime, Slingsong.Game.Tests.Ads.AdRig.Quick);
        f.Store.SetInt(StoreKeys.Level, level);
        GameApp.Install(f.Runtime, f.Store);
        Saves.MenuState = Saves.MenuStates.level;
        f.Runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        f.Host.Frames(30);
        f.Host.Drag(new Vector2(270f, 500f), new Vector2(300f, 380f));
        f.Host.Frames(240);
        return f;
    }

    /// <summary>
    /// The fewest bytes that a window of <paramref name="frames"/> frames allocated outside Aether's step, of up to
    /// three windows one after another (it stops at the first that allocated none). Garbage that steady play makes
    /// lands in every window; a one-off arriving from elsewhere (an answer posted by another thread, work the
    /// runtime does once on a thread) lands in one only, at a moment that differs from run to run.
    /// </summary>
    /// <param name="input">Called before each frame with the number of frames run so far.</param>
    private static long AllocatedOutsideAether(GameFixture f, DrawList draw, int frames, Action<int>? input) =>
        Measure(f, draw, frames, input).Fewest;

    private static (long Fewest, int FramesRun) Measure(GameFixture f, DrawList draw, int frames, Action<int>? input)
    {
        // Measured on a thread of its own, as the window's main thread is: the test runner's thread may do its
        // own work between our frames, and that is not the game's.
        var run = 0;
        f.Runtime.Physics.CountsAetherAllocations = true;
        var fewest = Allocation.Fewest(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                input?.Invoke(run++);
                f.Runtime.RunFrame(1f / 60f, draw);
            }
        }, () => f.Runtime.Physics.BytesAllocatedInAether);
        return (fewest, run);
    }
}
