/*
 * Checks what bounds a level: the end marker that wins it, the camera's upper stop, the depth that
 * reloads the scene, the walls around the view and the start platform's button. Tests build just
 * the few objects they need on a bare GameFixture, not the full ball rig, and move the ball by
 * setting its position or velocity. Objects that refer to one another are wired inside one
 * Assemble call, so the references are set before frames run.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;

namespace Slingsong.Game.Tests.Ball;

public sealed class LevelBoundsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds a weightless ball and an end platform whose marker sits at the given height. Without
    /// gravity the ball stays exactly where the test puts it, which the case at exactly 10 depends
    /// on.
    /// </summary>
    private static (SceneObject Ball, EndPlatform End) EndScene(GameFixture f, float markerY)
    {
        SceneObject ball = null!;
        EndPlatform end = null!;
        f.Runtime.Assemble(() =>
        {
            ball = f.Runtime.CreateObject("Ball");
            ball.Tag = "ball";
            ball.AddBehaviour<Rigidbody2D>().gravityScale = 0f;
            f.Runtime.CreateObject("Chest").AddBehaviour<ChestManager>();
            var endObject = f.Runtime.CreateObject("EndPlatform");
            endObject.Tag = "end";
            var marker = f.Runtime.CreateObject("endPosition", endObject);
            marker.Transform.Position = new Vector3(0f, markerY, 0f);
            end = endObject.AddBehaviour<EndPlatform>();
            end.endPosition = marker.Transform;
        });
        return (ball, end);
    }

    [Theory]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]   // exactly the marker's height wins
    [InlineData(12f, true)]
    public void Reaching_the_end_marker_wins_once_and_stores_the_next_level(float ballY, bool wins)
    {
        using var f = new GameFixture();
        // Stored before the scene exists, so a win must turn 7 into 8 and a miss must leave it
        // alone.
        Saves.SaveLevel(7);
        var (ball, end) = EndScene(f, 10f);
        // Starts in slow motion, as if the finger were still aiming, so the check for 1 below
        // proves that winning restores normal speed.
        f.Runtime.Time.TimeScale = 0.1f;
        ball.Transform.Position = new Vector3(0f, ballY, 0f);
        f.Host.Frames(3);

        Assert.Equal(wins, end.isGameEnded);
        Assert.Equal(wins ? 8 : 7, Saves.ReturnCurrentLevel());
        Assert.Equal(wins ? 1 : 0, f.Store.GetInt(StoreKeys.Dot));
        // A miss has nothing further to check; what follows holds only after a win.
        if (!wins) return;
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        // The negative scale turns gravity around, so the ball drifts upward after the win.
        Assert.Equal(-0.1f, ball.GetBehaviour<Rigidbody2D>()!.gravityScale);

        // Staying up there does not win again.
        f.Host.Frames(10);
        // A second win would have stored 9.
        Assert.Equal(8, Saves.ReturnCurrentLevel());
    }

    [Fact]
    public void The_camera_stays_on_the_centre_line_and_stops_above_the_end_platform()
    {
        using var f = new GameFixture();
        SceneObject target = null!;
        CameraFollow follow = null!;
        f.Runtime.Assemble(() =>
        {
            target = f.Runtime.CreateObject("Ball");
            var end = f.Runtime.CreateObject("End");
            end.Tag = "end";
            end.Transform.Position = new Vector3(0f, 20f, 0f);
            var cam = f.Runtime.CreateObject("Main Camera");
            follow = cam.AddBehaviour<CameraFollow>();
            follow.Target = target.Transform;
            follow.smoothSpeed = 5f;
            // The sideways offset of 3, like the target's x of 4 below, is there to be ignored:
            // the camera's x must stay 0.
            follow.offset = new Vector3(3f, 0f, -10f);
        });
        target.Transform.Position = new Vector3(4f, 10f, 0f);
        f.Host.RunRealSeconds(2f);
        Assert.Equal(0f, follow.Transform.Position.X);
        // The camera closes in on height 10 gradually, so a range is accepted instead of the exact
        // value.
        Assert.InRange(follow.Transform.Position.Y, 9.5f, 10f);
        Assert.Equal(999999f, follow.topmostY); // not known before 3 s

        f.Host.RunRealSeconds(1.2f);
        // By now 3.2 s have passed and the limit is known: the end platform's height of 20 plus
        // 12.
        Assert.Equal(32f, follow.topmostY);
        target.Transform.Position = new Vector3(0f, 100f, 0f);
        // The target is far above the limit, so only the limit can hold the camera back.
        f.Host.RunRealSeconds(3f);
        var stoppedAt = follow.Transform.Position.Y;
        // The stop may lie somewhat above 32, since a smoothed step can carry the camera past the
        // limit before it halts. The second reading, a second later, must match exactly.
        Assert.InRange(stoppedAt, 32f, 40f);
        f.Host.RunRealSeconds(1f);
        Assert.Equal(stoppedAt, follow.Transform.Position.Y);
    }

    [Fact]
    public void A_kill_zone_below_minus_20_reloads_the_scene()
    {
        using var f = new GameFixture();
        // Counts how often the scene is built. The first load makes it 1, so a reload shows as 2.
        var loads = 0;
        f.Runtime.Scenes.Add(new SceneDefinition("Level", r =>
        {
            loads++;
            r.CreateObject("Ball").AddBehaviour<KillZone>();
        }));
        f.Runtime.Scenes.LoadSceneNow(0);
        // Looked up after the load, because the scene's builder creates the ball. The reload at
        // the end builds another one.
        var ball = f.Runtime.Find("Ball")!;
        ball.Transform.Position = new Vector3(0f, -19.9f, 0f);
        f.Host.Frame();
        Assert.Equal(1, loads);
        ball.Transform.Position = new Vector3(0f, -20.1f, 0f);
        f.Host.Frame();
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Screen_edges_enclose_the_view_with_the_bottom_300_pixels_below_it()
    {
        using var f = new GameFixture();
        EdgeCollider2D edge = null!;
        f.Runtime.Assemble(() =>
        {
            var cam = f.Runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 6f, -10f);
            // Half the view's height, so the view is 20 units tall. The expected half width of
            // 5.625 makes it 11.25 wide, and 300 px for 6.25 units means 48 px to a unit.
            cam.AddBehaviour<Camera>().orthographicSize = 10f;
            edge = cam.AddBehaviour<ScreenEdgeColliders>().SceneObject.GetBehaviour<EdgeCollider2D>()!;
        });
        // Looked up once more after assembling; this is the collider the checks use.
        edge = f.Runtime.Find("Main Camera")!.GetBehaviour<EdgeCollider2D>()!;
        Assert.Equal(5, edge.points.Length);
        // The outline is closed by repeating its first point, so four corners take five points.
        Assert.Equal(edge.points[0], edge.points[4]);
        // Local to the camera: x ±5.625, top +10, bottom 300 px (= 6.25 units) below -10.
        Assert.Equal(-5.625f, edge.points[1].X, 4);
        Assert.Equal(10f, edge.points[1].Y, 4);
        Assert.Equal(5.625f, edge.points[2].X, 4);
        // The view's lower edge at -10 less 6.25. The camera's own height of 6 does not show,
        // since the points are local to it.
        Assert.Equal(-16.25f, edge.points[0].Y, 4);
    }

    [Fact]
    public void Screen_edges_without_a_main_camera_log_and_add_nothing()
    {
        using var f = new GameFixture();
        var o = f.Runtime.CreateObject("walls");
        // No camera exists here, so the behaviour must give up as it is added. The result is
        // checked without running a frame.
        o.AddBehaviour<ScreenEdgeColliders>();
        Assert.Null(o.GetBehaviour<EdgeCollider2D>());
        Assert.Contains(f.ErrorsAndWarnings, m => m.Contains("main camera was not found"));
    }

    [Fact]
    public void The_start_platform_hides_the_skin_button_when_the_ball_first_leaves()
    {
        using var f = new GameFixture();
        SceneObject button = null!;
        SceneObject ball = null!;
        f.Runtime.Assemble(() =>
        {
            button = f.Runtime.CreateObject("SkinButton");
            var start = f.Runtime.CreateObject("StartPlatform");
            // One unit high around the origin, so its top is at 0.5 and a ball of radius 0.5 at
            // height 1 starts just touching it.
            start.AddBehaviour<BoxCollider2D>().size = new Vector2(10f, 1f);
            start.AddBehaviour<StartPlatform>().skinButton = button;
            ball = f.Runtime.CreateObject("Ball");
            ball.Tag = "ball";
            ball.Transform.Position = new Vector3(0f, 1f, 0f);
            ball.AddBehaviour<Rigidbody2D>();
            ball.AddBehaviour<CircleCollider2D>().radius = 0.5f;
        });
        // Half a second of contact must not hide the button; only leaving does.
        f.Host.RunRealSeconds(0.5f);
        Assert.True(button.ActiveSelf);
        // Upward speed lifts the ball off the platform well within the 0.3 s that follow.
        ball.GetBehaviour<Rigidbody2D>()!.velocity = new Vector2(0f, 8f);
        f.Host.RunRealSeconds(0.3f);
        Assert.False(button.ActiveSelf);
    }
}
