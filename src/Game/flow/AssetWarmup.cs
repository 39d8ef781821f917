using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;
using Slingsong.Game.Art;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Flow;

/// <summary>
/// The start-up's head start: while the window opens, worker threads decode the sounds, paint the game's art,
/// parse the data files and build the templates into the copies the process shares between engines, each kind on
/// its own thread (the sounds file by file), and then set up one of each level element in an engine that is let go.
/// The first scenes then find them ready, or wait only for what is still in hand.
/// Nothing here reports: a file that cannot be read is said by the engine that reads it, as before.
/// </summary>
public static class AssetWarmup
{
    public static Task Start(string? dataFolder = null)
    {
        var data = dataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        return Task.WhenAll(
            Quietly(() => SoundBank.Warm(Path.Combine(data, "sounds"))),
            Quietly(() => UiArt.Paint(new TextureStore())),
            Quietly(() => GameArt.Paint(new TextureStore())),
            Quietly(() =>
            {
                // The first screen's labels ask for their texts at once.
                Corvid.Consent.LocalizationManager.WarmTexts(new Slingsong.Engine.Platform.AppResources(data));
                ParseAll(data);
            }),
            // The first screen needs its templates at once; a level's are wanted only once the player plays.
            Quietly(() =>
            {
                ScreenContent.Warm(data);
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
    }

    private static Task Quietly(Action work) => Task.Run(() =>
    {
        try
        {
            work();
        }
        catch (Exception)
        {
            // The engine that needs it reads it again, and says what is wrong.
        }
    });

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
