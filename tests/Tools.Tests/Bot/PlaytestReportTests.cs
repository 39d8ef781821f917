/*
 * Checks the playtest report from three sides: the median on its own, the text table and the
 * plotted picture. The table and the plot are both given the same fixed rows, so a change to one
 * row can move expected figures in the table and dots in the picture. The plot goes through a real
 * PNG in the temp folder, which is decoded again and searched for colours.
 */
using Slingsong.Tools.Bot;
using Row = Slingsong.Tools.Bot.PlaytestReport.LevelRow;

namespace Slingsong.Tools.Tests.Bot;

public sealed class PlaytestReportTests
{
    /// <summary>
    /// Levels 1-4 are won in 12, 26, 20 and 10 launches, so their band's median is (12 + 20) / 2 =
    /// 16. Level 3 wedged twice yet counts once, because the last column counts levels.
    /// </summary>
    private static readonly Row[] Rows =
    [
        new(1, true, 12, 0, 80, null),
        new(2, true, 26, 1, 80, null),
        new(3, true, 20, 0, 80, null, Wedges: 2),
        new(4, true, 10, 0, 80, null),
        new(11, true, 30, 2, 80, null),
        new(12, false, 80, 3, 80, "budget"),
        new(60, true, 41, 0, 80, null),
        new(650, true, 52, 0, 80, null, Wedges: 1),
        new(1200, false, 80, 0, 80, "budget"),
    ];

    [Theory]
    [InlineData(new[] { 7 }, 7.0)]
    [InlineData(new[] { 3, 9 }, 6.0)]
    [InlineData(new[] { 1, 2, 40 }, 2.0)]
    public void The_median_is_the_middle_win(int[] sorted, double expected) =>
        Assert.Equal(expected, PlaytestReport.Median(sorted));

    [Fact]
    public void The_table_has_a_row_per_band_played()
    {
        var lines = PlaytestReport.Table(Rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The lost level 12 adds its 3 deaths to 11-50 but not its 80 launches. Bands without a
        // row are left out, and a band without a win shows dashes.
        Assert.Equal(
        [
            "| levels | played | won | median launches to win | most launches | deaths | levels with a wedge |",
            "|---|---:|---:|---:|---:|---:|---:|",
            "| 1-10 | 4 | 4 | 16 | 26 | 1 | 1 |",
            "| 11-50 | 2 | 1 | 30 | 30 | 5 | 0 |",
            "| 51-100 | 1 | 1 | 41 | 41 | 0 | 0 |",
            "| 401-700 | 1 | 1 | 52 | 52 | 0 | 1 |",
            "| 1001+ | 1 | 0 | – | – | 0 | 0 |",
        ], lines);
    }

    [Fact]
    public void The_plot_is_a_picture_of_the_launches()
    {
        var png = Path.Combine(Path.GetTempPath(), $"plot-{Guid.NewGuid():N}.png");
        try
        {
            PlaytestReport.Plot(Rows, png);
            using var image = SkiaSharp.SKBitmap.Decode(png);
            Assert.Equal((1200, 540), (image.Width, image.Height));
            // Colours are matched exactly, so each needs at least one pixel untouched by edge
            // blending.
            var pixels = Enumerable.Range(0, image.Width).SelectMany(x => Enumerable.Range(0, image.Height).Select(y => image.GetPixel(x, y))).ToList();
            // The first band's dots are blue, the 401-700 band's plum; a level that wedged the ball has an orange ring.
            Assert.Contains(pixels, c => c.Red == 0x2E && c.Green == 0x86 && c.Blue == 0xAB);
            Assert.Contains(pixels, c => c.Red == 0xB5 && c.Green == 0x5D && c.Blue == 0x8C);
            Assert.Contains(pixels, c => c.Red == 0xE6 && c.Green == 0x7E && c.Blue == 0x22);
        }
        finally
        {
            File.Delete(png);
        }
    }
}
