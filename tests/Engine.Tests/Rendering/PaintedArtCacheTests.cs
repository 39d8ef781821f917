/*
 * Checks that painted pictures pass from one run to the next through a cache file, and that a
 * missing, foreign or damaged file costs only repainting. A new PaintedArt plays the part of a new
 * run: Load fills it from the file, Get paints what it still lacks, and Save writes the result.
 * Load and Save return a text only when there is a problem to tell. Tests that count paints after
 * using SavedFile reset _paints first, because that helper paints too.
 */
using SkiaSharp;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Storage;

namespace Slingsong.Engine.Tests.Rendering;

public sealed class PaintedArtCacheTests : IDisposable
{
    private const string Stamp = "painters:1";
    private readonly TempFolder _folder = new();
    private int _paints;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call builds a new cache object, so only the file on disk links a save to a later load.
    /// Another stamp plays the part of another build.
    /// </summary>
    private PaintedArtCache Cache(string stamp = Stamp) => new(_folder.Path, stamp);

    /// <summary>
    /// The callback runs only when the art holds no picture for this key and size, so _paints
    /// counts real paintings and not requests.
    /// </summary>
    private byte[] Get(PaintedArt art, string key, int size = 8) =>
        art.GetOrPaint(key, size, size, c =>
        {
            _paints++;
            using var p = ShapePainter.Fill(SKColors.OrangeRed);
            c.DrawCircle(size / 2f, size / 2f, size / 3f, p);
        });

    /// <summary>A cache file from an earlier run that painted a disc and a larger one.</summary>
    private byte[] SavedFile()
    {
        var art = new PaintedArt();
        Get(art, "disc");
        Get(art, "big", 16);
        Assert.Null(Cache().Save(art));
        return File.ReadAllBytes(Cache().FilePath);
    }

    [Fact]
    public void The_next_run_gets_the_same_pixels_without_painting()
    {
        var first = new PaintedArt();
        var disc = Get(first, "disc");
        var big = Get(first, "big", 16);
        Assert.Null(Cache().Save(first));

        var next = new PaintedArt();
        Assert.Null(Cache().Load(next, out var loaded));
        _paints = 0;

        Assert.Equal(2, loaded);
        Assert.Equal(disc, Get(next, "disc"));
        Assert.Equal(big, Get(next, "big", 16));
        Assert.Equal(0, _paints);
        // Pictures that came from the file do not count as unsaved, so a run that only loads has
        // nothing to write.
        Assert.False(next.HasUnsaved);
    }

    [Fact]
    public void A_size_the_file_lacks_is_painted_and_saved_with_the_rest()
    {
        SavedFile();
        var next = new PaintedArt();
        Cache().Load(next, out _);
        _paints = 0;

        // The file holds disc at 8 and big at 16. Size is part of a picture's identity, so disc at
        // 12 is a third picture and the next save holds all three.
        Get(next, "disc", 12);

        Assert.Equal(1, _paints);
        Assert.True(next.HasUnsaved);
        Assert.Null(Cache().Save(next));
        var third = new PaintedArt();
        Cache().Load(third, out var loaded);
        Assert.Equal(3, loaded);
    }

    [Fact]
    public void A_run_that_painted_nothing_new_leaves_the_file_alone()
    {
        SavedFile();
        var next = new PaintedArt();
        Cache().Load(next, out _);
        // With the file gone, any write by Save would show as a new file.
        File.Delete(Cache().FilePath);

        Get(next, "disc");
        Assert.Null(Cache().Save(next));

        Assert.False(File.Exists(Cache().FilePath));
    }

    [Fact]
    public void Another_builds_file_is_painted_over_without_a_word()
    {
        SavedFile();
        var next = new PaintedArt();

        Assert.Null(Cache("painters:2").Load(next, out var loaded));
        Assert.Equal(0, loaded);

        _paints = 0;
        Get(next, "disc");
        Assert.Equal(1, _paints);
        Assert.Null(Cache("painters:2").Save(next));
        Assert.Null(Cache("painters:2").Load(new PaintedArt(), out loaded));
        // Only the disc painted under the new stamp is there: the save replaced the earlier file's
        // two pictures instead of merging with them.
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void No_file_is_no_problem()
    {
        Assert.Null(Cache().Load(new PaintedArt(), out var loaded));
        Assert.Equal(0, loaded);
    }

    /// <summary>
    /// The switch in the test matches the first text of each row. A row without a case there would
    /// leave the file whole, and the test would fail for want of a problem.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        // how the saved file is damaged, what the problem says
        { "cut inside the pixels", "checksum" },
        { "cut to its first byte", "not a painted art file" },
        { "emptied", "not a painted art file" },
        { "one pixel changed", "checksum" },
        { "written over with text", "not a painted art file" },
        { "grown past any art", "more than any art" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_said_and_none_of_it_is_used(string damage, string said)
    {
        var bytes = SavedFile();
        var path = Cache().FilePath;
        switch (damage)
        {
            case "cut inside the pixels": File.WriteAllBytes(path, bytes[..(bytes.Length - 300)]); break;
            case "cut to its first byte": File.WriteAllBytes(path, bytes[..1]); break;
            case "emptied": File.WriteAllBytes(path, []); break;
            // Flipping one bit keeps the length as it was, so the checksum has to catch it.
            case "one pixel changed": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "written over with text": File.WriteAllText(path, "{\"level\": 12, \"note\": \"not art at all, but long enough\"}"); break;
            case "grown past any art":
                // FileMode.Open keeps the existing bytes, so the file still begins as a proper one
                // and is just one byte over the limit.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(PaintedArtCache.MaxFileBytes + 1);
                break;
        }
        var next = new PaintedArt();

        var problem = Cache().Load(next, out var loaded);

        Assert.NotNull(problem);
        Assert.Contains(path, problem);
        Assert.Contains(said, problem);
        Assert.Equal(0, loaded);
        _paints = 0;
        // The one painting shows that nothing from the damaged file was kept; the save after it
        // then has a picture to write.
        Get(next, "disc");
        Assert.Equal(1, _paints);
        // The next save mends it.
        Assert.Null(Cache().Save(next));
        Assert.Null(Cache().Load(new PaintedArt(), out loaded));
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void A_file_whose_checksum_holds_but_whose_picture_cannot_be_is_not_used()
    {
        var art = new PaintedArt();
        Get(art, "disc");
        // A picture without pixels is placed between two good ones and saved with a matching
        // checksum, so Load has to judge the entry itself. The count of 0 shows that the good disc
        // before it is dropped as well.
        art.Offer("hollow@0x0", 0, 0, []);
        Get(art, "late");
        Cache().Save(art);

        var next = new PaintedArt();
        var problem = Cache().Load(next, out var loaded);

        Assert.Contains("'hollow@0x0' of 0×0 pixels", problem);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_and_tried_again_at_the_next_save()
    {
        var blocked = Path.Combine(_folder.Path, "cache");
        // A plain file at the folder's path makes the save fail without relying on access rights.
        File.WriteAllText(blocked, "a file where the folder should be");
        var cache = new PaintedArtCache(blocked, Stamp);
        var art = new PaintedArt();
        Get(art, "disc");

        var problem = cache.Save(art);

        Assert.NotNull(problem);
        Assert.Contains("cannot be written", problem);
        // The failed save must leave the art marked as unsaved, or the second Save would find
        // nothing to write.
        Assert.True(art.HasUnsaved);
        File.Delete(blocked);
        Assert.Null(cache.Save(art));
        Assert.Null(cache.Load(new PaintedArt(), out var loaded));
        Assert.Equal(1, loaded);
        // The cache file must be the only one left in the folder, with no leftovers from writing.
        Assert.Equal([PaintedArtCache.FileName], Directory.GetFiles(blocked).Select(Path.GetFileName));
    }

    [Fact]
    public void Pictures_painted_already_are_kept_over_the_files()
    {
        SavedFile();
        var next = new PaintedArt();
        var painted = Get(next, "disc");

        Cache().Load(next, out var loaded);

        // The file offers disc and big, but disc is already painted, so only big is counted as
        // loaded.
        Assert.Equal(1, loaded);
        Assert.Same(painted, Get(next, "disc"));
    }

    [Fact]
    public async Task A_picture_asked_for_while_the_cache_is_read_waits_for_it_instead_of_being_painted()
    {
        SavedFile();
        var next = new PaintedArt();
        var reading = new TaskCompletionSource();
        // From here a request for a picture the art lacks waits for this task before painting.
        next.Expect(reading.Task);
        _paints = 0;

        var asking = Task.Run(() => Get(next, "disc"));
        // Gives the background request time to reach its wait; had it painted instead, it would
        // most likely be complete by now.
        await Task.Delay(100);
        Assert.False(asking.IsCompleted);
        // Load has to come before SetResult: once released, the request looks for its picture and
        // would paint it if it were not there yet.
        Cache().Load(next, out _);
        reading.SetResult();

        // The time limit turns a request that never wakes into a failure instead of a hung run.
        await asking.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, _paints);
        Assert.False(next.HasUnsaved);
    }

    [Fact]
    public void A_cache_read_that_fails_leaves_the_picture_to_be_painted()
    {
        var art = new PaintedArt();
        // The task has already failed, and its exception must not come out of GetOrPaint.
        art.Expect(Task.FromException(new IOException("the disk went away")));

        Get(art, "disc");

        Assert.Equal(1, _paints);
    }

    [Fact]
    public void The_stamp_follows_the_build_of_each_painting_assembly()
    {
        var engine = PaintedArtCache.StampOf(typeof(ShapePainter).Assembly);
        var both = PaintedArtCache.StampOf(typeof(ShapePainter).Assembly, typeof(PaintedArtCacheTests).Assembly);

        Assert.Equal(engine, PaintedArtCache.StampOf(typeof(ShapePainter).Assembly));
        Assert.NotEqual(engine, both);
        // The stamp contains each assembly's module version id, so a rebuilt painting assembly
        // with a new id no longer matches an earlier file.
        Assert.Contains(typeof(ShapePainter).Assembly.ManifestModule.ModuleVersionId.ToString("N"), both);
        Assert.Contains(typeof(PaintedArtCacheTests).Assembly.ManifestModule.ModuleVersionId.ToString("N"), both);
    }
}
