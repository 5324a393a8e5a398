using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>What a running player reports on standard error, read while it runs.</summary>
public static class PlayerErrors
{
    /// <summary>
    /// Runs the player until a line of standard error starting with <paramref name="prefix"/> arrives, then ends
    /// it; that line, or null when none came within <paramref name="timeout"/>.
    /// </summary>
    public static async Task<string?> FirstLineAsync(IEnumerable<string> args, string prefix, TimeSpan timeout)
    {
        using var process = PlayerProcess.Start(args);
        _ = process.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(timeout);
        try
        {
            while (await process.StandardError.ReadLineAsync(bound.Token) is { } line)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                    return line;
            }
            return null;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
        }
    }
}
