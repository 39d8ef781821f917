/*
 * Checks Bidi on short strings in three ways. ResolveLevels fills one level per UTF-16 unit and
 * returns the paragraph's level, and VisualOrder then turns those levels into a drawing order. The
 * level table pins the first step alone, the reorder table runs both, and the last test guards
 * characters made of two units.
 */
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

public sealed class BidiTests
{
    // Hebrew letters are used where Arabic would join and be hard to read in a test table.
    [Theory]
    [InlineData("abc", 0, "000")]
    [InlineData("ابج", 1, "111")]
    [InlineData("abc ابج def", 0, "00001110000")]
    [InlineData("ابج abc ابج", 1, "11112221111")]
    [InlineData("ابج 12", 1, "111122")]
    [InlineData("ابج 1,000", 1, "111122222")]
    [InlineData("1,000 ابج", 1, "222221111")]
    [InlineData("שלום 50%", 1, "11111222")]
    [InlineData("50% off", 0, "0000000")]
    [InlineData("abc 12 אב", 0, "000000011")]
    [InlineData("12", 0, "00")]
    [InlineData("!?", 0, "00")]
    [InlineData("(אב)", 1, "1111")]
    public void Levels_follow_the_implicit_rules(string text, byte expectedParagraph, string expectedLevels)
    {
        // The buffer needs one slot per UTF-16 unit, because ResolveLevels writes into it by text
        // index.
        var levels = new byte[text.Length];
        var paragraph = Bidi.ResolveLevels(text, levels);
        Assert.Equal(expectedParagraph, paragraph);
        // Levels become digits, so "ابج 12" reads "111122": letters and space at 1, the number
        // raised to 2.
        Assert.Equal(expectedLevels, string.Concat(levels.Select(level => (char)('0' + level))));
    }

    [Theory]
    [InlineData("abc אבג def", "abc גבא def")]
    [InlineData("אבג abc דהו", "והד abc גבא")]
    [InlineData("אבג 123", "123 גבא")]
    [InlineData("אבג 1,000 דה", "הד 1,000 גבא")]
    [InlineData("abc 12 אב", "abc 12 בא")]
    [InlineData("plain text", "plain text")]
    public void Characters_reorder_into_visual_order(string logical, string visual)
    {
        var levels = new byte[logical.Length];
        Bidi.ResolveLevels(logical, levels);
        var order = Bidi.VisualOrder(levels);
        // VisualOrder gives logical indices from left to right.
        Assert.Equal(visual, string.Concat(order.Select(i => logical[i])));
    }

    [Fact]
    public void A_surrogate_pair_keeps_one_level()
    {
        const string text = "אב 😀 גד";
        var levels = new byte[text.Length];
        Bidi.ResolveLevels(text, levels);
        // This finds the high surrogate; its low half follows at the next index.
        var emoji = text.IndexOf('\uD83D');
        Assert.Equal(levels[emoji], levels[emoji + 1]);
    }
}
