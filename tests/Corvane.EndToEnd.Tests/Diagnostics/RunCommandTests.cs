/*
 * Runs the repository's entry script through bash and judges it by its output, exit code and side
 * effects on disk. The serve test reads the live process line by line and has to kill it, as a
 * server does not end by itself. The run test lets the script finish and compares a build stamp
 * from before and after.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>
/// The entry script: "./corvane run" with a command line the player refuses answers before it builds or serves
/// anything, and "./corvane serve" builds without a word and then says where it serves.
/// </summary>
[Collection(EntryScript.Collection)]
public sealed class RunCommandTests
{
    private static readonly TimeSpan EntryScriptTimeout = TimeSpan.FromMinutes(3);

    [Fact]
    public async Task ServeBuildsQuietlyThenPrintsItsAddressesAndWarnsOfAFolderWithoutABuild()
    {
        var empty = Directory.CreateTempSubdirectory("corvane-serve-").FullName;
        using var process = TestProcess.Start("bash", [Repository.Path("corvane"), "serve", "--content", empty], Repository.Root);
        try
        {
            // One limit covers both lines, and it is minutes long because the script may have to
            // build the server before it prints the first.
            using var timeout = new CancellationTokenSource(EntryScriptTimeout);
            var first = await process.StandardOutput.ReadLineAsync(timeout.Token);
            var second = await process.StandardOutput.ReadLineAsync(timeout.Token);

            // This must be the very first line of standard output, so build chatter there would
            // fail the match.
            Assert.Matches(@"^corvane dev server listening on http://127\.0\.0\.1:[0-9]+$", first);
            // The port differs between runs, so the expected address is the last word of the first
            // line.
            Assert.Equal($"check URL: {first!.Split(' ')[^1]}/check (the player's --server)", second);
        }
        finally
        {
            // The script has child processes, and the whole tree must go. Waiting for the exit
            // comes before deleting the folder that the server was given.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(empty, recursive: true);
        }
        var error = await process.StandardError.ReadToEndAsync();
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith($"corvane dev server: warning: {empty} holds no content build", StringComparison.Ordinal));
        // This is the quiet half of the promise: a stray build message on standard error fails
        // here, even with the expected warning present.
        Assert.All(lines, l => Assert.StartsWith("corvane dev server: warning: ", l, StringComparison.Ordinal));
    }

    [Fact]
    public void ABadCommandLineAnswersBeforeTheSampleIsBuiltOrServed()
    {
        var stamp = Repository.Path("build", ".Android.sources");
        // Null stands for a missing stamp, so the comparison at the end catches a stamp that was
        // created as well as one that was rewritten.
        var stampBefore = File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : (DateTime?)null;

        var (code, output, error) = EntryScript.Run(EntryScriptTimeout, "run", "--headless", "--frames", "ten");

        Assert.Equal(2, code);
        Assert.Equal("corvane: bad value 'ten' for --frames: expected a whole number from 1 to 2147483647 (run with --help for usage)", error.Trim());
        Assert.DoesNotContain("Dev server serving", output);
        Assert.Equal(stampBefore, File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : null);
    }
}
