/*
 * Runs the real game without a window to check the playtest bot, its replays and the scripted
 * input they rest on. PlaytestBot plays whole levels and is judged by its result, while the other
 * tests drive a PlaySession themselves: StartPlay gets past the home screen, gestures are added to
 * the script at the current frame, and RunUntil steps until something happens. Levels and seeds
 * are fixed, because the checks rely on a run repeating exactly.
 */
using System.Numerics;
using Slingsong.Engine.Hosting;
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

public sealed class PlaytestBotTests
{
    [Fact]
    public void The_bot_wins_level_two_and_its_replay_wins_at_the_same_frame()
    {
        var result = new PlaytestBot(new BotOptions { Seed = 3 }).Play(2);

        Assert.Equal(RunOutcome.Won, result.Outcome);
        Assert.InRange(result.Launches, 1, result.Budget);
        Assert.Equal(result.Launches, result.Gestures.Count(g => g.Kind == GestureKind.Drag));
        // The small tolerance covers float rounding: a ball that wins right at the end marker may
        // be recorded a hair below it.
        Assert.True(result.BestHeight >= result.EndHeight - 0.01f, $"won at {result.BestHeight} below the end marker at {result.EndHeight}");

        // Through the file, as a designer would get it.
        var replay = ReplayFile.Parse(ReplayFile.ToJson(Replay.From(result)));
        var (won, frame) = PlaytestCommand.Play(replay);
        Assert.True(won);
        // Winning is not enough. The same frame count shows that the replay followed the bot's run
        // and did not merely win in another way.
        Assert.Equal(result.Frames, frame);
    }

    [Fact]
    public void The_same_level_and_seed_give_the_same_run()
    {
        // Four launches are too few to win level 5, so both runs end by spending the budget, and
        // the reason can be checked as well.
        var options = new BotOptions { Budget = 4, Seed = 9 };
        var first = new PlaytestBot(options).Play(5);
        var second = new PlaytestBot(options).Play(5);

        Assert.Equal(first.Gestures, second.Gestures);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Tries, second.Tries);
        Assert.Equal(RunOutcome.NotWon, first.Outcome);
        Assert.Contains("budget of 4 launches spent", first.Reason);
    }

    [Fact]
    public void A_turn_with_every_launch_ruled_out_ends_the_level_as_not_won_with_the_reason()
    {
        // No try allowed per launch: the first turn has nothing left to try, as when every
        // candidate from a spot ends on a thorn or was taken back from there already.
        var result = new PlaytestBot(new BotOptions { Candidates = 0 }).Play(2);

        Assert.Equal(RunOutcome.NotWon, result.Outcome);
        Assert.Equal(0, result.Launches);
        // The pattern wants at least one planned launch, so it tells a turn where nothing was
        // tried from one where the planner found nothing.
        Assert.Matches(@"^no launch left to try from \(-?\d+\.\d, \d+\.\d\): [1-9]\d* planned, none tried; ", result.Reason);
        Assert.StartsWith("level 2: not won in 0 launches", result.SummaryLine());
        Assert.Contains(result.Reason!, result.SummaryLine());
    }

    [Fact]
    public void A_scripted_drag_into_a_thorn_shows_the_lose_screen_and_restart_starts_the_level_again()
    {
        var (level, gesture) = ThrowIntoAThorn();
        using var session = new PlaySession(level, 1);
        StartPlay(session);
        // The gesture was made for frame 0, which this session has already passed, so it is moved
        // to the current frame.
        session.Script.Add(gesture with { Frame = session.Frame });
        Assert.True(RunUntil(session, () => session.LoseScreenShown, 240), "the ball never met the thorn");

        Assert.False(session.Ball!.Value.Active);
        // The restart button comes five seconds after the screen; until then nothing can be tapped.
        Assert.Null(session.BlockingScreen());
        // At 60 frames a second this is the five seconds plus 5 frames of slack.
        Assert.True(RunUntil(session, () => session.BlockingScreen() is not null, 5 * 60 + 5));
        var screen = session.BlockingScreen();
        Assert.Equal("lose", screen?.Screen);

        session.Script.Add(Gesture.Tap(session.Frame, screen!.Value.Button));
        // Three frames cover the press, the release on the next frame and one more for the restart
        // to take effect.
        session.RunTo(session.Frame + 3);
        Assert.Equal(1, session.Reloads);
        Assert.False(session.LoseScreenShown);
        Assert.True(RunUntil(session, () => session.Settled, 120));
        Assert.InRange(session.Ball!.Value.Position.Y, 0f, 4f);
    }

    [Fact]
    public void A_scripted_drag_launches_as_the_headless_host_drags()
    {
        var from = new Vector2(270f, 620f);
        var to = new Vector2(230f, 500f);

        using var scripted = new PlaySession(3, 5);
        StartPlay(scripted);
        var start = scripted.Frame;
        scripted.Script.Add(Gesture.Drag(start, from, to));
        scripted.RunTo(start + 60);

        using var runtime = PlaySession.CreateRuntime(3, 5, new Engine.Diagnostics.Log(null, TextWriter.Null), null);
        var host = new HeadlessHost(runtime, PlaySession.FrameSeconds);
        host.Frames(20);
        host.Tap(new Vector2(270f, 440f));
        // 20 frames and a tap of two bring the host to frame 22, so this wait takes it to the
        // frame where the scripted drag starts.
        host.Frames(start - 22);
        host.Drag(from, to, Gesture.DefaultSteps);
        // The drag takes a press, its steps and a release: 6 frames with 4 steps. The 54 left make
        // up the same 60 as the scripted run.
        host.Frames(60 - Gesture.DefaultSteps - 2);
        var ball = runtime.FindWithTag("ball")!.Transform.Position;

        // Compared without tolerance: a single frame's difference in the input would show in where
        // the ball is.
        Assert.Equal(new Vector2(ball.X, ball.Y), scripted.Ball!.Value.Position);
    }

    /// <summary>Taps the home screen's play button, as the bot does, and waits for the ball to rest.</summary>
    private static void StartPlay(PlaySession s)
    {
        // The frames and the button position are repeated by hand in the headless host test above,
        // so a change here has to be made there too.
        s.RunTo(20);
        var home = s.BlockingScreen();
        Assert.Equal("home", home?.Screen);
        Assert.Equal(new Vector2(270f, 440f), home!.Value.Button);
        s.Script.Add(Gesture.Tap(s.Frame, home.Value.Button));
        s.RunTo(22);
        Assert.Null(s.BlockingScreen());
        Assert.True(RunUntil(s, () => s.Settled, 120));
    }

    /// <summary>
    /// Looks at the condition before each step, so one that already holds costs no frames, and once
    /// more after the last step, so one met on the final frame still counts.
    /// </summary>
    private static bool RunUntil(PlaySession s, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) s.Step();
        return condition();
    }

    /// <summary>The first level from 150 on with a wall trap the first launch can reach, and a drag
    /// the planner's trace says ends on it.</summary>
    private static (int Level, Gesture Gesture) ThrowIntoAThorn()
    {
        var layout = new List<LayoutBox>();
        for (var level = 150; level < 260; level++)
        {
            // Uses seed 1, as the caller does. The caller opens a new session for the level found,
            // and the drag only fits if its layout and resting ball are the same.
            using var s = new PlaySession(level, 1);
            StartPlay(s);
            s.Layout(layout);
            var ball = s.Ball!.Value.Position;
            var situation = new LaunchPlanner.Situation(ball, s.Runtime.MainCamera!.Transform.Position.Y, layout, s.EndHeight);
            // 71 angles with 5 powers each give up to 355 traces a level. These are only
            // calculated, so the session is not stepped while searching.
            for (var angle = 20; angle <= 160; angle += 2)
            {
                var a = angle * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                foreach (var power in new[] { 150f, 140f, 130f, 120f, 110f })
                {
                    if (LaunchPlanner.Trace(situation, layout, dir * power * LaunchPlanner.SpeedPerPixel).End != ArcEnd.Thorn) continue;
                    return (level, new LaunchCandidate(dir, power, ArcEnd.Thorn, default, 0f, "").ToGesture(0, poisoned: false));
                }
            }
        }
        throw new InvalidOperationException("no level from 150 on has a thorn within the first launch");
    }
}
