using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

/// <summary>Where a label says its layout and its ink are is where it draws them: layout checks rely on it.</summary>
public sealed class LabelBoxTests
{
    [Theory]
    [InlineData("Ag'.", TextAlign.Left, 40f, 0f)]
    [InlineData("WEITERSPIELEN", TextAlign.Center, 34f, 3f)]  // too wide: drawn smaller, inside its rectangle
    [InlineData("Ngôn ngữ", TextAlign.Right, 28f, 0f)]
    [InlineData("الأفضل", TextAlign.Center, 30f, 2f)]
    public void The_ink_box_is_where_the_picture_has_ink(string text, TextAlign align, float fontSize, float outline)
    {
        using var runtime = TestEngine.Create();
        UiText label = null!;
        runtime.Assemble(() =>
        {
            label = runtime.CreateObject("Label").AddBehaviour<UiText>();
            label.text = text;
            label.size = new Vector2(200f, 60f);
            label.fontSize = fontSize;
            label.outline = outline;
            label.outlineColor = Color.FromHex("#FF6F91"); // seen against the black screen
            label.align = align;
            label.color = Color.White;
            label.Transform.LocalPosition = new Vector3(-40f, 120f, 0f);
        });
        var list = new DrawList();
        runtime.Draw(list);
        var pixels = SkiaRasterizer.Render(list, runtime.Textures);

        // The picture's rows run top down; the UI's y runs up from the bottom.
        int w = list.Width, h = list.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            if (pixels[i] == pixels[0] && pixels[i + 1] == pixels[1] && pixels[i + 2] == pixels[2]) continue;
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y);
            y1 = Math.Max(y1, y);
        }
        Assert.True(x1 >= 0, "the label drew nothing");
        var (min, size) = label.InkBox;
        Assert.InRange(min.X, x0 - 1.5f, x0 + 1.5f);
        Assert.InRange(min.X + size.X, x1 + 1 - 1.5f, x1 + 1 + 1.5f);
        Assert.InRange(h - (min.Y + size.Y), y0 - 1.5f, y0 + 1.5f);
        Assert.InRange(h - min.Y, y1 + 1 - 1.5f, y1 + 1 + 1.5f);

        // The layout box holds the ink's run across and stays inside the rectangle, on the side it is aligned to.
        var (box, boxSize) = label.TextBox;
        var (rect, rectSize) = label.Rect;
        Assert.InRange(box.X, rect.X - 0.5f, rect.X + rectSize.X - boxSize.X + 0.5f);
        if (align == TextAlign.Left) Assert.Equal(rect.X, box.X, 0.01f);
        if (align == TextAlign.Right) Assert.Equal(rect.X + rectSize.X, box.X + boxSize.X, 0.01f);
        if (align == TextAlign.Center) Assert.Equal(rect.X + rectSize.X / 2f, box.X + boxSize.X / 2f, 0.01f);
        Assert.Equal(rect.Y + rectSize.Y / 2f, box.Y + boxSize.Y / 2f, 0.01f);
    }

    [Fact]
    public void A_label_without_text_has_no_boxes()
    {
        using var runtime = TestEngine.Create();
        UiText label = null!;
        runtime.Assemble(() => label = runtime.CreateObject("Label").AddBehaviour<UiText>());
        Assert.Equal(Vector2.Zero, label.TextBox.Size);
        Assert.Equal(Vector2.Zero, label.InkBox.Size);
    }
}
