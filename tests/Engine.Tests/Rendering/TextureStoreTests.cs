/*
 * Checks how TextureStore hands out, frees and reuses its integer ids, and how names follow them.
 * A new store already holds the white texture, so the counts here are one higher than the textures
 * added. Count covers the slots in the table, Live only those in use.
 */
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Tests.Rendering;

public sealed class TextureStoreTests
{
    private static byte[] Pixels(int w, int h) => new byte[w * h * 4];

    /// <summary>
    /// The id is the slot, so d and e must receive the very ids of a and c, and the name "a" must
    /// stop resolving.
    /// </summary>
    [Fact]
    public void A_released_slot_goes_to_the_next_texture_lowest_first()
    {
        var store = new TextureStore();
        var a = store.Add("a", 1, 1, Pixels(1, 1));
        var b = store.Add("b", 2, 1, Pixels(2, 1));
        var c = store.Add("c", 1, 2, Pixels(1, 2));
        store.Release(c);
        store.Release(a);

        var d = store.Add("d", 3, 1, Pixels(3, 1));
        var e = store.Add("e", 1, 1, Pixels(1, 1));

        Assert.Equal((a, c), (d, e));
        Assert.Equal(4, store.Count);
        Assert.Equal(4, store.Live);
        Assert.Equal("d", store.Get(a)!.Name);
        Assert.Equal(3, store.Get(a)!.Width);
        Assert.True(store.TryFind("b", out var found) && found == b);
        Assert.False(store.TryFind("a", out _));
    }

    /// <summary>
    /// Releasing the older texture may drop the name only if it still points to that texture; here
    /// it already points to the newer one.
    /// </summary>
    [Fact]
    public void A_texture_that_reuses_a_name_keeps_it_when_the_older_one_goes()
    {
        var store = new TextureStore();
        var old = store.Add("label", 1, 1, Pixels(1, 1));
        var now = store.Add("label", 1, 1, Pixels(1, 1));
        store.Release(old);

        Assert.True(store.TryFind("label", out var found));
        Assert.Equal(now, found);
        Assert.Null(store.Get(old));
        Assert.Throws<InvalidOperationException>(() => store.Update(old, 1, 1, Pixels(1, 1)));
    }

    [Fact]
    public void Labels_made_and_dropped_forever_keep_the_table_flat()
    {
        var store = new TextureStore();
        var held = new Queue<int>();
        // Adding comes before releasing, so an eighth slot is needed for a moment and then reused.
        for (var i = 0; i < 10_000; i++)
        {
            held.Enqueue(store.Add($"label#{i}", 4, 2, Pixels(4, 2)));
            if (held.Count > 7) store.Release(held.Dequeue());
        }
        // The white texture, the seven held, and the one made before each release.
        Assert.Equal(1 + 8, store.Count);
        Assert.Equal(1 + 7, store.Live);
    }
}
