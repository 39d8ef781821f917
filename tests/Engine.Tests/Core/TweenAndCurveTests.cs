/*
 * Covers what changes values over time or by chance: tweens on the scaled and the real clock,
 * easing formulas, keyed curves and the seeded random source. The tween tests step an engine frame
 * by frame, while the others call the maths directly.
 */
using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Engine.Tests.Core;

public sealed class TweenAndCurveTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]   // scaled tween, paused: does not move
    [InlineData(true, 0f, 1f)]    // real-time tween moves while paused
    [InlineData(false, 1f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void Tweens_run_on_their_clock(bool realTime, float timeScale, float expectedFraction)
    {
        using var runtime = TestEngine.Create();
        runtime.Time.TimeScale = timeScale;
        var o = runtime.CreateObject("o");
        var done = false;
        runtime.Tweens.Move(o.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetRealTime(realTime).OnComplete(() => done = true);
        // Sixty frames make one real second, the tween's whole length. At scale 0.5 its clock
        // reaches only 0.5 s, so X is 5 and completion has not fired.
        for (var i = 0; i < 60; i++) runtime.RunFrame(1f / 60f);
        Assert.Equal(10f * expectedFraction, o.Transform.Position.X, 2);
        Assert.Equal(expectedFraction >= 1f, done);
    }

    [Fact]
    public void A_tween_dies_with_its_target()
    {
        using var runtime = TestEngine.Create();
        var o = runtime.CreateObject("o");
        var value = 0f;
        var completed = false;
        var t = runtime.Tweens.Float(0f, 1f, 0.5f, v => value = v, o).OnComplete(() => completed = true);
        runtime.RunFrame(0.1f);
        o.Destroy();
        // Two more seconds would finish the 0.5 s tween four times over, so a low value shows that
        // it stopped.
        for (var i = 0; i < 20; i++) runtime.RunFrame(0.1f);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.InRange(value, 0f, 0.5f);
    }

    /// <summary>
    /// InOutSine at 0.25 is (1 - cos 45°) / 2, about 0.1464, and OutQuad at 0.5 is 1 - 0.5², which
    /// is 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Apply(ease, t), 5);

    [Theory]
    [InlineData(-5f, 0f)]     // clamped before the first key
    [InlineData(0f, 0f)]
    [InlineData(50f, 5f)]     // straight line without tangents
    [InlineData(100f, 10f)]
    [InlineData(150f, 10f)]
    [InlineData(400f, 30f)]
    [InlineData(9999f, 30f)]  // clamped after the last key
    public void Curves_interpolate_and_clamp(float at, float expected)
    {
        var curve = new Curve(new CurveKey(0f, 0f), new CurveKey(100f, 10f), new CurveKey(200f, 10f), new CurveKey(400f, 30f));
        Assert.Equal(expected, curve.Evaluate(at), 4);
    }

    [Fact]
    public void Seeded_random_repeats_and_ranges_hold()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(-2f, 3f);
            Assert.Equal(x, b.Range(-2f, 3f));
            Assert.InRange(x, -2f, 3f);
            var n = a.Range(0, 7);
            // Drawn only to keep b in step with a, or the next floats would differ.
            b.Range(0, 7);
            // The integer range leaves out its upper bound, so 7 must not appear.
            Assert.InRange(n, 0, 6);
        }
    }
}
