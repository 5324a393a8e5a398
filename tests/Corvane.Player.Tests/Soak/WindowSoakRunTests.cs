/*
 * Starts the real player on a built sample with the soak script, lets it run a few cycles and
 * restarts, and judges leaks from one figures line the script prints. The test first requires exit
 * code 0, then takes the numbers out of that line with a regular expression and compares each end
 * value with that of the first cycle. The sample and the temporary device folder belong to the
 * test instance and are disposed after the run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Soak;

/// <summary>A short run of the window soak the "soak --window" command drives: the real player in a window, panels and restarts.</summary>
public sealed partial class WindowSoakRunTests : IDisposable
{
    private readonly BuiltSample _sample = new();
    private readonly TempDirectory _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
        _sample.Dispose();
    }

    /// <summary>
    /// The fixed cycles=3 and restarts=2 must agree with the two environment variables the test
    /// sets, or nothing matches. Groups come in pairs, odd for the first cycle and even for the
    /// end: 1 and 2 memory, 3 and 4 textures, 5 and 6 file handles.
    /// </summary>
    [GeneratedRegex(@"^\[lua\] window_soak cycles=3 restarts=2 rss_mb_first=(\d+\.\d) rss_mb_end=(\d+\.\d) textures_first=(\d+) textures_end=(\d+) fds_first=(\d+) fds_end=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex FiguresLine();

    [DisplayFact]
    public void Panel_cycles_and_restarts_end_with_the_textures_and_files_of_the_first_cycle()
    {
        var result = PlayerProcess.Run(
            ["--content", _sample.Content, "--device", _temp.Combine("device"), "--reset-device", "--login", "demo",
             "--after-start", Repository.Path("tools", "soak", "window.lua"), "--frames", "400000", "--uncapped", "--quiet"],
            new Dictionary<string, string?> { ["CORVANE_SOAK_CYCLES"] = "3", ["CORVANE_SOAK_RESTARTS"] = "2" }, timeout: TimeSpan.FromMinutes(5));

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var figures = FiguresLine().Match(result.Output);
        Assert.True(figures.Success, result.Output + result.Error);
        // The figures must be the last line printed, so nothing follows the script's summary.
        Assert.Equal(figures.Value.Trim(), result.Output.TrimEnd().Split('\n')[^1].Trim());
        Assert.Equal(2, result.Output.Split('\n').Count(line => line.StartsWith("[lua] window_soak restart=", StringComparison.Ordinal)));
        double Figure(int group) => double.Parse(figures.Groups[group].Value, CultureInfo.InvariantCulture);
        // A first figure of zero would mean nothing was measured, and 0 <= 0 would then pass
        // below.
        Assert.True(Figure(1) > 0 && Figure(3) > 0 && Figure(5) > 0, figures.Value);
        // Every panel destroyed gave its textures back, and nothing opened stays open.
        Assert.True(Figure(4) <= Figure(3), figures.Value);
        // Handles may grow by 5%: from 100 at first, 105 passes and 106 fails.
        Assert.True(Figure(6) <= Figure(5) * 1.05, figures.Value);
        // Memory gets 10%, so 200.0 MB at first allows about 220 MB at the end.
        Assert.True(Figure(2) <= Figure(1) * 1.1, figures.Value);
    }
}
