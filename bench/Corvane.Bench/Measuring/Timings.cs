/*
 * Collects one entry per repetition and works out its figures from all of them on each read, so
 * warm-up rounds must be left out by the caller.
 */
namespace Corvane.Bench.Measuring;

/// <summary>The repetitions of one case: wall time in milliseconds and, for stepped cases, frames; figures are medians.</summary>
internal sealed class Timings
{
    private readonly List<double> _milliseconds = [];
    private readonly List<int> _frames = [];

    public void Add(double milliseconds, int frames = 0)
    {
        _milliseconds.Add(milliseconds);
        _frames.Add(frames);
    }

    public double MedianMilliseconds => Median(_milliseconds);

    public double BestMilliseconds => _milliseconds.Min();

    /// <summary>
    /// A median halfway between two counts rounds to the even one: 2.5 gives 2.
    /// </summary>
    public int MedianFrames => (int)Math.Round(Median(_frames.ConvertAll(f => (double)f)));

    public int FewestFrames => _frames.Min();

    /// <summary>
    /// Sorts a copy; 4, 1, 3, 2 gives 2.5. An empty sequence throws.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
