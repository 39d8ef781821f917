using System.Numerics;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

/// <summary>Wrapped text shrinks until its lines fit the label's height and its words its width: a link's
/// "Datenschutzerklärung" broken as "Datenschutzerklär / ung" reads worse than the word a size smaller.</summary>
public sealed class WrappedFitTests
{
    private static UiText Label(Runtime runtime, string text, Vector2 size, bool shrink = true)
    {
        UiText label = null!;
        runtime.Assemble(() =>
        {
            label = runtime.CreateObject("Label").AddBehaviour<UiText>();
            label.text = text;
            label.size = size;
            label.fontSize = 20f;
            label.bold = true;
            label.wrap = true;
            label.shrinkToFit = shrink;
        });
        return label;
    }

    [Theory]
    [InlineData("Datenschutzerklärung", 190f, 56f)]            // one long word: smaller, on one line
    [InlineData("Politique de confidentialité", 190f, 56f)]    // two lines, broken at a space
    [InlineData("Nutzungsbedingungen und Datenschutz", 190f, 80f)]
    public void A_word_that_would_be_cut_makes_the_text_smaller_instead(string text, float width, float height)
    {
        using var runtime = TestEngine.Create();
        var label = Label(runtime, text, new Vector2(width, height));

        var (_, size) = label.TextBox;

        Assert.False(label.CutsAWord);
        Assert.InRange(size.X, 1f, width + 0.5f);
        Assert.InRange(size.Y, 1f, height + 0.5f);
    }

    [Fact]
    public void Words_that_fit_keep_the_full_size()
    {
        using var runtime = TestEngine.Create();
        var wrapped = Label(runtime, "Privacy Policy", new Vector2(190f, 56f));
        var free = Label(runtime, "Privacy Policy", new Vector2(1000f, 56f));

        Assert.Equal(free.TextBox.Size.Y, wrapped.TextBox.Size.Y, 0.01f);
    }

    [Fact]
    public void A_word_too_wide_at_any_size_is_cut_at_the_largest_size_whose_lines_fit()
    {
        using var runtime = TestEngine.Create();
        // A long word in 60 px: no size down to the smallest keeps it whole.
        var label = Label(runtime, "Donaudampfschifffahrtsgesellschaft", new Vector2(60f, 400f));

        var (_, size) = label.TextBox;

        Assert.True(label.CutsAWord);
        // Cut at the full size, as if it never shrank (its lines fit the tall label), not at the smallest for nothing.
        var unshrunk = Label(runtime, "Donaudampfschifffahrtsgesellschaft", new Vector2(60f, 400f), shrink: false);
        Assert.Equal(unshrunk.TextBox.Size, size);
    }
}
