/*
 * Checks that failures and exceptions reach the Diagnostics sinks even when Log.Enabled is off,
 * while ordinary log lines do not go there. Each test registers one capturing sink with Log and
 * another with Diagnostics, and Dispose takes both out again because the registries are static.
 */
namespace Corvane.Engine.Tests.Logging;

public sealed class DiagnosticsTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly CaptureLogSink _diagnostics = new();

    public DiagnosticsTests()
    {
        Log.AddSink(_log);
        Diagnostics.AddSink(_diagnostics);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Diagnostics.RemoveSink(_diagnostics);
        // The switch is static too, so the case that turns it off would otherwise silence later
        // tests.
        Log.Enabled = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailuresAndCaughtExceptionsReachTheDiagnosticsWhateverTheSwitch(bool logOn)
    {
        Log.Enabled = logOn;

        Log.Failure("asset 'Bag' cannot be decoded");
        Log.Exception(new InvalidOperationException("handler broke"));
        Log.Error("an ordinary error");
        Log.Info("an ordinary line");

        Assert.Equal(2, _diagnostics.Entries.Count);
        Assert.Equal("asset 'Bag' cannot be decoded", _diagnostics.Lines[0]);
        Assert.StartsWith("System.InvalidOperationException: handler broke", _diagnostics.Lines[1]);
        Assert.All(_diagnostics.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        // With the switch on, the log gets all four calls; with it off, none, while the
        // diagnostics hold two either way.
        Assert.Equal(logOn ? 4 : 0, _log.Entries.Count);
    }

    [Fact]
    public void ARemovedSinkHearsNothingMore()
    {
        Diagnostics.RemoveSink(_diagnostics);
        Diagnostics.Report("unheard");
        Assert.Empty(_diagnostics.Entries);
    }
}
