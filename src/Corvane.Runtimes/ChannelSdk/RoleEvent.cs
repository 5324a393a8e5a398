namespace Corvane.Runtimes.ChannelSdk;

/// <summary>Which moment of the game a role report marks.</summary>
public enum RoleEvent
{
    Created,
    EnteredGame,
    Updated,
}
