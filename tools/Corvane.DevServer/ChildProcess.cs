using Corvane.DevServer.Endpoints;

namespace Corvane.DevServer;

/// <summary>
/// What a program that runs the command-line server as its child relies on: the flag that ties the server's
/// life to its parent, and the lines the server prints.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Serve until standard input closes. The parent holds the other end of the pipe, and the kernel closes it
    /// whenever the parent ends, killed included, so the server never outlives it.
    /// </summary>
    public const string AttachedFlag = "--attached";

    /// <summary>Standard output, once listening: the prefix, then the base URL ("http://127.0.0.1:41237").</summary>
    public const string ListeningPrefix = "corvane dev server listening on ";

    /// <summary>Standard error, before an exit that serves nothing: the prefix, then why.</summary>
    public const string ErrorPrefix = "corvane dev server: ";

    /// <summary>Standard error, while serving: the prefix, then a warning of the run.</summary>
    public const string WarningPrefix = ErrorPrefix + "warning: ";

    /// <summary>The check endpoint's path under the base URL.</summary>
    public const string CheckPath = CheckEndpoints.Path;

    /// <summary>The login endpoint's path under the base URL.</summary>
    public const string LoginPath = LoginEndpoints.LoginPath;
}
