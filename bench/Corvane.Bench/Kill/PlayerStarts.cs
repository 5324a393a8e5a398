using Corvane.Bench.Measuring;

namespace Corvane.Bench.Kill;

/// <summary>Starts of the real player, headless until the game has started, on one device folder each.</summary>
internal sealed class PlayerStarts(string player, string installed, string checkUrl, TimeSpan timeout)
{
    /// <summary>
    /// On a fresh device: the milliseconds from the line of the stage before the update to the update's own
    /// line, printed once its list and version are saved.
    /// </summary>
    public double UpdateMilliseconds(string device, string stageBefore, string updateStage)
    {
        using var run = Start(device, fresh: true);
        var (from, _) = run.WaitForLine(l => l.StartsWith(stageBefore, StringComparison.Ordinal), timeout, "the stage before the update");
        var (to, _) = run.WaitForLine(l => l.StartsWith(updateStage, StringComparison.Ordinal), timeout, "the end of the update");
        Finish(run);
        return to - from;
    }

    /// <summary>
    /// A fresh device's first start, killed (SIGKILL) <paramref name="ms"/> after the line of the stage before
    /// the update; false when it ended first.
    /// </summary>
    public bool StartAndKill(string device, string stageBefore, double ms)
    {
        using var run = Start(device, fresh: true);
        var (from, _) = run.WaitForLine(l => l.StartsWith(stageBefore, StringComparison.Ordinal), timeout, "the stage before the update");
        var wait = from + ms - run.Now;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        return run.Kill();
    }

    /// <summary>A normal start that must end cleanly.</summary>
    public void StartToEnd(string device)
    {
        using var run = Start(device, fresh: false);
        Finish(run);
    }

    private void Finish(WatchedProcess run)
    {
        if (run.WaitForExit(timeout) != 0)
            throw new InvalidOperationException("the player failed:\n" + run.Tail());
    }

    private WatchedProcess Start(string device, bool fresh) =>
        WatchedProcess.Start("dotnet", [player, "--headless", "--until-started", "--content", installed, "--server", checkUrl, "--device", device,
            .. fresh ? ["--reset-device"] : Array.Empty<string>()]);
}
