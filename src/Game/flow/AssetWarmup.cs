using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Text;
using Slingsong.Game.Art;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Flow;

/// <summary>
/// The start-up's head start: while the window opens, worker threads paint the game's art, parse the data files
/// and build the screens' templates into the copies the process shares between engines, each kind on its own
/// thread; once the window shows its first picture they decode the sounds, build the level templates and set up
/// one of each level element in an engine that is let go. The scenes then find them ready, or wait only for what
/// is still in hand.
/// The art that an earlier run painted is read from the user's cache folder instead, and what this run paints is
/// written there (<see cref="PaintedArtCache"/>).
/// Nothing else here reports: a file that cannot be read is said by the engine that reads it, as before.
/// </summary>
public static class AssetWarmup
{
    private static readonly object Gate = new();
    private static readonly List<string> Unsaid = new();
    private static Log? _log;
    private static PaintedArtCache? _artCache;

    /// <param name="later">When the work that the first screen does without begins (decoding the sounds, building the
    /// level templates and the first build): the window's first picture, so that the window does not share the
    /// machine with it as it opens. Nothing waits for it meanwhile: a sound is decoded when it first plays, and a
    /// level scene builds its templates, if the warm-up has not by then. Null for at once.</param>
    public static Task Start(string? dataFolder = null, Task? later = null)
    {
        var data = dataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        later ??= Task.CompletedTask;
        var cachedArt = Quietly(() =>
        {
            if (DataFolder.Cache(Environment.GetEnvironmentVariable) is not { } folder) return;
            var cache = new PaintedArtCache(folder, PaintedArtCache.StampOf(typeof(ShapePainter).Assembly, typeof(GameArt).Assembly));
            Say(cache.Load(PaintedArt.Process, out _));
            _artCache = cache;
        });
        // The first screen asks for its pictures on the engine's thread, perhaps before the cache is read.
        PaintedArt.Process.Expect(cachedArt);
        var warming = Task.WhenAll(
            After(later, () => SoundBank.Warm(Path.Combine(data, "sounds"))),
            // Painting waits for the cache, so that nothing in it is painted again.
            After(cachedArt, () => UiArt.Paint(new TextureStore())),
            After(cachedArt, () => GameArt.Paint(new TextureStore())),
            // The ball wears its skin from the first level on, and the shop shows them all.
            After(cachedArt, () => Shop.SkinList.Warm(Path.Combine(data, Shop.SkinList.DataFileName))),
            Quietly(() =>
            {
                // The first screen's labels ask for their texts at once.
                Corvid.Consent.LocalizationManager.WarmTexts(new Slingsong.Engine.Platform.AppResources(data));
                ParseAll(data);
            }),
            // The first screen needs its templates at once; a level's are wanted only once the player plays.
            Quietly(() => ScreenContent.Warm(data)),
            After(later, () =>
            {
                LevelContent.Warm(data);
                LevelContent.WarmFirstBuild(data);
            }),
            Quietly(static () =>
            {
                // SkiaSharp's first use loads the native library and its font manager: a few tens of milliseconds.
                using var bitmap = new SkiaSharp.SKBitmap(1, 1);
                _ = SkiaSharp.SKFontManager.Default;
                // So do the typefaces (kept for the process) and HarfBuzz: the first frame's labels find them ready.
                using var fonts = new FontLibrary(static _ => { });
                _ = new TextRenderer(fonts).Render(new TextStyle(32f), "Slingsong");
            }));
        // Written once all of it is done, so that whatever the warm-up painted goes into the one file.
        return warming.ContinueWith(_ => Quiet(SaveArt), TaskScheduler.Default);
    }

    /// <summary>Writes the art painted so far to the cache folder, when this run painted any that it lacked
    /// (the start's art once it is painted, and at the end whatever the game painted in play).</summary>
    public static void SaveArt()
    {
        if (_artCache is { } cache) Say(cache.Save(PaintedArt.Process));
    }

    /// <summary>Gives the start's problems with the art cache, before and after this, to the game's log.</summary>
    public static void ReportTo(Log log)
    {
        lock (Gate)
        {
            _log = log;
            foreach (var line in Unsaid) log.WarningOnce(line);
            Unsaid.Clear();
        }
    }

    private static void Say(string? problem)
    {
        if (problem is null) return;
        lock (Gate)
        {
            // A disk that refused the start's save will likely refuse the closing one too: one line says it.
            if (_log is { } log) log.WarningOnce(problem);
            else Unsaid.Add(problem);
        }
    }

    private static Task Quietly(Action work) => Task.Run(() => Quiet(work));

    private static Task After(Task first, Action work) => first.ContinueWith(_ => Quiet(work), TaskScheduler.Default);

    private static void Quiet(Action work)
    {
        try
        {
            work();
        }
        catch (Exception)
        {
            // The engine that needs it reads it again, and says what is wrong.
        }
    }

    /// <summary>Every data file, under the names the game's loaders give them (their path below the data folder).</summary>
    private static void ParseAll(string data)
    {
        if (!Directory.Exists(data)) return;
        foreach (var file in Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                DataFile.Load(file, Path.GetRelativePath(data, file).Replace('\\', '/'));
            }
            catch (DataError)
            {
                // Said by the loader that reads it.
            }
        }
    }
}
