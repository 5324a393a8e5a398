namespace Corvane.Runtimes.ChannelSdk;

/// <summary>A logged-in account. The token is for the game server only: it is left out of <see cref="ToString"/>.</summary>
public sealed class ChannelUser(string userId, string userName, string token)
{
    public string UserId { get; } = userId;

    public string UserName { get; } = userName;

    public string Token { get; } = token;

    public override string ToString() => $"user {UserId} ({UserName})";
}
