/*
 * Checks that Rotate turns its object about the Y axis by game time while the X and Z angles stay
 * as built. Spinner creates the object with a given tilt, and the tests compare the angle field
 * and the transform's rotation after a known number of frames.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;

namespace Slingsong.Game.Tests.Elements;

public sealed class RotateTests
{
    private static Rotate Spinner(GameFixture f, Vector3 euler)
    {
        Rotate spinner = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("Platform_Spin");
            o.Transform.EulerAngles = euler;
            spinner = o.AddBehaviour<Rotate>();
        });
        return spinner;
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(0.1f, 10f)]
    [InlineData(0f, 0f)]
    public void It_spins_about_the_vertical_axis_at_100_degrees_per_second_of_game_time(float timeScale, float degreesPerRealSecond)
    {
        using var f = new GameFixture();
        var spinner = Spinner(f, new Vector3(0f, 0f, 20f));
        f.Host.Frame();
        // Taken after the first frame, so the difference covers just the 60 scaled frames.
        var start = spinner.angle;
        f.Runtime.Time.TimeScale = timeScale;
        f.Host.Frames(60);

        Assert.Equal(start.Y + degreesPerRealSecond, spinner.angle.Y, 2);
        Assert.Equal(start.X, spinner.angle.X);
        Assert.Equal(start.Z, spinner.angle.Z);
        // No Abs here: a quaternion and its negative are the same rotation, but this check wants
        // the same sign too.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(spinner.angle), spinner.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void It_keeps_the_tilt_it_was_built_with_and_turns_a_full_circle_in_3_6_seconds()
    {
        using var f = new GameFixture();
        var spinner = Spinner(f, new Vector3(0f, 0f, 20f));
        var before = spinner.Transform.Rotation;
        f.Host.Frame();
        Assert.Equal(20f, spinner.angle.Z, 3);

        // With the frame above, 216 frames: 3.6 s at 100 degrees per second is 360. A full turn
        // can flip the quaternion's sign, hence Abs below.
        f.Host.Frames(215);
        Assert.True(MathF.Abs(Quaternion.Dot(before, spinner.Transform.Rotation)) > 0.9999f, "back where it started");
    }
}
