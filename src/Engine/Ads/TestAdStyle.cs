/*
 * Creates the scene objects, text, buttons and white shape sprites that test ads are assembled
 * from, with one shared palette. Box, Label and Button each go through Child to make a named
 * object under a parent, then add one UI behaviour and set it up. Shapes are painted in white
 * through ShapePainter into the runtime's textures, and the colour comes from the behaviour that
 * shows them, so one sprite can serve several colours.
 */
using System.Numerics;
using SkiaSharp;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Ads;

/// <summary>
/// The look of the simulated network's ads: a dark night-blue ground, an amber
/// "TEST AD" badge that nobody can miss, rounded cards and buttons. Sizes are
/// pixels of the game's surface; positions are offsets from the anchor, y up.
/// </summary>
internal sealed class TestAdStyle(Runtime runtime)
{
    public static readonly Color Ground = Color.FromHex("#161A33");
    public static readonly Color Card = Color.FromHex("#272D55");
    public static readonly Color Amber = Color.FromHex("#FFC23D");
    public static readonly Color Ink = Color.FromHex("#1B1730");
    public static readonly Color Text = Color.FromHex("#F4F1FF");
    public static readonly Color Muted = Color.FromHex("#A7A9D6");
    public static readonly Color Track = Color.FromHex("#3A4176");
    public static readonly Color Teal = Color.FromHex("#3CCFB0");
    public static readonly Color Quiet = Color.FromHex("#454C85");

    public SceneObject Child(SceneObject parent, string name, Vector2 offset)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(offset, 0f);
        return o;
    }

    /// <summary>
    /// A null anchor or pivot means the centre, (0.5, 0.5). The radius has three cases: negative
    /// picks one from the height, zero leaves the sprite unset, and a positive value is used as
    /// given.
    /// </summary>
    public UiImage Box(SceneObject parent, string name, Vector2 size, Vector2 offset, Color color, int order,
        Vector2? anchor = null, Vector2? pivot = null, float radius = -1f)
    {
        var image = Child(parent, name, offset).AddBehaviour<UiImage>();
        image.size = size;
        image.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        image.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        image.color = color;
        image.sortingOrder = order;
        // The default radius is half the height up to 24: a box 30 high gets 15, one 100 high gets
        // 24. The casts drop fractions, so 99.8 wide is painted 99 wide.
        if (radius != 0f) image.sprite = Rounded((int)size.X, (int)size.Y, radius < 0f ? MathF.Min(24f, size.Y / 2f) : radius);
        return image;
    }

    public UiText Label(SceneObject parent, string name, string text, float fontSize, Vector2 offset, Color color, int order,
        Vector2? anchor = null, float width = 480f, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var label = Child(parent, name, offset).AddBehaviour<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.align = align;
        // The box is taller than the font size to leave room around the line: size 20 gives a
        // height of 32.
        label.size = new Vector2(width, fontSize * 1.6f);
        label.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        // With the pivot on the left edge, the offset marks where left-aligned text starts,
        // whatever the width. Other alignments keep the pivot UiText starts with.
        if (align == TextAlign.Left) label.pivot = new Vector2(0f, 0.5f);
        label.sortingOrder = order;
        return label;
    }

    public UiButton Button(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, Color color, int order,
        Action onClick, Vector2? anchor = null)
    {
        var button = Child(parent, name, offset).AddBehaviour<UiButton>();
        button.size = size;
        button.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        // Half the height as radius makes the ends full semicircles.
        button.sprite = Rounded((int)size.X, (int)size.Y, size.Y / 2f);
        button.color = color;
        button.sortingOrder = order;
        button.AddListener(onClick);
        // The caption scales with the button: 60 high gives font size 30. It is one sorting order
        // above the button's own, so callers stacking other items should count on both being
        // taken.
        Label(button.SceneObject, "Label", text, size.Y * 0.5f, Vector2.Zero, Text, order + 1, width: size.X);
        return button;
    }

    /// <summary>
    /// The name carries size and radius, so differently shaped sprites get different names.
    /// </summary>
    public Sprite Rounded(int width, int height, float radius) =>
        ShapePainter.AddSprite(runtime.Textures, $"test-ad-rounded-{width}x{height}-{radius}", width, height, width, height, c =>
        {
            using var fill = ShapePainter.Fill(SKColors.White);
            // The half-pixel inset keeps the smoothed edge inside the bitmap: 100 wide is drawn
            // from 0.5 to 99.5.
            c.DrawRoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), radius, radius, fill);
        });

    public Sprite Disc(int size) =>
        ShapePainter.AddSprite(runtime.Textures, $"test-ad-disc-{size}", size, size, size, size, c =>
        {
            using var fill = ShapePainter.Fill(SKColors.White);
            // The radius stops one pixel short of the border, so size 64 draws a radius of 31.
            c.DrawCircle(size / 2f, size / 2f, size / 2f - 1f, fill);
        });

    /// <summary>A "play" triangle pointing right, a little right of centre as the eye expects.</summary>
    public Sprite Play(int size) =>
        ShapePainter.AddSprite(runtime.Textures, $"test-ad-play-{size}", size, size, size, size, c =>
        {
            using var fill = ShapePainter.Fill(SKColors.White);
            using var path = new SKPath();
            // At size 100 the corners are (30, 18), (86, 50) and (30, 82).
            path.MoveTo(size * 0.30f, size * 0.18f);
            path.LineTo(size * 0.86f, size * 0.50f);
            path.LineTo(size * 0.30f, size * 0.82f);
            path.Close();
            c.DrawPath(path, fill);
        });
}
