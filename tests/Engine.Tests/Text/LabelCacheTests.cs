/*
 * Checks that labels are rasterised only when something visible about them changes. LabelCache
 * keeps bitmaps by style and text up to a capacity, while a TextLabelHandle holds one label and
 * redraws it on demand. Both are judged by bitmap identity, by growing Version numbers, by the
 * renderer's RenderCount and by measured allocations.
 */
using Slingsong.Engine.Tests.Diagnostics;
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class LabelCacheTests(TextTestFonts fonts)
{
    private static readonly TextStyle Style = new(32, OutlinePx: 2);

    [Fact]
    public void Unchanged_label_returns_the_same_bitmap_and_a_change_rasterises_a_new_version()
    {
        var cache = new LabelCache(fonts.Renderer);
        var first = cache.Get(Style, "Level 1");
        Assert.Same(first, cache.Get(Style, "Level 1"));
        // The copied style and the new string are different objects with equal content, so the
        // lookup has to compare by value.
        Assert.Same(first, cache.Get(Style with { }, new string("Level 1".AsSpan())));

        var changed = cache.Get(Style, "Level 2");
        Assert.NotSame(first, changed);
        Assert.True(changed.Version > first.Version);

        var restyled = cache.Get(Style with { ColorRgba = 0xFFCC00FF }, "Level 2");
        Assert.True(restyled.Version > changed.Version);
        // A changed text or style adds an entry and does not replace the earlier one.
        Assert.Same(first, cache.Get(Style, "Level 1"));
    }

    [Fact]
    public void Least_recently_used_label_is_evicted_beyond_capacity()
    {
        var cache = new LabelCache(fonts.Renderer, capacity: 2);
        var a = cache.Get(Style, "a");
        cache.Get(Style, "b");
        // Asking for "a" again leaves "b" as the least recently used, so "c" pushes out "b" at
        // capacity 2.
        cache.Get(Style, "a");
        cache.Get(Style, "c");

        Assert.Equal(2, cache.Count);
        Assert.True(cache.Contains(Style, "a"));
        Assert.False(cache.Contains(Style, "b"));
        Assert.Same(a, cache.Get(Style, "a"));
        // This lookup comes last because it brings "b" back into the cache, which would spoil the
        // checks above.
        Assert.NotSame(a, cache.Get(Style, "b"));
    }

    [Fact]
    public void Repeated_lookups_of_unchanged_labels_allocate_nothing()
    {
        var cache = new LabelCache(fonts.Renderer);
        var texts = new[] { "Score", "Best 120", "x2" };
        // The first drawings have to happen before measuring, since they do allocate.
        foreach (var text in texts)
        {
            cache.Get(Style, text);
        }

        var rendered = fonts.Renderer.RenderCount;
        var allocated = Allocation.Fewest(() =>
        {
            for (var frame = 0; frame < 1000; frame++)
            {
                foreach (var text in texts)
                {
                    cache.Get(Style, text);
                }
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(rendered, fonts.Renderer.RenderCount);
    }

    [Fact]
    public void A_label_handle_rasterises_only_when_its_number_changes()
    {
        var label = new LabelCache(fonts.Renderer).CreateLabel(Style);
        label.SetNumber(41);
        // Reading the bitmap here gets the first drawing done before the measured loop.
        var shown = label.Bitmap;
        var version = label.Version;

        var allocated = Allocation.Fewest(() =>
        {
            for (var frame = 0; frame < 1000; frame++)
            {
                // Setting the same number must not even build a new string, or the count would not
                // be zero.
                label.SetNumber(41);
                _ = label.Bitmap;
            }
        });

        Assert.Equal(0, allocated);
        Assert.Same(shown, label.Bitmap);
        Assert.Equal(version, label.Version);
        Assert.Equal("41", label.Text);

        // Two changes before the next draw cost one rasterisation.
        var rendered = fonts.Renderer.RenderCount;
        label.SetNumber(42);
        label.SetNumber(-43);
        Assert.Equal("-43", label.Text);
        Assert.True(label.Version > version);
        // The value 42 is never drawn: the setters only mark a change, and a later read does the
        // work.
        Assert.Equal(rendered + 1, fonts.Renderer.RenderCount);
    }

    [Fact]
    public void A_label_handle_notices_style_and_text_changes_but_not_equal_ones()
    {
        var label = new TextLabelHandle(fonts.Renderer, Style, "Shop");
        var version = label.Version;

        label.Text = new string("Shop".AsSpan());
        label.Style = Style with { };
        Assert.Equal(version, label.Version);

        label.Style = Style with { Bold = false };
        var restyled = label.Version;
        Assert.True(restyled > version);

        label.Text = "Tienda";
        Assert.True(label.Version > restyled);
        // A bad size is refused on assignment, not at the next draw.
        Assert.Throws<ArgumentOutOfRangeException>(() => label.Style = Style with { SizePx = -1 });
    }
}
