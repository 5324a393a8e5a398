/*
 * Feeds made-up progress to a StagePrinter and compares the exact characters written, control
 * codes included. The printer and the EngineLogPrinter write through a ConsoleScreen, which is
 * told by a flag whether it is a terminal; when both share one screen, a log line can be placed
 * above the bar.
 */
using Corvane.Engine;
using Corvane.Player.Reporting;

namespace Corvane.Player.Tests.Reporting;

/// <summary>The update's progress bar in a terminal, and what a pipe gets instead.</summary>
public sealed class StagePrinterTests
{
    /// <summary>
    /// Carriage return, then the code that erases from the cursor to the end of the line, so a
    /// shorter text leaves no remains of a longer one.
    /// </summary>
    private const string Clear = "\r\e[K";

    [Fact]
    public void InATerminalTheBarRedrawsOnlyWhenThePercentMovesAndTheSummaryReplacesIt()
    {
        var output = new StringWriter();
        var printer = new StagePrinter(new ConsoleScreen(output, isTerminal: true));

        printer.Progressed(StartStage.Update, 0, 2048);
        // 10 of 2048 is 0.49 percent, still shown as 0, so the expected text has no second bar for
        // this call.
        printer.Progressed(StartStage.Update, 10, 2048);
        printer.Progressed(StartStage.Update, 1024, 2048);
        printer.Completed(StartStage.Update, "2 files, 2.0 KB fetched");

        Assert.Equal(
            Clear + "[start] update: [------------------------------]   0% 0 B of 2.0 KB"
            + Clear + "[start] update: [###############---------------]  50% 1.0 KB of 2.0 KB"
            + Clear + "[start] update: 2 files, 2.0 KB fetched" + output.NewLine,
            output.ToString());
    }

    [Fact]
    public void ALineWrittenUnderABarGoesAboveItAndTheBarStaysLast()
    {
        var output = new StringWriter();
        var screen = new ConsoleScreen(output, isTerminal: true);
        var printer = new StagePrinter(screen);
        var log = new EngineLogPrinter(screen, LogLevel.Info);

        printer.Progressed(StartStage.Update, 1, 4);
        log.Write(LogLevel.Info, "hello");

        // 25 percent of 30 cells is 7.5, drawn as 7. After the log line the bar is repeated
        // without Clear, since the cursor already stands on an empty line.
        var bar = "[start] update: [#######-----------------------]  25% 1 B of 4 B";
        Assert.Equal(Clear + bar + Clear + "[Info] hello" + output.NewLine + bar, output.ToString());
    }

    [Fact]
    public void APipeGetsNoBarOnlyTheSummaryLine()
    {
        var output = new StringWriter();
        var printer = new StagePrinter(new ConsoleScreen(output, isTerminal: false));

        printer.Progressed(StartStage.Update, 1, 4);
        printer.Completed(StartStage.Update, "1 files, 4 B fetched");

        Assert.Equal("[start] update: 1 files, 4 B fetched" + output.NewLine, output.ToString());
    }

    [Theory]
    [InlineData(LogLevel.Info, "[Info] text")]
    [InlineData(LogLevel.Warning, "\e[33m[Warning] text\e[0m")]
    [InlineData(LogLevel.Error, "\e[31m[Error] text\e[0m")]
    public void InATerminalWarningsAndErrorsAreColouredAndInfoIsPlain(LogLevel level, string expected)
    {
        var output = new StringWriter();

        new EngineLogPrinter(new ConsoleScreen(output, isTerminal: true), LogLevel.Info).Write(level, "text");

        Assert.Equal(expected + output.NewLine, output.ToString());
    }
}
