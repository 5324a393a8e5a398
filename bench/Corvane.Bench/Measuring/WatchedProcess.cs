using System.Diagnostics;
using System.Globalization;

namespace Corvane.Bench.Measuring;

/// <summary>
/// A child process whose output lines (standard output and error) are stamped with the time they arrived,
/// counted from just before it was started. It runs under "stdbuf -oL", so lines the child writes through
/// C stdio (script prints) arrive when printed rather than when a buffer fills.
/// </summary>
internal sealed class WatchedProcess : IDisposable
{
    private const int OutputTail = 40;

    private readonly Process _process;
    private readonly Stopwatch _clock = new();
    private readonly List<(double Ms, string Line)> _lines = [];
    private int _openStreams = 2;

    private WatchedProcess(Process process) => _process = process;

    public static WatchedProcess Start(string program, IEnumerable<string> args, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("stdbuf")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        start.ArgumentList.Add("-oL");
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);

        var watched = new WatchedProcess(new Process { StartInfo = start });
        watched._process.OutputDataReceived += (_, e) => watched.Receive(e.Data);
        watched._process.ErrorDataReceived += (_, e) => watched.Receive(e.Data);
        watched._clock.Start();
        if (!watched._process.Start())
            throw new InvalidOperationException($"could not start {program}");
        watched._process.BeginOutputReadLine();
        watched._process.BeginErrorReadLine();
        return watched;
    }

    /// <summary>Milliseconds since just before the start, on the clock that stamps the lines.</summary>
    public double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>The first line that <paramref name="match"/> accepts, with the milliseconds from the start to its arrival.</summary>
    /// <exception cref="InvalidOperationException">The process ended, or the time ran out, before such a line.</exception>
    public (double Ms, string Line) WaitForLine(Func<string, bool> match, TimeSpan timeout, string what)
    {
        var deadline = _clock.Elapsed + timeout;
        lock (_lines)
        {
            for (var seen = 0; ; )
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (match(_lines[seen].Line))
                        return _lines[seen];
                }
                if (_openStreams == 0)
                    throw Failure($"the process ended before {what}");
                var left = deadline - _clock.Elapsed;
                if (left <= TimeSpan.Zero)
                    throw Failure($"no {what} within {timeout.TotalSeconds:0} s");
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>The resident set of the running process in MiB, as the kernel counts it (VmRSS).</summary>
    public double ResidentMegabytes() => ResidentMegabytesOf(_process.Id) ?? throw Failure("the process reports no resident set");

    /// <summary>The resident sets of the process's own children (a server it started, say) in MiB, added up.</summary>
    public double ChildrenResidentMegabytes()
    {
        var total = 0.0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{_process.Id}/task"))
        {
            foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                total += ResidentMegabytesOf(int.Parse(child, CultureInfo.InvariantCulture)) ?? 0;
        }
        return total;
    }

    private static double? ResidentMegabytesOf(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal))
                continue;
            var kilobytes = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            return kilobytes / 1024.0;
        }
        return null;
    }

    /// <summary>Waits for the end and all its output; the exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw Failure($"the process did not end within {timeout.TotalSeconds:0} s");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The last lines, for a message that says what went wrong.</summary>
    public string Tail()
    {
        lock (_lines)
            return string.Join("\n", _lines.TakeLast(OutputTail).Select(l => l.Line));
    }

    /// <summary>Kills the process at once (SIGKILL) and waits for its end; false when it had ended already.</summary>
    public bool Kill()
    {
        if (_process.HasExited)
            return false;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        return true;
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
        var ms = _clock.Elapsed.TotalMilliseconds;
        lock (_lines)
        {
            if (line is null)
                _openStreams--;
            else
                _lines.Add((ms, line));
            Monitor.PulseAll(_lines);
        }
    }

    private InvalidOperationException Failure(string what) => new($"{what}; last lines:\n{Tail()}");
}
