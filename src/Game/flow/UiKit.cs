/*
 * Each builder method creates a scene object under the given parent, adds one UI behaviour, fills
 * in its fields and hands back the object or control for the caller to adjust further. A screen
 * made first usually serves as the parent for the rest. Default sorting orders rise from screen
 * (100) through panel (101) and label (110) to button (120), so a plain call stacks them in that
 * order. Panels and buttons take their shape from one rounded-sprite helper, which keeps its
 * textures in the runtime's store.
 */
using System.Numerics;
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Flow;

/// <summary>
/// Builds the game's screens out of UI controls: rounded panels, labels and
/// buttons in one consistent style. Sizes and positions are in screen pixels of
/// the 540 × 960 surface; positions are offsets from the anchor, y up.
/// </summary>
public sealed class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2A2346");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Accent = Color.FromHex("#FF6F91");
    public static readonly Color Mint = Color.FromHex("#4FD1A5");
    public static readonly Color Sky = Color.FromHex("#5AA9FF");
    public static readonly Color Shade = new(0.08f, 0.06f, 0.16f, 0.55f);

    private readonly Runtime _runtime;

    public UiKit(Runtime runtime) => _runtime = runtime;

    /// <summary>A rounded rectangle texture of this pixel size, painted once.</summary>
    public Sprite Rounded(int width, int height, float radius)
    {
        // Size and radius are all part of the name because sprites are shared by it: leaving one
        // out would let two different shapes collide.
        var name = $"ui-rounded-{width}x{height}-{radius}";
        return ShapePainter.AddSharedSprite(_runtime.Textures, name, width, height, width, height, c =>
        {
            // White paint keeps the texture free of colour, so controls of one size can share it
            // and differ only in their color field.
            using var fill = ShapePainter.Fill(SKColors.White);
            // The half-pixel inset keeps the edge inside the texture: a width of 200 is drawn from
            // 0.5 to 199.5.
            c.DrawRoundRect(new SKRect(0.5f, 0.5f, width - 0.5f, height - 0.5f), radius, radius, fill);
        });
    }

    /// <summary>A screen-filling layer (the root of one screen), optionally dimming what is behind.</summary>
    public SceneObject Screen(string name, SceneObject? parent, Color? dim = null, int order = 100)
    {
        var o = _runtime.CreateObject(name, parent);
        var image = o.AddBehaviour<UiImage>();
        image.stretch = true;
        // Any dim that is not null counts, even a fully transparent one, which gives an invisible
        // layer that still takes presses.
        image.color = dim ?? Color.Clear;
        image.sortingOrder = order;
        // A dimmed screen is modal: it takes the presses meant for what is under it.
        image.raycastTarget = dim is not null;
        return o;
    }

    public UiImage Panel(SceneObject parent, string name, Vector2 size, Vector2 offset, Color color, Vector2? anchor = null, int order = 101)
    {
        var o = _runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(offset, 0f);
        var image = o.AddBehaviour<UiImage>();
        image.size = size;
        image.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        // Corners are capped at half the height: a panel 100 high gets radius 28, one 40 high gets
        // 20. Fractions of a pixel are cut off for the texture only, not for the control's size.
        image.sprite = Rounded((int)size.X, (int)size.Y, MathF.Min(28f, size.Y / 2f));
        image.color = color;
        image.sortingOrder = order;
        return image;
    }

    public UiText Label(SceneObject parent, string name, string text, float fontSize, Vector2 offset, Color color,
        Vector2? anchor = null, float width = 480f, TextAlign align = TextAlign.Center, int order = 110)
    {
        var o = _runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(offset, 0f);
        var label = o.AddBehaviour<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        // The box height follows the font, so size 34 gives 54.4.
        label.size = new Vector2(width, fontSize * 1.6f);
        label.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        label.align = align;
        label.sortingOrder = order;
        return label;
    }

    public UiButton Button(SceneObject parent, string name, string text, Vector2 size, Vector2 offset, Color color, Action onClick,
        Vector2? anchor = null, float fontSize = 34f, int order = 120)
    {
        var o = _runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(offset, 0f);
        var button = o.AddBehaviour<UiButton>();
        button.size = size;
        button.anchor = anchor ?? new Vector2(0.5f, 0.5f);
        // Half the height as radius makes the ends full semicircles when the button is at least as
        // wide as it is high.
        button.sprite = Rounded((int)size.X, (int)size.Y, size.Y / 2f);
        button.color = color;
        button.sortingOrder = order;
        button.AddListener(onClick);
        // Empty text gives a button without a label child; null would throw here.
        if (text.Length > 0)
        {
            // As a child at offset zero the caption moves with the button, and one order higher
            // keeps it above the button's face, 121 over 120 by default.
            var label = Label(o, "Label", text, fontSize, Vector2.Zero, Cream, width: size.X, order: order + 1);
            label.outline = 0f;
        }
        return button;
    }
}
