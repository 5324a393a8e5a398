namespace Corvane.Player.Startup;

/// <summary>A start that cannot go on, for a reason the message states in full.</summary>
public sealed class StartupException(string message) : Exception(message);
