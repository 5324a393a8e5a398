namespace Corvane.Content;

/// <summary>A source the build cannot use: which file, and why. Stops the build with exit code 1.</summary>
public sealed class BuildException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;
}
