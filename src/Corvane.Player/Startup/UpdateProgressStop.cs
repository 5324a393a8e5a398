using System.Globalization;
using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Ends the run in the frame the asset update's download first reaches a share of its bytes, so the last
/// frame (the screenshot, when one was asked for) shows the loading view mid-update. An update that ends
/// without reaching it ends the run as well, and <see cref="Missed"/> says why.
/// </summary>
public sealed class UpdateProgressStop : IStartStageListener, IDisposable
{
    private readonly int _percent;
    private string? _ended;
    private long _done;
    private long _total;
    private bool _reached;

    private UpdateProgressStop(int percent) => _percent = percent;

    /// <summary>Why the share was not reached, once the run is over; null when it was.</summary>
    public string? Missed => _reached ? null
        : $"the update did not reach {_percent}%: " + (_ended ?? (_total > 0
            ? $"the run ended at {Percent(_done, _total)}%"
            : "the run ended before the update downloaded anything"));

    public static UpdateProgressStop Attach(int percent)
    {
        var stop = new UpdateProgressStop(percent);
        StartStages.AddListener(stop);
        return stop;
    }

    public void Completed(StartStage stage, string summary)
    {
        if (stage != StartStage.Update || _reached || _ended is not null)
            return;
        _ended = "it ended first (" + summary + ")";
        Application.Quit();
    }

    public void Progressed(StartStage stage, long done, long total)
    {
        if (stage != StartStage.Update || _reached || _ended is not null)
            return;
        (_done, _total) = (done, total);
        if (done * 100 < _percent * total)
            return;
        _reached = true;
        Application.Quit();
    }

    public void Dispose() => StartStages.RemoveListener(this);

    private static string Percent(long done, long total) => (done * 100 / total).ToString(CultureInfo.InvariantCulture);
}
