/*
 * Turns the bot's replays in a folder into a Markdown table and a PNG plot. Run drives it: Load
 * reduces the replays to rows in level order, Table formats them as text, and Plot draws them with
 * SkiaSharp. Table and Plot both group the rows by Bands and take medians over launches sorted in
 * ascending order, which Median relies on. Plot needs at least one row, so Run rejects an empty
 * result before calling it.
 */
using System.Globalization;
using SkiaSharp;
using Slingsong.Engine.Text;

namespace Slingsong.Tools.Bot;

/// <summary>
/// The playability report from a folder of the bot's replays: per band of
/// levels the levels won, the median launches to win, the bot's deaths and the
/// levels where a spot wedged the ball, as a Markdown table, and a plot of
/// launches per level as a PNG. Both depend only on the replays, so the same
/// folder always gives the same report.
/// </summary>
public static class PlaytestReport
{
    /// <summary>
    /// Both ends are inclusive, so neighbouring bands must not share a level: 10 belongs to 1-10
    /// and 11 to 11-50.
    /// </summary>
    public sealed record Band(int From, int To)
    {
        public string Name => string.Create(CultureInfo.InvariantCulture, $"{From}-{To}");
        public bool Holds(int level) => level >= From && level <= To;
    }

    /// <summary>
    /// Must stay ascending and without gaps. Table starts its open-ended band right after the last
    /// one, Plot stops at the first band beyond the highest level, and Plot picks colours by
    /// position, so a new band also needs an entry in bandColours.
    /// </summary>
    public static readonly IReadOnlyList<Band> Bands =
        [new(1, 10), new(11, 50), new(51, 100), new(101, 200), new(201, 400), new(401, 700), new(701, 1000)];

    /// <param name="Wedges">Spots of the run where no throw moved the ball.</param>
    public sealed record LevelRow(int Level, bool Won, int Launches, int Deaths, int Budget, string? Reason, int Wedges = 0);

    /// <summary>
    /// Returns 0 or throws; PlaytestCommand.TryRun turns the data and file exceptions into exit
    /// code 1. The table is written first, so it is already out if saving the plot fails.
    /// </summary>
    public static int Run(string folder, string png, TextWriter output)
    {
        var rows = Load(folder);
        if (rows.Count == 0) throw new InvalidDataException($"no replays (*.replay.json) with the bot's figures in '{folder}'");
        output.Write(Table(rows));
        Plot(rows, png);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {png}"));
        return 0;
    }

    /// <summary>
    /// Makes one row per replay file, so two files for the same level give two rows and both count
    /// in the totals.
    /// </summary>
    public static List<LevelRow> Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new InvalidDataException($"'{folder}' is not a folder");
        var rows = new List<LevelRow>();
        // The file system promises no order, so names are sorted ordinally; the sort by level
        // below is stable and keeps that order for rows of equal level.
        foreach (var file in Directory.GetFiles(folder, "*.replay.json").Order(StringComparer.Ordinal))
        {
            var replay = ReplayFile.Read(file);
            // A replay without the bot's figures is skipped rather than treated as an error.
            if (replay.Stats is not { } s) continue;
            rows.Add(new LevelRow(replay.Level, s.Won, s.Launches, s.Deaths, s.Budget, s.Reason, s.Wedges.Count));
        }
        return rows.OrderBy(r => r.Level).ToList();
    }

    /// <summary>The report's table; a band with no level played is left out.</summary>
    public static string Table(IReadOnlyList<LevelRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        var w = new StringWriter(c);
        w.WriteLine("| levels | played | won | median launches to win | most launches | deaths | levels with a wedge |");
        w.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        // Adds a band from 1001 up without a limit, so levels beyond the last fixed band still get
        // a line.
        foreach (var band in Bands.Append(new Band(Bands[^1].To + 1, int.MaxValue)))
        {
            var inBand = rows.Where(r => band.Holds(r.Level)).ToList();
            if (inBand.Count == 0) continue;
            // Only won levels count towards the median and the most launches. The ascending order
            // serves both: Median needs it, and the last element is the largest.
            var wins = inBand.Where(r => r.Won).Select(r => r.Launches).Order().ToList();
            var median = wins.Count == 0 ? "–" : Median(wins).ToString("0.#", c);
            var most = wins.Count == 0 ? "–" : wins[^1].ToString(c);
            var name = band.To == int.MaxValue ? $"{band.From}+" : band.Name;
            w.WriteLine(string.Create(c, $"| {name} | {inBand.Count} | {wins.Count} | {median} | {most} | {inBand.Sum(r => r.Deaths)} | {inBand.Count(r => r.Wedges > 0)} |"));
        }
        return w.ToString();
    }

    /// <summary>
    /// Expects a non-empty list in ascending order. An even count averages the two middle values,
    /// and dividing by 2.0 keeps the half: 3, 4 gives 3.5, while 2, 3, 9 gives 3.
    /// </summary>
    public static double Median(IReadOnlyList<int> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;

    /// <summary>Launches per level: a dot per won level, a red cross at the budget for a level not won,
    /// a ring round a level where a spot wedged the ball, the budget as a dashed line, each band's median as a short bar.</summary>
    public static void Plot(IReadOnlyList<LevelRow> rows, string png)
    {
        const int width = 1200, height = 540, left = 70, right = 20, top = 50, bottom = 72;
        // At least ten levels wide, so a run of a few levels is not stretched over the whole plot.
        var maxLevel = Math.Max(10, rows.Max(r => r.Level));
        var budget = rows.Max(r => r.Budget);
        // The 8% of headroom keeps the highest mark and the budget line below the top edge.
        var yMax = Math.Max(budget, rows.Max(r => r.Launches)) * 1.08f;
        // Gives each level a slot of equal width and returns its centre. With maxLevel 10 a slot
        // is 111 pixels, so level 1 lies at 125.5, and 0.5 and 10.5 fall on the left and right
        // edges.
        float X(float level) => left + (level - 0.5f) / maxLevel * (width - left - right);
        // Canvas y grows downwards, so the value is subtracted: 0 launches lies at 468 and yMax at
        // 50.
        float Y(float launches) => height - bottom - launches / yMax * (height - top - bottom);

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xFF, 0xFB, 0xF4));
        using var regular = Typeface("NotoSans-Regular.ttf");
        using var bold = Typeface("NotoSans-Bold.ttf");
        using var small = new SKFont(regular, 13f);
        using var title = new SKFont(bold, 18f);
        using var ink = new SKPaint { Color = new SKColor(0x2B, 0x2F, 0x4A), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xE4, 0xDD, 0xD0), StrokeWidth = 1f };

        canvas.DrawText("Launches per level (bot playtest)", left, 30f, title, ink);
        for (var y = 0; y <= yMax; y += 10)
        {
            canvas.DrawLine(left, Y(y), width - right, Y(y), grid);
            canvas.DrawText(y.ToString(CultureInfo.InvariantCulture), left - 10f, Y(y) + 4f, SKTextAlign.Right, small, ink);
        }
        // Widens the label spacing with the range so the numbers don't overlap: 50 levels are
        // labelled every 5, 300 every 50.
        var step = maxLevel <= 20 ? 1 : maxLevel <= 60 ? 5 : maxLevel <= 200 ? 10 : maxLevel <= 500 ? 50 : 100;
        for (var level = step; level <= maxLevel; level += step)
            canvas.DrawText(level.ToString(CultureInfo.InvariantCulture), X(level), height - bottom + 18f, SKTextAlign.Center, small, ink);
        canvas.DrawText("level", (left + width - right) / 2f, height - bottom + 38f, SKTextAlign.Center, small, ink);

        using var budgetLine = new SKPaint { Color = new SKColor(0xC0, 0x39, 0x2B, 0xA0), StrokeWidth = 1.5f, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([6f, 4f], 0f) };
        canvas.DrawLine(left, Y(budget), width - right, Y(budget), budgetLine);
        canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"budget {budget}"), width - right - 4f, Y(budget) - 5f, SKTextAlign.Right, small, ink);

        SKColor[] bandColours =
        [
            new(0x2E, 0x86, 0xAB), new(0x3B, 0xA3, 0x6B), new(0xE0, 0x8E, 0x2B), new(0x8E, 0x44, 0xAD),
            new(0x1F, 0x9E, 0x9A), new(0xB5, 0x5D, 0x8C), new(0x5C, 0x6B, 0xC0),
        ];
        using var median = new SKPaint { StrokeWidth = 3f, IsAntialias = true };
        using var separator = new SKPaint { Color = new SKColor(0xB8, 0xAE, 0x9C), StrokeWidth = 1f, PathEffect = SKPathEffect.CreateDash([3f, 3f], 0f) };
        for (var b = 0; b < Bands.Count; b++)
        {
            var band = Bands[b];
            if (band.From > maxLevel) break;
            // Cuts the last visible band at the highest level drawn, so its name and median bar
            // stay inside the plot.
            var to = Math.Min(band.To, maxLevel);
            // Half a level before the band's first, so the line runs between two slots, e.g. at
            // 10.5 between levels 10 and 11.
            if (b > 0) canvas.DrawLine(X(band.From - 0.5f), top, X(band.From - 0.5f), height - bottom, separator);
            // A band too narrow for its name at this scale goes unnamed rather than overprinting its neighbour.
            if (X(to) - X(band.From) >= small.MeasureText(band.Name) + 6f)
                canvas.DrawText(band.Name, (X(band.From) + X(to)) / 2f, top + 12f, SKTextAlign.Center, small, ink);
            var wins = rows.Where(r => band.Holds(r.Level) && r.Won).Select(r => r.Launches).Order().ToList();
            // Skips only the median bar; the separator and the name are already drawn.
            if (wins.Count == 0) continue;
            median.Color = bandColours[b].WithAlpha(0xB0);
            var m = (float)Median(wins);
            canvas.DrawLine(X(band.From - 0.4f), Y(m), X(to + 0.4f), Y(m), median);
        }

        var radius = maxLevel <= 60 ? 4.5f : maxLevel <= 300 ? 3f : 2f;
        using var dot = new SKPaint { IsAntialias = true };
        using var cross = new SKPaint { Color = new SKColor(0xC0, 0x39, 0x2B), StrokeWidth = 2f, IsAntialias = true };
        using var ring = new SKPaint { Color = new SKColor(0xE6, 0x7E, 0x22), StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        foreach (var r in rows)
        {
            var x = X(r.Level);
            // Drawn for won and lost levels alike, 3 pixels wider than the dot so that both stay
            // visible.
            if (r.Wedges > 0) canvas.DrawCircle(x, Y(r.Launches), radius + 3f, ring);
            if (r.Won)
            {
                dot.Color = bandColours[BandIndex(r.Level)];
                canvas.DrawCircle(x, Y(r.Launches), radius, dot);
            }
            else
            {
                // Placed at the launches the level used, which is below the budget line if the run
                // ended sooner.
                var y = Y(r.Launches);
                canvas.DrawLine(x - radius, y - radius, x + radius, y + radius, cross);
                canvas.DrawLine(x - radius, y + radius, x + radius, y - radius, cross);
            }
        }
        canvas.DrawText("dot: won   cross: not won within the budget   ring: a spot wedged the ball   bar: median of the band's wins", left, height - 10f, small, ink);

        var folder = Path.GetDirectoryName(Path.GetFullPath(png));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after drawing and encoding have succeeded; an existing file of that name is
        // replaced.
        using var file = File.Create(png);
        data.SaveTo(file);
    }

    private static int BandIndex(int level)
    {
        for (var i = 0; i < Bands.Count; i++)
            if (Bands[i].Holds(level)) return i;
        // Levels outside the fixed bands, such as 1001, take the last band's colour, though they
        // don't count in its median bar.
        return Bands.Count - 1;
    }

    /// <summary>The shipped font, so the picture is the same on every machine.</summary>
    private static SKTypeface Typeface(string file)
    {
        // If the font file is missing or can't be loaded, SkiaSharp's default typeface is used and
        // the plot is still drawn.
        var path = Path.Combine(FontLibrary.DefaultFolder, file);
        return (File.Exists(path) ? SKTypeface.FromFile(path) : null) ?? SKTypeface.Default;
    }
}
