/*
 * Checks the level dump and the level preview, along with the argument check in front of them. The
 * dump tests read each line back as JSON, one for a whole level and one for a single made-up
 * spawn. The argument test goes through TryRun and looks only at its two results. The preview test
 * draws a real level to a temp PNG and measures the picture.
 */
using System.Globalization;
using System.Text.Json;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Tools.Tests;

public sealed class LevelToolsTests
{
    [Fact]
    public void The_dump_prints_one_json_object_a_line_in_spawn_order()
    {
        var output = new StringWriter();

        LevelTools.Dump(2, LevelTools.DefaultHalfWidth, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Lines come in spawn order, so the first and last can be checked by position.
        var first = JsonDocument.Parse(lines[0]).RootElement;
        // The first row of level 2, as the sine hash places it at the default width.
        Assert.Equal(2.791779f, first.GetProperty("x").GetSingle());
        Assert.Equal(14.988395f, first.GetProperty("y").GetSingle());
        Assert.Equal("Platforms Holder", first.GetProperty("parent").GetString());
        var last = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("EndPlatform", last.GetProperty("template").GetString());
        // The end platform has no parent, and the field is then written as null, not left out.
        Assert.Equal(JsonValueKind.Null, last.GetProperty("parent").ValueKind);
        Assert.All(lines, l => Assert.Equal(["template", "x", "y", "parent"], JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name)));
    }

    [Fact]
    public void Floats_are_written_so_that_they_read_back_to_the_same_bits()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        // The quotes in the name test the JSON escaping, and the small negative number tests signs
        // and exponents. DumpLine must work with null as the second argument.
        var spawn = new LevelSpawn(runtime.CreateTemplate("T \"q\""), null!, new(0.1f + 0.2f, -1e-7f, 0f), null);

        var line = LevelTools.DumpLine(spawn);

        var e = JsonDocument.Parse(line).RootElement;
        Assert.Equal("T \"q\"", e.GetProperty("template").GetString());
        // The raw digits are parsed, with a decimal point whatever the machine's culture, and the
        // bits are compared so that not even the last one may change.
        Assert.Equal(BitConverter.SingleToUInt32Bits(0.1f + 0.2f), BitConverter.SingleToUInt32Bits(float.Parse(e.GetProperty("x").GetRawText(), CultureInfo.InvariantCulture)));
        Assert.Equal(-1e-7f, float.Parse(e.GetProperty("y").GetRawText(), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Arguments meant for another tool give false and 0, so the caller can go on looking. A level
    /// tool with a missing or bad value gives true and 2: it has claimed the arguments and refused
    /// them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, false, 0)]
    [InlineData(new[] { "--dump-level" }, true, 2)]
    [InlineData(new[] { "--dump-level", "zero" }, true, 2)]
    [InlineData(new[] { "--dump-level", "0" }, true, 2)]
    [InlineData(new[] { "--dump-level", "3", "--half-width", "1.5" }, true, 2)]
    [InlineData(new[] { "--preview-level", "3" }, true, 2)]
    public void Arguments_are_checked_before_anything_is_built(string[] args, bool handled, int exitCode)
    {
        var error = Console.Error;
        // Console.Error is shared by the whole process, so it is silenced only for this call and
        // put back even when an assertion fails.
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(handled, LevelTools.TryRun(args, out var code));
            Assert.Equal(exitCode, code);
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void The_preview_draws_the_whole_column_at_40_pixels_a_unit()
    {
        var file = Path.Combine(Path.GetTempPath(), $"slingsong-preview-{Guid.NewGuid():N}.png");
        try
        {
            LevelTools.Preview(1, LevelTools.DefaultHalfWidth, file, TextWriter.Null);

            using var image = SkiaSharp.SKBitmap.Decode(file);
            // 450 pixels at 40 a unit make a column 11.25 units wide; the height must pass 130
            // units, or 5200 pixels.
            Assert.Equal(450, image.Width);
            Assert.True(image.Height > 130 * 40, $"{image.Height} px is not the whole introduction column");
        }
        finally
        {
            File.Delete(file);
        }
    }
}
