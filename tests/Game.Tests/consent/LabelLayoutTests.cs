using System.Numerics;
using Corvid.Consent;
using Slingsong.Engine;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;
using Slingsong.Game.Tests.Flow;

namespace Slingsong.Game.Tests.Consent;

/// <summary>
/// Every label of every shipped screen, shown or waiting to be, in every language: its text fits its
/// rectangle at a readable size, cuts no word across two lines, and keeps off the icons and controls beside it. Long words are
/// what break a layout laid out in English: a caption ran under the language button, a button's word over its
/// video icon, a link's "Datenschutzerklärung" over two lines.
/// </summary>
public sealed class LabelLayoutTests
{
    public static TheoryData<string> Languages => new(LocalizationManager.validLanguages);

    private static readonly string[] Scenes = ["splash", "consent", "level", "setting", "shop"];

    // Text shrunk to fit a longer translation stays readable: a label that needs more than this was laid out for
    // one language only (the consent links once shrank to 11 px in Russian, the offline note to 10 in German).
    private const float SmallestShrunk = 15f;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_fits_and_keeps_off_its_neighbours(string language)
    {
        var store = SettingsStore.InMemory();
        store.SetString(StoreKeys.Language, language);
        store.SetInt(StoreKeys.Level, 20);
        using var app = new AppRig(store);
        var faults = new List<string>();
        foreach (var scene in Scenes)
        {
            app.Open(scene).Frames(3);
            foreach (var root in app.Runtime.Objects)
                if (root.Parent is null && !root.IsDestroyed && !root.IsDestroyPending) Check(root, $"{scene}: {root.Name}", faults);
        }
        Assert.Empty(faults);
    }

    private static void Check(SceneObject o, string path, List<string> faults)
    {
        if (o.GetBehaviour<UiText>() is { } label)
        {
            // The text the label will say; labels that code fills in keep what they say now.
            if (o.GetBehaviour<LocalizedText>() is { code.Length: > 0 } localized)
                label.text = LocalizationManager.GetMessage(localized.code);
            var (_, size) = label.TextBox;
            if (size != Vector2.Zero)
            {
                var rect = label.Rect;
                var over = label.wrap ? size.Y - rect.Size.Y : size.X - rect.Size.X;
                if (over > 1f) faults.Add($"{path}: \"{label.text}\" is {over:0} px too big for its label");
                if (label.CutsAWord) faults.Add($"{path}: \"{label.text}\" cuts a word across two lines");
                var drawn = label.FittedFontSize;
                if (drawn < MathF.Min(label.fontSize, SmallestShrunk) - 0.01f)
                    faults.Add($"{path}: \"{label.text}\" shrinks to {drawn:0.#} px to fit its label");
                var (inkMin, inkSize) = label.InkBox;
                foreach (var (name, other) in Neighbours(o))
                    if (Overlap(inkMin, inkSize, other) is var (w, h) && w > 1f && h > 1f)
                        faults.Add($"{path}: \"{label.text}\" runs {w:0} × {h:0} px into {name}");
            }
        }
        foreach (var child in o.Children) Check(child, path + "/" + child.Name, faults);
    }

    /// <summary>What shares a label's place in its parent: the controls beside it, and the pictures drawn over
    /// it (those drawn before it are its backdrop, and a mostly see-through glow hides nothing).</summary>
    private static IEnumerable<(string Name, (Vector2 Min, Vector2 Size) Rect)> Neighbours(SceneObject label)
    {
        if (label.Parent is not { } parent) yield break;
        var over = false;
        foreach (var sibling in parent.Children)
        {
            if (sibling == label)
            {
                over = true;
                continue;
            }
            if (!sibling.ActiveSelf) continue;
            var drawn = sibling.GetBehaviour<UiImage>();
            if (drawn is UiButton || (over && drawn is { stretch: false, sprite: not null, color.A: >= 0.5f })) yield return (sibling.Name, drawn.Rect);
        }
    }

    private static (float W, float H)? Overlap(Vector2 min, Vector2 size, (Vector2 Min, Vector2 Size) other)
    {
        var lo = Vector2.Max(min, other.Min);
        var hi = Vector2.Min(min + size, other.Min + other.Size);
        return hi.X > lo.X && hi.Y > lo.Y ? (hi.X - lo.X, hi.Y - lo.Y) : null;
    }
}
