using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;
using Slingsong.Game.Generation;
using Slingsong.Game.Tests.Ball;

namespace Slingsong.Game.Tests.Generation;

/// <summary>The shipped moving platforms move as their templates promise and carry the ball.</summary>
public sealed class MovingPlatformTemplatesTests : IDisposable
{
    private readonly BallRig _rig = new();
    private readonly LevelContent _content;

    public MovingPlatformTemplatesTests() => _content = LevelContent.Load(_rig.R);

    public void Dispose() => _rig.Dispose();

    private SceneObject Spawn(string template, float x, float y) =>
        _rig.R.Spawn(_content.Templates[template], new Vector3(x, y, 0f), Quaternion.Identity);

    [Fact]
    public void A_slider_from_the_edge_row_swings_inside_the_view_and_carries_the_ball()
    {
        var slider = Spawn("Platform_Slide", 3.6f, 10f);
        var slide = slider.GetBehaviour<MovablePlatform>()!;
        _rig.Host.Frame();
        _rig.MoveBall(new Vector2(3.6f, 10.9f));

        var xs = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            _rig.Host.Frame();
            xs.Add(slider.Transform.Position.X);
        }

        var band = slide.cameraX - MovablePlatform.EdgeMargin;
        Assert.All(xs, x => Assert.InRange(x, -band - 0.01f, Math.Max(band, 3.6f) + 0.01f));
        Assert.True(xs.Max() - xs.Min() > band, "the slider hardly moved");
        // The ball rode along: still on the bar, wherever the bar went.
        Assert.InRange(_rig.Position.X - slider.Transform.Position.X, -1f, 1f);
        Assert.InRange(_rig.Position.Y, 10.6f, 10.8f);
    }

    [Fact]
    public void A_lift_rides_up_and_down_about_its_row_with_the_ball_on_it()
    {
        var lift = Spawn("Platform_Lift", -3.6f, 10f);
        var car = lift.Find("Car")!;
        _rig.Host.Frame();
        _rig.MoveBall(new Vector2(-3.6f, 9.7f));

        var ys = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            _rig.Host.Frame();
            ys.Add(car.Transform.Position.Y);
            Assert.Equal(-3.6f, car.Transform.Position.X, 3);
        }

        Assert.InRange(ys.Min(), 8.75f, 8.9f);
        Assert.InRange(ys.Max(), 11.1f, 11.25f);
        Assert.InRange(_rig.Position.Y - car.Transform.Position.Y, 0.6f, 0.8f);
    }

    [Fact]
    public void A_spinning_bar_holds_the_ball_near_its_end_only_while_it_is_wide()
    {
        Spawn("Platform_Spin", 0f, 10f);
        _rig.Host.Frame();
        _rig.MoveBall(new Vector2(1.0f, 10.8f));

        // Broadside on at the start: the ball lands a unit out from the middle.
        _rig.RunGameSeconds(0.25);
        Assert.InRange(_rig.Position.Y, 10.6f, 10.8f);
        // A quarter turn later the bar is edge on, and its collider narrowed with it.
        _rig.RunGameSeconds(1.0);
        Assert.True(_rig.Position.Y < 9.5f, $"the ball still stands at {_rig.Position}");
    }
}
