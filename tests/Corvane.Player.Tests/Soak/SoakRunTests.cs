/*
 * Runs the player headless with the soak script and checks that its resource figures do not grow.
 * The script's summary line is picked out of the output by FiguresLine, which captures start and
 * end values for objects, bundles, Lua memory and heap. Each end value is then compared with its
 * start value.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Soak;

/// <summary>A short run of the soak script the "soak" command drives, through the real player and the sample.</summary>
public sealed partial class SoakRunTests : IDisposable
{
    private readonly BuiltSample _sample = new();
    private readonly TempDirectory _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
        _sample.Dispose();
    }

    /// <summary>
    /// Groups come in pairs, odd for a start and even for the matching end; the heap figures have
    /// exactly one decimal.
    /// </summary>
    [GeneratedRegex(@"^\[lua\] soak objects_start=(\d+) objects_end=(\d+) bundles_start=(\d+) bundles_end=(\d+) lua_kb_start=(\d+) lua_kb_end=(\d+) heap_mb_start=(\d+\.\d) heap_mb_end=(\d+\.\d)$", RegexOptions.Multiline)]
    private static partial Regex FiguresLine();

    [Fact]
    public void A_short_soak_past_its_warm_up_ends_within_five_percent_of_its_start_figures()
    {
        var result = PlayerProcess.Run(
            ["--headless", "--content", _sample.Content, "--device", _temp.Combine("device"), "--reset-device", "--login", "demo",
             "--after-start", Repository.Path("tools", "soak", "soak.lua"), "--frames", "400000", "--uncapped", "--quiet"],
            new Dictionary<string, string?> { ["CORVANE_SOAK_FRAMES"] = "2000" }, timeout: TimeSpan.FromMinutes(5));

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var figures = FiguresLine().Match(result.Output);
        Assert.True(figures.Success, result.Output + result.Error);
        // The summary has to be the last line printed, so output after it fails the test.
        Assert.Equal(figures.Value.Trim(), result.Output.TrimEnd().Split('\n')[^1].Trim());
        double Figure(int group) => double.Parse(figures.Groups[group].Value, CultureInfo.InvariantCulture);
        // A zero start figure would mean that nothing was measured.
        Assert.True(Figure(1) > 0 && Figure(3) > 0 && Figure(5) > 0 && Figure(7) > 0, figures.Value);
        // Past the warm-up nothing may pile up: each end figure within 5 % of its start, plus the last printed digit.
        double[] printedStep = [1, 1, 1, 0.1];
        for (var figure = 0; figure < 4; figure++)
        {
            var start = Figure(1 + figure * 2);
            // Only growth is limited; a drop passes. A start of 200 objects allows up to 200 *
            // 1.05 + 1 = 211, and a heap of 40.0 allows 42.1. The added step keeps small figures
            // from failing on rounding alone.
            Assert.True(Figure(2 + figure * 2) <= start * 1.05 + printedStep[figure], figures.Value);
        }
    }
}
