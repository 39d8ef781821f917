/*
 * Builds one generated level without a window and reports it either as text lines or as a picture.
 * TryRun reads the arguments, picks the job and turns the exceptions it expects into a message and
 * an exit code. Dump and Preview each create their own runtime, load the level content into it and
 * let a scene kit build the level. Dump prints the spawns that the build returns, while Preview
 * ignores them and measures the objects now standing in the runtime, then adds a camera, sky and
 * height lines before drawing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;
using Slingsong.Engine;
using Slingsong.Game.Generation;

namespace Slingsong.Tools;

/// <summary>
/// Designer tools for levels, run headless from the game's executable:
/// <c>--dump-level N [--half-width W]</c> prints every object the generator
/// spawns, one JSON object a line in spawn order, and
/// <c>--preview-level N FILE.png [--half-width W]</c> draws the whole column
/// into one tall picture.
/// </summary>
public static class LevelTools
{
    /// <summary>Half the width of the default view: orthographic size 10 at 540×960.</summary>
    public const float DefaultHalfWidth = 5.625f;

    /// <summary>The half-width must leave room for platforms (they stand within ±(W − 2)) ...</summary>
    public const float MinHalfWidth = 2f;

    /// <summary>... and stays within a wide landscape view, which also bounds the preview's width.</summary>
    public const float MaxHalfWidth = 25f;

    /// <summary>
    /// Scale for levels up to 400 units tall; the widest view, 2 × 25 units, then comes to 2000
    /// pixels across.
    /// </summary>
    private const float PreviewPixelsPerUnit = 40f;
    private const int PreviewMaxHeight = 16000;

    /// <summary>
    /// Returns false only when neither flag is present, leaving the arguments to the caller. Once a
    /// flag is found the result is true even on failure, and exitCode tells the outcome: 0 done, 1
    /// for data or file trouble, 2 for wrong arguments. With both flags given, the dump wins.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        var dump = Array.IndexOf(args, "--dump-level");
        var preview = Array.IndexOf(args, "--preview-level");
        if (dump < 0 && preview < 0) return false;

        try
        {
            var halfWidth = HalfWidth(args);
            if (dump >= 0)
            {
                var level = LevelArgument(args, dump);
                exitCode = Dump(level, halfWidth, Console.Out);
            }
            else
            {
                var level = LevelArgument(args, preview);
                // Refusing a leading "--" keeps "--preview-level 3 --half-width 6" from writing a
                // picture to a file called "--half-width".
                if (preview + 2 >= args.Length || args[preview + 2].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageError("--preview-level needs a level number and a PNG file name");
                var file = args[preview + 2];
                // Checked before the level is built, so an unusable file name is reported without
                // that work.
                if (OutputPath.FileProblem(file) is { } problem)
                {
                    Console.Error.WriteLine($"--preview-level: {problem}");
                    exitCode = 1;
                    return true;
                }
                exitCode = Preview(level, halfWidth, file, Console.Out);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the level picture could not be written: {Excerpt.Of(e.Message, 200)}");
            exitCode = 1;
        }
        catch (UsageError e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: --dump-level N [--half-width W] | --preview-level N FILE.png [--half-width W]");
            exitCode = 2;
        }
        catch (DataError e)
        {
            Console.Error.WriteLine($"level data cannot be used: {e.Message}");
            exitCode = 1;
        }
        return true;
    }

    /// <summary>Prints the spawns of a level: {"template", "x", "y", "parent"} with floats in round-trip form.</summary>
    public static int Dump(int level, float halfWidth, TextWriter output, string? dataFolder = null)
    {
        using var runtime = new Runtime();
        var content = LevelContent.Load(runtime, dataFolder);
        var kit = LevelSceneKit.Create(runtime, content, halfWidth);
        foreach (var spawn in kit.Build(level)) output.WriteLine(DumpLine(spawn));
        return 0;
    }

    /// <summary>
    /// The field order is fixed by hand, while names pass through the serializer to be quoted and
    /// escaped. A spawn without a parent gets a bare null, as in
    /// {"template":"A","x":1.5,"y":-2,"parent":null}.
    /// </summary>
    public static string DumpLine(LevelSpawn spawn)
    {
        var line = new StringBuilder(96);
        line.Append("{\"template\":").Append(JsonSerializer.Serialize(spawn.TemplateName));
        line.Append(",\"x\":").Append(Number(spawn.Position.X));
        line.Append(",\"y\":").Append(Number(spawn.Position.Y));
        line.Append(",\"parent\":").Append(spawn.Parent is null ? "null" : JsonSerializer.Serialize(spawn.Parent.Name));
        return line.Append('}').ToString();
    }

    /// <summary>Renders the whole column of a level, from below the start to above the end platform, to a PNG.</summary>
    public static int Preview(int level, float halfWidth, string file, TextWriter output, string? dataFolder = null)
    {
        using var runtime = new Runtime();
        var content = LevelContent.Load(runtime, dataFolder);
        var kit = LevelSceneKit.Create(runtime, content, halfWidth);
        kit.Build(level);

        // Measured after the build and before the guides exist, since those are sprites too and
        // are laid out from this extent.
        var (bottom, top) = DrawnExtent(runtime);
        // Height 0 stays in the picture even when everything drawn lies above it. With the margins
        // the height is at least 7 units, so the division below cannot meet zero.
        bottom = MathF.Min(bottom, 0f) - 3f;
        top += 4f;
        var height = top - bottom;
        // Tall levels shrink to fit the height limit: 200 units keep 40 pixels each (8000 high),
        // 800 units get 20 each (16000 high, and 225 wide at the default half-width).
        var ppu = MathF.Min(PreviewPixelsPerUnit, PreviewMaxHeight / height);

        runtime.Screen.Width = Math.Max(1, (int)MathF.Round(2f * halfWidth * ppu));
        runtime.Screen.Height = Math.Max(1, (int)MathF.Round(height * ppu));
        runtime.Assemble(() =>
        {
            var camera = runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, (bottom + top) / 2f, -10f);
            // Orthographic size is half the visible height, so the view spans exactly bottom to
            // top; the screen's proportions, set above, give the width.
            camera.AddBehaviour<Camera>().orthographicSize = height / 2f;

            var sky = runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
            sky.bottom = Color.FromHex("#2B2F77");
            sky.top = Color.FromHex("#F2A07B");
            HeightGuides(runtime, bottom, top, halfWidth);
        });

        var list = new DrawList();
        runtime.Draw(list);
        SkiaRasterizer.SavePng(list, runtime.Textures, file);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: wrote {file} ({runtime.Screen.Width}×{runtime.Screen.Height} px, y {bottom:0.#} to {top:0.#}, {ppu:0.#} px per unit)"));
        return 0;
    }

    /// <summary>Faint lines every 10 units, stronger every 50 and at the start height 0.</summary>
    private static void HeightGuides(Runtime runtime, float bottom, float top, float halfWidth)
    {
        var line = Sprite.Whole("white", TextureStore.White, Vector2.One);
        // Rounds up to the first multiple of 10 inside the picture: a bottom of -13 starts at -10.
        // Multiples of 10 are exact in a float at these heights, so the equality tests below hold.
        for (var y = MathF.Ceiling(bottom / 10f) * 10f; y <= top; y += 10f)
        {
            var strong = y == 0f || y % 50f == 0f;
            var guide = runtime.CreateObject("Height Guide");
            guide.Transform.Position = new Vector3(0f, y, 0f);
            var r = guide.AddBehaviour<SpriteRenderer>();
            r.sprite = line;
            r.size = new Vector2(2f * halfWidth, strong ? 0.08f : 0.04f);
            r.color = Color.White.WithAlpha(strong ? 0.3f : 0.12f);
            r.sortingOrder = -100;
        }
    }

    /// <summary>
    /// Vertical span of the active objects that carry a sprite renderer. When there are none, the
    /// untouched start values leave bottom above top, and 0 to 20 is returned instead.
    /// </summary>
    private static (float Bottom, float Top) DrawnExtent(Runtime runtime)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetBehaviour<SpriteRenderer>() is not { } r) continue;
            var y = o.Transform.Position.Y;
            // A mirrored object has a negative scale; without Abs its half height would be
            // negative and its edges would swap.
            var half = r.DrawSize.Y * MathF.Abs(o.Transform.LossyScale.Y) / 2f;
            bottom = MathF.Min(bottom, y - half);
            top = MathF.Max(top, y + half);
        }
        return bottom <= top ? (bottom, top) : (0f, 20f);
    }

    private static int LevelArgument(string[] args, int at)
    {
        // Text, an overflowing number, 0 and negatives all end in the same usage error.
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1)
            throw new UsageError($"{args[at]} needs a level number of 1 or more");
        return level;
    }

    private static float HalfWidth(string[] args)
    {
        var at = Array.IndexOf(args, "--half-width");
        if (at < 0) return DefaultHalfWidth;
        // The comparisons are negated so that "NaN", which parses as a float, is refused: every
        // comparison with it is false. The lower bound is exclusive and the upper inclusive, so 2
        // fails and 25 passes.
        if (at + 1 >= args.Length || !float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || !(w > MinHalfWidth) || !(w <= MaxHalfWidth))
            throw new UsageError($"--half-width needs a number above {MinHalfWidth} (platforms stand within ±(W − 2)) and at most {MaxHalfWidth}");
        return w;
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Carries a wrong-argument message from the argument readers up to TryRun, which prints it
    /// with the usage line.
    /// </summary>
    private sealed class UsageError(string message) : Exception(message);
}
