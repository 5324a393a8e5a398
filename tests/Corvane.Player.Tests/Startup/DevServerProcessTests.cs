/*
 * Checks the life of the dev server process that the player starts for --content: that it serves,
 * that it ends with the player, even a killed one, and how a failed start is reported. The
 * constructor writes a scripted game, and Args points the player at its package and at the content
 * folder. ServersOf finds the servers by searching the command lines under /proc, so these tests
 * need Linux. Because it matches on the content folder, servers of other folders do not count.
 */
using System.Diagnostics;
using Corvane.DevServer;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>
/// "--content": the built player serves the build from a dev server process of its own, which never outlives
/// the player, and says in one line why a server that cannot start serves nothing.
/// </summary>
public sealed class DevServerProcessTests : IDisposable
{
    /// <summary>
    /// Bounds both the wait for the serving line and the wait for the server to go away.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly TempDirectory _temp = new();
    private readonly string _package;

    public DevServerProcessTests()
    {
        _package = ScriptedGame.Write("Game = {} function Main() end function Game.OnInitOK() print('scripts ran') end", _temp);
    }

    /// <summary>
    /// The folder has to exist once ScriptedGame.Write has run: a test below writes devserver.json
    /// into it without creating it.
    /// </summary>
    private string Content => _temp.Combine("server");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void TheBuildIsServedBesideThePlayerAndTheServerEndsWithIt()
    {
        var result = PlayerProcess.Run(Args("--until-started"));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains($"Dev server serving {Content} on http://127.0.0.1:", result.Output);
        Assert.Contains("web check url:http://127.0.0.1:", result.Output);
        Assert.Empty(ServersOf(Content));
    }

    [Fact]
    public async Task AKilledPlayerLeavesNoServerBehind()
    {
        using var player = PlayerProcess.Start(Args());
        // Drains the error stream in the background; a full pipe would otherwise block the player.
        _ = player.StandardError.ReadToEndAsync();
        var url = await ServingUrlAsync(player);
        // Proves that ServersOf can see the running server; without this, the empty result after
        // the kill could mean that the search finds nothing at all.
        Assert.NotEmpty(ServersOf(Content));

        player.Kill();
        await player.WaitForExitAsync();

        // The server ends some time after the player, so its disappearance is polled every 50 ms
        // instead of being checked once.
        var watch = Stopwatch.StartNew();
        while (ServersOf(Content).Count > 0 && watch.Elapsed < s_patience)
            await Task.Delay(50);
        Assert.Empty(ServersOf(Content));
        using var http = new HttpClient();
        // The process being gone is one proof; a request to the address it served, failing at the
        // connection, is the second.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url + ChildProcess.CheckPath));
    }

    [Fact]
    public void AServerThatCannotStartIsOneLineSayingWhyAndExitCode1()
    {
        // The fault names a route but no effect such as a status or a delay, which makes the
        // server refuse its settings.
        File.WriteAllText(Path.Combine(Content, "devserver.json"), """{ "faults": [ { "route": "/x" } ] }""");

        var result = PlayerProcess.Run(Args("--until-started"));

        Assert.Equal(PlayerRunner.ExitFailure, result.ExitCode);
        // Single fails on a second non-empty line, so a stack trace would break the test.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        Assert.Equal($"corvane: the dev server cannot serve {Content}: {Path.Combine(Content, "devserver.json")}: fault \"/x\": the rule injects nothing", line);
        Assert.DoesNotContain("scripts ran", result.Output);
        Assert.Empty(ServersOf(Content));
    }

    private string[] Args(params string[] more) =>
        ["--headless", "--device", _temp.Combine("dev"), "--package", _package, "--content", Content, .. more];

    /// <summary>
    /// Reads the player's output up to the serving line and returns the address in it. Throws
    /// InvalidOperationException if the output ends first, and a cancellation exception if no such
    /// line comes within s_patience.
    /// </summary>
    private static async Task<string> ServingUrlAsync(Process player)
    {
        using var bound = new CancellationTokenSource(s_patience);
        while (await player.StandardOutput.ReadLineAsync(bound.Token) is { } line)
        {
            var at = line.IndexOf(" on http://", StringComparison.Ordinal);
            if (line.Contains("Dev server serving ", StringComparison.Ordinal) && at >= 0)
                return line[(at + " on ".Length)..].Trim();
        }
        throw new InvalidOperationException("the player ended before its dev server served");
    }

    /// <summary>The running dev servers whose command line names the content folder.</summary>
    private static List<int> ServersOf(string content)
    {
        var found = new List<int>();
        foreach (var directory in Directory.EnumerateDirectories("/proc"))
        {
            // Process folders are named by their number; other entries, such as /proc/sys, are
            // skipped.
            if (!int.TryParse(Path.GetFileName(directory), out var pid))
                continue;
            string commandLine;
            try
            {
                // Linux separates the arguments in cmdline with NUL characters; spaces make them
                // one searchable text.
                commandLine = File.ReadAllText(Path.Combine(directory, "cmdline")).Replace('\0', ' ');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process can end between the listing and the read, or be closed to this user;
                // neither may fail the search.
                continue;
            }
            if (commandLine.Contains("Corvane.DevServer.dll", StringComparison.Ordinal) && commandLine.Contains(content, StringComparison.Ordinal))
                found.Add(pid);
        }
        return found;
    }
}
