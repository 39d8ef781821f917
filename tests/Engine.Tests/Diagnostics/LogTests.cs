/*
 * Checks the log's outputs against each other: the console writer, the file and the list of recent
 * lines. Tests that compare whole stamps pass in a FixedClock, and the rest look only at line
 * endings, levels or messages. Files live in a TempFolder made for the test, and the log is
 * disposed before its file is read back. Further tests cover once-only messages, a path that
 * cannot be opened, many writers at once, use after disposal and rotation of a large file.
 */
using System.Text.RegularExpressions;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Tests.Storage;

namespace Slingsong.Engine.Tests.Diagnostics;

public sealed partial class LogTests
{
    /// <summary>
    /// The small minute, second and millisecond values show the zero padding: 13:05:09.042.
    /// </summary>
    private static readonly DateTime Noonish = new(2026, 3, 14, 13, 5, 9, 42);

    /// <summary>
    /// A piece of a line torn off by another writer would start without a stamp and fail to match.
    /// The message part is left free.
    /// </summary>
    [GeneratedRegex(@"^\[\d\d:\d\d:\d\d\.\d{3}\] (INFO|WARN|ERROR) .*$")]
    private static partial Regex LineShape();

    [Theory]
    [InlineData(LogLevel.Info, "[13:05:09.042] INFO ready")]
    [InlineData(LogLevel.Warning, "[13:05:09.042] WARN ready")]
    [InlineData(LogLevel.Error, "[13:05:09.042] ERROR ready")]
    public void EachLevelWritesOneStampedLineToConsoleAndFile(LogLevel level, string expected)
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        string file = folder.File("game.log");
        // The block disposes the log before the file is read, so the check does not hang on when
        // lines are flushed.
        using (var log = new Log(file, console, new FixedClock(Noonish)))
        {
            Action<string> write = level switch
            {
                LogLevel.Info => log.Info,
                LogLevel.Warning => log.Warning,
                _ => log.Error,
            };
            write("ready");
            // Recent holds the level and the bare message, without the stamp.
            Assert.Equal([new LogLine(level, "ready")], log.Recent);
        }

        // Lines end in a plain \n on each platform, not in the system's own line ending.
        Assert.Equal(expected + "\n", console.ToString());
        Assert.Equal(expected + "\n", File.ReadAllText(file));
    }

    [Fact]
    public void AWarningOnceIsWrittenTheFirstTimeOnlyAndTellsDifferentMessagesApart()
    {
        var console = new StringWriter();
        using var log = new Log(console: console, clock: new FixedClock(Noonish));

        log.WarningOnce("theme 9 is missing");
        log.WarningOnce("theme 9 is missing");
        log.WarningOnce("theme 8 is missing");
        // A plain warning is written even though its text was seen before, and it does not make
        // the log forget: the once-only call after it stays silent. Five calls thus leave three
        // lines.
        log.Warning("theme 9 is missing");
        log.WarningOnce("theme 9 is missing");

        Assert.Equal(["theme 9 is missing", "theme 8 is missing", "theme 9 is missing"], log.Recent.Select(l => l.Message));
        Assert.All(log.Recent, l => Assert.Equal(LogLevel.Warning, l.Level));
    }

    [Fact]
    public void AnErrorOnceIsWrittenTheFirstTimeOnlyAtTheErrorLevel()
    {
        using var log = new Log(console: TextWriter.Null);

        log.ErrorOnce("data is broken");
        log.ErrorOnce("data is broken");

        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
    }

    [Fact]
    public void PastWhatItRemembersAWarningOnceIsWrittenEachTime()
    {
        using var log = new Log(console: TextWriter.Null);
        // Fills the memory for once-only messages to its limit. "one more" then finds no room and
        // is written both times, while "problem 0" is still remembered and adds nothing, so the
        // last two lines are both "one more".
        for (var i = 0; i < Log.OnceCapacity; i++) log.WarningOnce($"problem {i}");
        log.WarningOnce("one more");
        log.WarningOnce("one more");
        log.WarningOnce("problem 0");

        Assert.Equal(["one more", "one more"], log.Recent.TakeLast(2).Select(l => l.Message));
    }

    [Fact]
    public void StampUsesTheClockOfTheMoment()
    {
        var console = new StringWriter();
        // One millisecond before midnight, so the smallest step rolls every field of the stamp
        // over. A log that read the clock only when created would repeat the first stamp.
        var clock = new FixedClock(new DateTime(2026, 1, 1, 23, 59, 59, 999));
        using var log = new Log(console: console, clock: clock);

        log.Info("before");
        clock.Advance(TimeSpan.FromMilliseconds(1));
        log.Info("after");

        Assert.Equal("[23:59:59.999] INFO before\n[00:00:00.000] INFO after\n", console.ToString());
    }

    [Fact]
    public void FileIsAppendedAcrossRunsAndItsFolderCreated()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "nested", "deeper", "game.log");

        using (var first = new Log(file, TextWriter.Null, new FixedClock(Noonish))) first.Info("first run");
        // A second log on the same path must add to the first one's line, not replace it.
        using (var second = new Log(file, TextWriter.Null, new FixedClock(Noonish))) second.Warning("second run");

        Assert.Equal(["[13:05:09.042] INFO first run", "[13:05:09.042] WARN second run"], File.ReadAllLines(file));
    }

    [Fact]
    public void FileThatCannotBeOpenedIsReportedOnceAndTheConsoleGoesOn()
    {
        using var folder = new TempFolder();
        // A plain file standing where a folder is needed makes the log path impossible to open,
        // without relying on access rights.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        string file = Path.Combine(blocker, "game.log");
        var console = new StringWriter();

        using var log = new Log(file, console);
        log.Info("one");
        log.Error("two");

        string[] lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning from the failed opening, then the two messages. A log that tried again and
        // complained at each write would give more lines.
        Assert.Equal(3, lines.Length);
        Assert.Contains("WARN Log file " + file + " cannot be opened", lines[0]);
        Assert.EndsWith("INFO one", lines[1]);
        Assert.EndsWith("ERROR two", lines[2]);
        Assert.Equal([LogLevel.Warning, LogLevel.Info, LogLevel.Error], log.Recent.Select(l => l.Level));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    /// <summary>
    /// The counts cover an empty log, a single line, one exactly full, one line past full and more
    /// than three times over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Log.Capacity)]
    [InlineData(Log.Capacity + 1)]
    [InlineData(3 * Log.Capacity + 17)]
    public void RecentHoldsTheLastLinesOldestFirst(int count)
    {
        using var log = new Log(console: TextWriter.Null);
        for (int i = 0; i < count; i++) log.Info(i.ToString());

        int kept = Math.Min(count, Log.Capacity);
        Assert.Equal(
            Enumerable.Range(count - kept, kept).Select(i => i.ToString()),
            log.Recent.Select(l => l.Message));
    }

    [Fact]
    public void LinesFromManyThreadsStayWholeAndInTheirOrder()
    {
        const int threads = 8, perThread = 400;
        using var folder = new TempFolder();
        string file = folder.File("game.log");
        var console = new StringWriter();
        using (var log = new Log(file, console))
        {
            // The option only caps the number of workers, so t names a stream of lines written in
            // order by one loop body, not a certain thread.
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++) log.Write((LogLevel)(i % 3), $"thread {t} line {i}");
            });
            // 3200 lines have been written by now, so the list is full as long as Capacity is no
            // greater than that.
            Assert.Equal(Log.Capacity, log.Recent.Count);
        }

        foreach (string[] lines in new[] { File.ReadAllLines(file), console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries) })
        {
            Assert.Equal(threads * perThread, lines.Length);
            Assert.All(lines, line => Assert.Matches(LineShape(), line));
            for (int t = 0; t < threads; t++)
            {
                string mark = $" thread {t} line ";
                // What follows the mark is the line's own number. Streams may mix with one
                // another, but each must read 0 to 399 in order.
                var order = lines.Where(l => l.Contains(mark)).Select(l => int.Parse(l[(l.IndexOf(mark) + mark.Length)..]));
                Assert.Equal(Enumerable.Range(0, perThread), order);
            }
        }
    }

    [Fact]
    public void AfterDisposeLinesStillReachTheConsoleButNotTheFile()
    {
        using var folder = new TempFolder();
        string file = folder.File("game.log");
        var console = new StringWriter();
        var log = new Log(file, console);
        log.Info("open");
        log.Dispose();

        log.Info("closed");
        // Disposing a second time must do no harm.
        log.Dispose();

        Assert.Single(File.ReadAllLines(file));
        Assert.EndsWith("INFO closed\n", console.ToString());
        Assert.Equal("closed", log.Recent[^1].Message);
    }

    [Fact]
    public void OversizedFileIsRotatedOnOpen()
    {
        using var folder = new TempFolder();
        string file = folder.File("game.log");
        // One byte over the limit is enough to set off the rotation.
        byte[] old = new byte[Log.RotateBytes + 1];
        File.WriteAllBytes(file, old);

        using (var log = new Log(file, TextWriter.Null, new FixedClock(Noonish))) log.Info("fresh");

        Assert.Equal(["[13:05:09.042] INFO fresh"], File.ReadAllLines(file));
        // The earlier content must survive byte for byte beside the new file, which holds just the
        // fresh line.
        Assert.Equal(old, File.ReadAllBytes(file + ".old"));
    }
}
