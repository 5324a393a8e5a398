namespace Corvane.Player.Cli;

/// <summary>A command line the player cannot run; the message names the offending option or value.</summary>
public sealed class UsageException(string message) : Exception(message);
