using System.Diagnostics;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>"./corvane" as a developer types it, run from the repository; a running one is watched line by line.</summary>
public sealed class EntryScript : IDisposable
{
    /// <summary>Tests that run the script share one collection: two scripts building the same projects at once collide.</summary>
    public const string Collection = "entry script";

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private int _openStreams = 2;

    private EntryScript(Process process) => _process = process;

    /// <summary>Runs to the end; one still running after <paramref name="timeout"/> is killed and the test fails.</summary>
    public static ProcessResult Run(TimeSpan timeout, params string[] args) =>
        TestProcess.Run("bash", [Repository.Path("corvane"), .. args], timeout, Repository.Root);

    /// <summary>Starts the script; its standard output and error lines are kept in the order they arrive.</summary>
    public static EntryScript Start(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repository.Root };
        foreach (var arg in (string[])[Repository.Path("corvane"), .. args])
            start.ArgumentList.Add(arg);
        var script = new EntryScript(new Process { StartInfo = start });
        script._process.OutputDataReceived += (_, e) => script.Receive(e.Data);
        script._process.ErrorDataReceived += (_, e) => script.Receive(e.Data);
        script._process.Start();
        script._process.BeginOutputReadLine();
        script._process.BeginErrorReadLine();
        return script;
    }

    /// <summary>The lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>How many lines have arrived; a later wait can start after them.</summary>
    public int LineCount
    {
        get
        {
            lock (_lines)
                return _lines.Count;
        }
    }

    /// <summary>The first line from <paramref name="from"/> on that <paramref name="match"/> accepts.</summary>
    /// <exception cref="TimeoutException">The process ended, or the time ran out, before such a line; the message holds the last lines.</exception>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, int from = 0)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            for (var seen = from; ; )
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (match(_lines[seen]))
                        return _lines[seen];
                }
                var left = deadline - DateTime.UtcNow;
                if (_openStreams == 0 || left <= TimeSpan.Zero)
                    throw new TimeoutException((_openStreams == 0 ? "the script ended" : "the time ran out") + "; last lines:\n" + string.Join("\n", _lines.TakeLast(30)));
                Monitor.Wait(_lines, left);
            }
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Receive(string? line)
    {
        lock (_lines)
        {
            if (line is null)
                _openStreams--;
            else
                _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }
}
