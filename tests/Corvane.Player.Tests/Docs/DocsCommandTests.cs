/*
 * Guards the scripting reference produced by DocsCommand: that the checked-in document is current,
 * that it contains the expected entries, and that the docs command writes it or rejects bad
 * arguments. One generated text is shared by the tests and compared with the repository's file,
 * with expected lines and with the output of a separate player process.
 */
using Corvane.Player.Docs;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Docs;

public sealed class DocsCommandTests : IDisposable
{
    /// <summary>
    /// Generated on first use and then kept, so the tests compare against the same text without
    /// building it again.
    /// </summary>
    private static readonly Lazy<string> s_reference = new(DocsCommand.Reference);
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_checked_in_reference_is_what_the_host_registrations_give()
    {
        var path = Repository.Path("docs", "scripting.md");
        // Line ends are normalised so a checkout with CRLF still matches; null marks a missing
        // file, which gets its own message.
        var checkedIn = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : null;

        if (checkedIn != s_reference.Value)
        {
            var line = (checkedIn ?? "").Split('\n').Zip(s_reference.Value.Split('\n')).TakeWhile(p => p.First == p.Second).Count() + 1;
            Assert.Fail(checkedIn is null
                ? "docs/scripting.md is missing; run ./corvane docs and commit it"
                : $"docs/scripting.md differs from what the script registrations give, from line {line}; run ./corvane docs and commit it");
        }
    }

    [Fact]
    public void The_reference_covers_the_host_modules_and_the_script_libraries()
    {
        var reference = s_reference.Value;

        Assert.Contains("### Engine.GameObject", reference);
        Assert.Contains("### Corvane.ResourceManager", reference);
        Assert.Contains("- `UpdateBeat`", reference);
        Assert.Contains("- `coroutine.wait(seconds: number)`", reference);
        Assert.Contains("- `print(...: any)`", reference);
    }

    [Fact]
    public void The_reference_lists_every_function_the_host_calls()
    {
        var rows = s_reference.Value.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();

        // The closing backtick and bar are part of the prefix, so a row with a longer or shorter
        // signature does not count.
        Assert.All(ScriptEntryPoints.All, entry => Assert.Contains(rows, r => r.StartsWith("| `" + entry.Signature + "` | ", StringComparison.Ordinal)));
        Assert.Contains("| `Network.OnSocket(name: string, payload: string)` | ", s_reference.Value);
        Assert.Contains("| `Main()` | ", s_reference.Value);
        Assert.Contains("| `Game.OnInitOK()` | ", s_reference.Value);
    }

    [Fact]
    public void The_player_executable_writes_the_reference_to_the_file_given_after_docs()
    {
        var file = _temp.Combine("out", "scripting.md");

        var result = PlayerProcess.Run(["docs", file]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Equal("corvane: wrote the scripting reference to " + file, result.Output.Trim());
        // The file was generated in another process, so this also requires the reference to come
        // out identical from run to run.
        Assert.Equal(s_reference.Value, File.ReadAllText(file));
    }

    /// <summary>
    /// Covers no file, two files, and an option where the file name belongs.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("a.md", "b.md")]
    [InlineData("--out")]
    public void Docs_without_exactly_one_file_is_a_usage_error(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = DocsCommand.Run(args, output, error);

        Assert.Equal((PlayerRunner.ExitUsage, ""), (code, output.ToString()));
        Assert.Equal("corvane: usage: docs FILE (the scripting reference is written to FILE)", error.ToString().Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp.Path));
    }
}
