/*
 * Checks the console's ring of log lines: what it drops when full, how it filters and skips, and
 * how it counts per level. Tests write texts and read them back through Tail, which fills an array
 * newest first, mostly by way of Newest. A text with line breaks takes several lines of the ring
 * but counts once for its level.
 */
using Corvane.Engine;

namespace Corvane.Tests.Debug;

public sealed class ConsoleLogTests
{
    /// <summary>
    /// The array is as large as the ring, so nothing held is cut off; the unused remainder is
    /// sliced away.
    /// </summary>
    private static ConsoleLine[] Newest(ConsoleLog log, LevelMask shown = LevelMask.All)
    {
        var rows = new ConsoleLine[log.Capacity];
        var filled = log.Tail(shown, 0, rows, out _);
        return rows[..filled];
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_lines_and_counts_only_the_lines_it_holds()
    {
        var log = new ConsoleLog(1000);
        for (var i = 0; i < 1500; i++)
            log.Write(i < 600 ? LogLevel.Error : (LogLevel)(i % 2), "line " + i);

        var held = Newest(log);
        Assert.Equal(1000, log.Count);
        Assert.Equal("line 1499", held[0].Text);
        Assert.Equal("line 500", held[^1].Text);
        Assert.Equal(100, log.CountOf(LogLevel.Error));
        Assert.Equal(450, log.CountOf(LogLevel.Info));
        Assert.Equal(450, log.CountOf(LogLevel.Warning));
    }

    [Theory]
    [InlineData("iwe", 0, "e2|w1|i1")]
    [InlineData("ie", 0, "e2|i1")]
    [InlineData("w", 0, "w1")]
    [InlineData("iwe", 1, "w1|i1")]
    [InlineData("", 0, "")]
    public void The_tail_passes_over_the_skipped_newest_lines_of_the_shown_levels(string levels, int skip, string expected)
    {
        var log = new ConsoleLog();
        log.Write(LogLevel.Info, "i1");
        log.Write(LogLevel.Warning, "w1");
        log.Write(LogLevel.Error, "e2");

        var shown = (levels.Contains('i') ? LevelMask.Info : 0) | (levels.Contains('w') ? LevelMask.Warning : 0) | (levels.Contains('e') ? LevelMask.Error : 0);
        var rows = new ConsoleLine[8];
        var filled = log.Tail(shown, skip, rows, out var matching);

        Assert.Equal(expected, string.Join("|", rows[..filled].Select(r => r.Text)));
        // The matching total includes the skipped lines: with all levels shown and one skipped,
        // two are returned and three match.
        Assert.Equal(expected.Length == 0 ? 0 : expected.Split('|').Length + skip, matching);
    }

    [Fact]
    public void A_text_with_line_breaks_becomes_one_line_per_part_and_the_version_moves_on()
    {
        var log = new ConsoleLog();
        var before = log.Version;

        log.Write(LogLevel.Error, "boom\r\n  at one\n  at two");

        // Newest first puts the last part of the text on top. The carriage return is gone, and
        // only the first part is not a continuation.
        Assert.Equal(["  at two", "  at one", "boom"], Newest(log).Select(l => l.Text));
        Assert.Equal([true, true, false], Newest(log).Select(l => l.Continuation));
        Assert.Equal(1, log.CountOf(LogLevel.Error));
        Assert.NotEqual(before, log.Version);
        var cleared = log.Version;
        log.Clear();
        Assert.Equal(0, log.Count);
        Assert.Equal(0, log.CountOf(LogLevel.Error));
        Assert.NotEqual(cleared, log.Version);
    }

    [Fact]
    public void A_text_counts_once_and_stops_counting_when_its_first_line_leaves_the_ring()
    {
        var log = new ConsoleLog(4);
        log.Write(LogLevel.Error, "boom\n  at one\n  at two");
        log.Write(LogLevel.Info, "one");
        Assert.Equal((1, 1), (log.CountOf(LogLevel.Error), log.CountOf(LogLevel.Info)));

        // The ring of four is full, so this write pushes out "boom". The error count falls to zero
        // although two of its continuation lines are still held.
        log.Write(LogLevel.Info, "two");

        Assert.Equal(["two", "one", "  at two", "  at one"], Newest(log).Select(l => l.Text));
        Assert.Equal((0, 2), (log.CountOf(LogLevel.Error), log.CountOf(LogLevel.Info)));
    }

    [Fact]
    public async Task Lines_written_from_many_threads_while_the_main_thread_reads_all_arrive()
    {
        // Larger than the 4000 lines written, so a missing line means a lost write and not a
        // dropped one.
        var log = new ConsoleLog(10_000);
        var rows = new ConsoleLine[64];
        var writers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 1000; i++)
                log.Write((LogLevel)(i % 3), $"thread {t} line {i}");
        })).ToArray();
        var all = Task.WhenAll(writers);
        // Reads during the writes to provoke clashes; the rows are ignored, as their content
        // depends on timing.
        while (!all.IsCompleted)
            _ = log.Tail(LevelMask.All, 0, rows, out _);
        await all;

        Assert.Equal(4000, log.Count);
        // Of the indexes 0 to 999, 334 are divisible by three, in each of four threads.
        Assert.Equal(4 * 334, log.CountOf(LogLevel.Info));
        Assert.Equal(4000, Newest(log).Select(l => l.Text).Distinct().Count());
    }
}
