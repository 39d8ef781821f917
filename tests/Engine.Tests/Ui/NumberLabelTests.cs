using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Tests.Diagnostics;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

/// <summary>Labels that show a number laid out from cached pieces.</summary>
public sealed class NumberLabelTests
{
    private const float Frame = 1f / 60f;

    private static UiText Label(Runtime runtime, float fontSize, float outline, float x = 0f)
    {
        UiText label = null!;
        runtime.Assemble(() =>
        {
            label = runtime.CreateObject("Label").AddBehaviour<UiText>();
            label.size = new Vector2(460f, 110f);
            label.fontSize = fontSize;
            label.outline = outline;
            label.color = Color.FromHex("#FFF8EC");
            label.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        });
        return label;
    }

    private static byte[] Picture(Runtime runtime)
    {
        var list = new DrawList();
        runtime.Draw(list);
        return SkiaRasterizer.Render(list, runtime.Textures);
    }

    /// <returns>How many channels differ, and by how much at most.</returns>
    private static (int Count, int Largest) Difference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int count = 0, largest = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            if (d == 0) continue;
            count++;
            largest = Math.Max(largest, d);
        }
        return (count, largest);
    }

    [Theory]
    [InlineData(1234567L, "", "", 64f, 3f, 0f)]
    [InlineData(90L, "x", "", 30f, 2f, 0.3f)]
    [InlineData(40815L, "BEST:", "", 34f, 0f, 0.6f)]
    [InlineData(-52L, "RECORD : ", " !", 40f, 4f, 0.45f)]
    [InlineData(7306L, "الأفضل: ", "", 34f, 0f, 0.2f)]
    [InlineData(2048L, "REKORD: ", "", 22f, 0f, 0.1f)]     // a space that would hang at a line's end
    [InlineData(615L, "RECORD\u00A0: ", "", 22f, 2f, 0.7f)]
    [InlineData(39L, "ベスト：", "", 34f, 0f, 0.35f)]
    public void A_number_of_pieces_draws_what_the_whole_text_draws(long number, string prefix, string suffix, float size, float outline, float x)
    {
        using var pieces = TestEngine.Create();
        Label(pieces, size, outline, x).SetNumber(number, prefix, suffix);
        using var whole = TestEngine.Create();
        Label(whole, size, outline, x).text = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

        var (count, largest) = Difference(Picture(pieces), Picture(whole));
        // Where the soft edges of two neighbouring glyphs overlap, blending them after each is filtered onto the
        // screen differs by a few levels from filtering them blended: a handful of channels. A glyph a quarter of
        // a pixel off, or in another face, differs in hundreds.
        Assert.True(count <= 40 && largest <= 16, $"{count} channels differ, by up to {largest} of 255");
    }

    [Fact]
    public void A_number_counting_every_frame_allocates_nothing_once_its_digits_were_drawn()
    {
        using var runtime = TestEngine.Create();
        var label = Label(runtime, 64f, 3f);
        var list = new DrawList();
        // The first count draws each digit where it stands; the second only lays them out.
        for (var n = 0; n < 300; n++)
        {
            label.SetNumber(n * 7);
            runtime.RunFrame(Frame, list);
        }

        var allocated = Allocation.Fewest(() =>
        {
            for (var n = 0; n < 300; n++)
            {
                label.SetNumber(n * 7);
                runtime.RunFrame(Frame, list);
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Pieces_dropped_in_the_middle_of_a_frame_leave_the_labels_drawn_before_it_as_they_were()
    {
        // A cache so small that the second label's pieces drop the first's every frame, after it was drawn.
        using var small = TestEngine.Create();
        small.Glyphs.Limit = 6;
        using var roomy = TestEngine.Create();
        var labels = new[] { (Label(small, 40f, 0f, -0.4f), Label(small, 40f, 2f, 0.4f)), (Label(roomy, 40f, 0f, -0.4f), Label(roomy, 40f, 2f, 0.4f)) };
        var lists = new[] { new DrawList(), new DrawList() };
        var engines = new[] { small, roomy };

        for (var frame = 0; frame < 6; frame++)
        {
            for (var e = 0; e < 2; e++)
            {
                labels[e].Item1.SetNumber(1234 + frame * 1111);
                labels[e].Item2.SetNumber(98760 - frame * 1111);
                engines[e].RunFrame(Frame, lists[e]);
            }

            var (count, largest) = Difference(SkiaRasterizer.Render(lists[0], small.Textures), SkiaRasterizer.Render(lists[1], roomy.Textures));
            Assert.True(count == 0, $"frame {frame}: {count} channels differ, by up to {largest} of 255");
        }
        Assert.True(small.Glyphs.Generation > 3, "the small cache was dropped as the frames went");
    }

    [Fact]
    public void The_text_of_a_number_is_made_when_read_and_setting_text_shows_text_again()
    {
        using var runtime = TestEngine.Create();
        var label = Label(runtime, 40f, 0f);

        label.SetNumber(1200, "x", "");
        Assert.Equal("x1200", label.text);
        Assert.Same(label.text, label.text);
        Assert.False(label.TryGetNumber(out _), "a number with words around it is not read back as a number");

        label.SetNumber(-35);
        Assert.True(label.TryGetNumber(out var shown));
        Assert.Equal(-35, shown);
        Assert.Equal("-35", label.text);

        label.text = "88";
        Assert.True(label.TryGetNumber(out shown));
        Assert.Equal(88, shown);
        label.text = "eight";
        Assert.False(label.TryGetNumber(out _));
    }
}
