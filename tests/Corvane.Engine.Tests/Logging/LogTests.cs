/*
 * Exercises the static Log and its file and console sinks. A capturing sink is registered for each
 * test and removed afterwards, and a temporary directory holds the file output. Since Log and
 * Console are shared by the whole process, the tests put back whatever they change.
 */
namespace Corvane.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly string _directory = Directory.CreateTempSubdirectory("corvane-log-").FullName;

    public LogTests()
    {
        // Set explicitly so that a test starts with logging on, whatever state the switch was left
        // in.
        Log.Enabled = true;
        Log.AddSink(_capture);
    }

    public void Dispose()
    {
        Log.RemoveSink(_capture);
        Log.Enabled = true;
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void SwitchOffSilencesEveryLevel()
    {
        Log.Info("before");
        Log.Enabled = false;
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Exception(new InvalidOperationException("exception"));
        Log.Enabled = true;
        Log.Warning("after");

        // Messages sent while the switch is off are dropped, not held back: turning it on again
        // brings only "after".
        Assert.Equal([new LogEntry(LogLevel.Info, "before"), new LogEntry(LogLevel.Warning, "after")], _capture.Entries);
    }

    [Fact]
    public void ExceptionsAreErrorsWithTypeMessageAndStack()
    {
        // The exception has to be thrown, because one that is only constructed has no stack trace
        // and the method name checked below would be missing.
        try
        {
            throw new InvalidDataException("bad data");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        var entry = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("System.IO.InvalidDataException: bad data", entry.Text);
        Assert.Contains(nameof(ExceptionsAreErrorsWithTypeMessageAndStack), entry.Text);
    }

    [Fact]
    public void FileSinkAppendsLinesWithTheirLevelFromManyThreads()
    {
        // The "logs" folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(_directory, "logs", "engine.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            Log.Info("中文 line");
            Parallel.For(0, 200, i => Log.Warning($"w{i}"));
            Log.Error("last");
            // Removed before the using block disposes it, so no message can reach a closed sink.
            Log.RemoveSink(sink);
        }

        var lines = File.ReadAllLines(path);
        // One info line, 200 warnings and one error make 202. The order of the parallel warnings
        // is left open; a torn or lost line would break the counts.
        Assert.Equal(202, lines.Length);
        Assert.Equal("[Info] 中文 line", lines[0]);
        Assert.Equal(200, lines.Count(l => l.StartsWith("[Warning] w")));
        Assert.Equal("[Error] last", lines[^1]);
        Assert.Equal(202, _capture.Entries.Count);
    }

    [Fact]
    public void ConsoleSinkPrefixesTheLevel()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            new ConsoleLogSink().Write(LogLevel.Warning, "careful");
        }
        finally
        {
            // Runs even if the write throws, so that later console output does not end up in this
            // writer.
            Console.SetOut(previous);
        }
        Assert.Equal("[Warning] careful" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void RemovedSinkHearsNothingMore()
    {
        Log.RemoveSink(_capture);
        Log.Error("unheard");
        Assert.Empty(_capture.Entries);
    }
}
