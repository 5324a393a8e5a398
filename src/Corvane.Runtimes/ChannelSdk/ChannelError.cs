namespace Corvane.Runtimes.ChannelSdk;

/// <summary>Why an SDK operation failed, in words for the log and the player.</summary>
public sealed record ChannelError(string Message);
