using System.Globalization;

namespace Corvane.Player.Reporting;

/// <summary>
/// One line per stage of the start ("[start] update: 12 files, 1.2 MB fetched …"); while files come in,
/// a progress bar in a terminal, and only the stage's summary line when the output goes to a pipe or file.
/// </summary>
public sealed class StagePrinter(ConsoleScreen screen) : IStartStageListener
{
    public const string LinePrefix = "[start] ";
    private const int BarWidth = 30;

    private int _shownPercent = -1;

    public void Completed(StartStage stage, string summary)
    {
        screen.EndBar();
        _shownPercent = -1;
        screen.WriteLine(Line(stage, summary));
    }

    public void Progressed(StartStage stage, long done, long total)
    {
        if (!screen.IsTerminal)
            return;
        var percent = total <= 0 ? 100 : (int)Math.Clamp(done * 100 / total, 0, 100);
        if (percent == _shownPercent)
            return;
        _shownPercent = percent;
        screen.ShowBar(Bar(stage, percent, done, total));
    }

    public static string Line(StartStage stage, string summary) => LinePrefix + Name(stage) + ": " + summary;

    /// <summary>"[start] update: [#########---------------------]  30% 1.2 MB of 4.0 MB".</summary>
    public static string Bar(StartStage stage, int percent, long done, long total)
    {
        var filled = percent * BarWidth / 100;
        return string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix}{Name(stage)}: [{new string('#', filled)}{new string('-', BarWidth - filled)}] {percent,3}% {StartStages.Bytes(done)} of {StartStages.Bytes(total)}");
    }

    private static string Name(StartStage stage) => stage.ToString().ToLowerInvariant();
}
