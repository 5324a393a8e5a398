using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// nginx in the foreground as one process on a loopback port, run from a configuration file whose "listen"
/// and "root" lines are set to that port and folder; its logs and temporary files stay in a folder of its own.
/// </summary>
public sealed partial class NginxServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private static readonly string[] TemporaryFileKinds = ["client_body", "proxy", "fastcgi", "uwsgi", "scgi"];

    private readonly Process _process;
    private readonly string _prefix;

    private NginxServer(Process process, string prefix, int port)
    {
        _process = process;
        _prefix = prefix;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    /// <summary>Every request line nginx logged so far.</summary>
    public string AccessLog => File.Exists(Path.Combine(_prefix, "logs", "access.log")) ? File.ReadAllText(Path.Combine(_prefix, "logs", "access.log")) : "";

    /// <summary>The nginx executable on PATH or in /usr/sbin, or null.</summary>
    public static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin")
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <exception cref="InvalidOperationException">The file has not exactly one "listen" and one "root" line, or nginx did not come up.</exception>
    public static NginxServer Start(string configFile, int port, string root, string prefix)
    {
        var config = File.ReadAllText(configFile);
        config = ReplaceOnce(ListenLine(), config, $"listen 127.0.0.1:{port};", "listen");
        config = ReplaceOnce(RootLine(), config, $"root {root};", "root");
        // Logs and temporary files under the prefix, so nginx needs no system folder of its own.
        config = ReplaceOnce(HttpBlock(), config, $"http {{\n    access_log {Path.Combine(prefix, "logs", "access.log")};\n" + string.Concat(
            TemporaryFileKinds.Select(kind => $"    {kind}_temp_path {Path.Combine(prefix, kind)};\n")), "http");
        Directory.CreateDirectory(Path.Combine(prefix, "logs"));
        var file = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(file, config);

        var start = new ProcessStartInfo(Executable() ?? throw new InvalidOperationException("nginx is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in (string[])["-p", prefix + "/", "-c", file, "-e", Path.Combine(prefix, "logs", "error.log"),
                     "-g", $"daemon off; master_process off; pid {Path.Combine(prefix, "nginx.pid")}; user {Environment.UserName};"])
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx could not be started");
        var server = new NginxServer(process, prefix, port);
        server.WaitUntilListening(port);
        return server;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    private void WaitUntilListening(int port)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"nginx exited with {_process.ExitCode}: {_process.StandardError.ReadToEnd()}{ErrorLog()}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        Dispose();
        throw new InvalidOperationException($"nginx did not listen on port {port} within {StartTimeout.TotalSeconds} s{ErrorLog()}");
    }

    private string ErrorLog()
    {
        var log = Path.Combine(_prefix, "logs", "error.log");
        return File.Exists(log) ? "\n" + File.ReadAllText(log) : "";
    }

    private static string ReplaceOnce(Regex pattern, string text, string replacement, string what)
    {
        var count = pattern.Count(text);
        if (count != 1)
            throw new InvalidOperationException($"the nginx configuration has {count} {what} lines; the test sets exactly one");
        return pattern.Replace(text, replacement.Replace("$", "$$", StringComparison.Ordinal), 1);
    }

    [GeneratedRegex(@"(?m)^\s*listen\s+[^;]+;")]
    private static partial Regex ListenLine();

    [GeneratedRegex(@"(?m)^\s*root\s+[^;]+;")]
    private static partial Regex RootLine();

    [GeneratedRegex(@"(?m)^http \{\n")]
    private static partial Regex HttpBlock();
}
