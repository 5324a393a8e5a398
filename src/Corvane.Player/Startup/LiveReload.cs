using System.Diagnostics;
using Corvane.Content;
using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Keeps the content builder watching the game's sources (in a process of its own: it builds every template in an
/// engine world to check it, which must not be the world this process runs), and after each build it makes
/// restarts the game through the host's own restart, so the start-up pipeline's update fetches what changed. A
/// failed build is reported once and leaves the running game as it was.
/// </summary>
public sealed class LiveReload : IDisposable
{
    private const string Built = "built ";
    private const string Failed = "error: ";

    private readonly Process _builder;
    private string? _lastFailure;

    private LiveReload(Process builder) => _builder = builder;

    /// <exception cref="StartupException">The sources folder does not exist or the builder does not start.</exception>
    public static LiveReload Start(string sources, string content, RuntimePlatform platform)
    {
        if (!Directory.Exists(sources))
            throw new StartupException($"the game sources to watch are not there: {sources}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { typeof(ContentBuilder).Assembly.Location, "build", sources, "--platform", DeviceSetup.FolderName(platform), "--out", content, Content.Cli.WatchOption })
            start.ArgumentList.Add(arg);
        var reload = new LiveReload(new Process { StartInfo = start });
        reload._builder.OutputDataReceived += (_, e) => reload.OnOutput(e.Data);
        reload._builder.ErrorDataReceived += (_, e) => reload.OnError(e.Data);
        if (!reload._builder.Start())
            throw new StartupException("the content builder did not start");
        reload._builder.BeginOutputReadLine();
        reload._builder.BeginErrorReadLine();
        Log.Info($"Watching {sources}: a change rebuilds {content} and restarts the game");
        return reload;
    }

    /// <summary>Closing its input ends the builder; one that does not end soon is stopped.</summary>
    public void Dispose()
    {
        _builder.StandardInput.Close();
        if (!_builder.WaitForExit(TimeSpan.FromSeconds(5)))
            _builder.Kill(entireProcessTree: true);
        _builder.Dispose();
    }

    // Builder output arrives on a reader thread; the restart runs on the main thread.
    private void OnOutput(string? line)
    {
        if (line is null || !line.StartsWith(Built, StringComparison.Ordinal))
            return;
        Volatile.Write(ref _lastFailure, null);
        Log.Info("Rebuilt " + line[Built.Length..] + "; restarting");
        MainThread.Post(Util.Shutdown);
    }

    private void OnError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        var failure = line.StartsWith(Failed, StringComparison.Ordinal) ? line[Failed.Length..] : line;
        // Saving a file again with the same fault says nothing new.
        if (Interlocked.Exchange(ref _lastFailure, failure) != failure)
            Diagnostics.Report("content build failed, the game goes on as it was: " + failure);
    }
}
