/*
 * Checks how transforms combine through a parent, how euler angles turn into rotations and back,
 * and that a non-finite position is refused. Tests that need objects build their own engine and
 * dispose it at the end, so no scene state passes between them.
 */
using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Engine.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void World_values_compose_through_the_parent()
    {
        using var runtime = TestEngine.Create();
        var parent = runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = runtime.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // The local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0), then
        // moved by 10 to (10, 2, 0).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);

        // The setter has to undo the parent: (10, 4) less (10, 0) is (0, 4), turned back it is (4,
        // 0), and halved (2, 0).
        child.Transform.Position = new Vector3(10f, 4f, 0f);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Setting_place_and_turn_together_matches_setting_them_in_turn_and_tells_the_children_once()
    {
        using var runtime = TestEngine.Create();
        var parent = runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(3f, -1f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var together = runtime.CreateObject("together", parent);
        var apart = runtime.CreateObject("apart", parent);
        var rider = runtime.CreateObject("rider", together);
        var position = new Vector3(7f, 2f, 0f);
        var rotation = Rotations.AboutZ(75f);

        // Read after the setup, so that only the combined call can raise the rider's version.
        var before = rider.Transform.Version;
        together.Transform.SetPositionAndRotation(position, rotation);
        apart.Transform.Position = position;
        apart.Transform.Rotation = rotation;

        // Compared without tolerance, so both routes must end in the very same floats, even under
        // an uneven parent scale.
        Assert.Equal(apart.Transform.LocalPosition, together.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, together.Transform.LocalRotation);
        Assert.Equal(before + 1, rider.Transform.Version);
    }

    [Theory]
    [InlineData(0f, 0f, 45f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 60f, 0f)]
    [InlineData(20f, 40f, 70f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        var e = Rotations.ToEuler(q);
        var back = Rotations.FromEuler(e);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // angles themselves may come back different.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void A_spin_about_y_squashes_the_projected_width()
    {
        using var runtime = TestEngine.Create();
        var o = runtime.CreateObject("spinner");
        o.Transform.LocalEulerAngles = new Vector3(0f, 60f, 0f);
        // The cosine of 60 degrees is 0.5, so half of the unit vector stays on x and the rest goes
        // into depth.
        var right = Vector3.Transform(Vector3.UnitX, o.Transform.WorldMatrix);
        Assert.Equal(0.5f, right.X, 4);
    }

    [Fact]
    public void Non_finite_positions_are_refused()
    {
        using var runtime = TestEngine.Create();
        var o = runtime.CreateObject("o");
        Assert.Throws<ArgumentException>(() => o.Transform.Position = new Vector3(float.NaN, 0f, 0f));
    }
}
